using Brimvale.Engine;

/// <summary>Turns its object about the view axis by <see cref="speed"/> degrees a frame, at a random speed between the bounds (sometimes the other way round).</summary>
public class SimpleSpinRandomized : Component
{
    public float minSpeed = 1f;
    public float maxSpeed = 3f;
    public bool constantlyRandom;
    public bool randomizeDirectionOnStart;
    public float speed;
    public int percentChanceOfRandom = 10;

    protected override void OnFirstStep()
    {
        if (randomizeDirectionOnStart && Brimvale.Engine.Random.Range(0, 100) < percentChanceOfRandom)
        {
            minSpeed = -minSpeed;
            maxSpeed = -maxSpeed;
        }
        speed = Brimvale.Engine.Random.Range(minSpeed, maxSpeed);
    }

    protected override void StepFrame()
    {
        if (constantlyRandom) speed = Brimvale.Engine.Random.Range(minSpeed, maxSpeed);
        transform.LocalRotation += speed;
    }
}
