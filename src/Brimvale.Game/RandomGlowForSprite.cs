using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

/// <summary>The glow states of <see cref="RandomGlowForSprite"/> and <see cref="RandomGlowForImage"/>.</summary>
public enum RandomGlowState
{
    Increasing = 0,
    Idle = 1,
}

/// <summary>
/// A picture that now and then brightens to <see cref="maxOpacity"/> and slowly dims back to
/// <see cref="minOpacity"/>, resting a random time of up to <see cref="maxTimeBetween"/> s between glows.
/// </summary>
public abstract class RandomGlow : Component
{
    public float minOpacity;
    public float maxOpacity = 1f;
    public float maxTimeBetween = 4f;
    public float glowSpeed = 1f;

    [NonSerialized] public float elapsedTime;
    [NonSerialized] public RandomGlowState state = RandomGlowState.Idle;

    /// <summary>The picture's colour.</summary>
    protected abstract Color Colour { get; set; }

    /// <summary>Whether the object has a picture to drive.</summary>
    protected abstract bool HasPicture { get; }

    protected override void OnFirstStep() => elapsedTime = Brimvale.Engine.Random.Range(0f, maxTimeBetween);

    protected override void StepFrame()
    {
        if (!HasPicture) return;
        float dt = Time.DeltaTime;
        var c = Colour;
        float a = c.A / 255f;
        if (state == RandomGlowState.Increasing)
        {
            if (a < maxOpacity) Colour = c.WithAlpha(a + glowSpeed * dt);
            else
            {
                elapsedTime = Brimvale.Engine.Random.Range(0f, maxTimeBetween);
                state = RandomGlowState.Idle;
            }
            return;
        }
        elapsedTime -= dt;
        if (a > minOpacity) Colour = c.WithAlpha(a - glowSpeed * 0.8f * dt);
        if (elapsedTime <= 0f) state = RandomGlowState.Increasing;
    }
}

/// <summary><see cref="RandomGlow"/> over the object's sprite.</summary>
public class RandomGlowForSprite : RandomGlow
{
    [NonSerialized] private SpriteRenderer? _glow;

    protected override void OnCreated() => _glow = GetComponent<SpriteRenderer>();

    protected override bool HasPicture => _glow != null;

    protected override Color Colour
    {
        get => _glow!.Color;
        set => _glow!.Color = value;
    }
}

/// <summary><see cref="RandomGlow"/> over the object's interface image.</summary>
public class RandomGlowForImage : RandomGlow
{
    [NonSerialized] private Image? _glow;

    protected override void OnCreated() => _glow = GetComponent<Image>();

    protected override bool HasPicture => _glow != null;

    protected override Color Colour
    {
        get => _glow!.Color;
        set => _glow!.Color = value;
    }
}
