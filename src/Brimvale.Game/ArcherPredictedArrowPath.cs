using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities;
using Brimvale.Game.Projectiles;

namespace Brimvale;

/// <summary>
/// The dotted arc of where the controlled archer's arrow will fly while it draws: dots a fixed flight time
/// apart, worked out with the same gravity the arrow flies under, fading along the arc and sliding outward
/// one spacing per second. Parts of the arc below the archer's feet are not shown.
/// </summary>
public class ArcherPredictedArrowPath : Component
{
    /// <summary>Number of dots.</summary>
    public int numberOfPredictionsIntoFuture = 10;

    /// <summary>Seconds of flight between dots.</summary>
    public float timeBetweenPredictions = 0.1f;

    /// <summary>Local scale of each dot.</summary>
    public float dotScale = 0.1f;

    /// <summary>The dot's picture: a sprite shape name.</summary>
    public string dotSprite = SpriteShapes.Circle;

    /// <summary>The dots, made at start.</summary>
    [NonSerialized] public List<SpriteRenderer> dots = new();

    protected override void OnFirstStep()
    {
        for (int i = 0; i < numberOfPredictionsIntoFuture; i++)
        {
            var go = new GameObject("Dot");
            go.Transform.SetParent(transform, keepWorld: false);
            go.Transform.LocalScale = new Vector3(dotScale, dotScale, dotScale);
            var r = go.AddComponent<SpriteRenderer>();
            r.Shape = dotSprite;
            r.Size = new Vector2(2.2f, 2.2f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SortingLayer = SortingLayers.Stage;
            r.Enabled = false;
            dots.Add(r);
        }
    }

    /// <summary>
    /// Where dot <paramref name="i"/> stands at game time <paramref name="now"/>: the arrow's position after
    /// <see cref="timeBetweenPredictions"/> × (fraction of <paramref name="now"/> + i) seconds of flight
    /// from <paramref name="spawn"/> at <paramref name="velocity"/> under <paramref name="gravity"/>.
    /// </summary>
    public Vector2 DotPosition(int i, float now, Vector2 spawn, Vector2 velocity, float gravity)
    {
        return PositionAt(DotTime(i, now), spawn, velocity, gravity);
    }

    /// <summary>Where a projectile launched from <paramref name="spawn"/> at <paramref name="velocity"/> is after <paramref name="t"/> seconds under <paramref name="gravity"/>.</summary>
    public static Vector2 PositionAt(float t, Vector2 spawn, Vector2 velocity, float gravity) =>
        new(spawn.X + velocity.X * t, spawn.Y + velocity.Y * t + 0.5f * gravity * t * t);

    /// <summary>The flight time of dot <paramref name="i"/> at game time <paramref name="now"/>.</summary>
    public float DotTime(int i, float now) => timeBetweenPredictions * (now - MathF.Floor(now) + i);

    // PERF: every frame; ten dots, no allocation.
    protected override void StepFrame()
    {
        var archer = AimingArcher();
        if (archer == null)
        {
            for (int i = 0; i < dots.Count; i++)
                if (dots[i].Enabled) dots[i].Enabled = false;
            return;
        }

        var p = archer.ArrowSpawnPosition();
        var v = archer.ArrowLaunchVector();
        float g = Arrow.FlightGravity;
        float now = Time.Now;
        float feet = archer.transform.Position.Y;
        int n = dots.Count;
        for (int i = 0; i < n; i++)
        {
            var dot = dots[i];
            var at = DotPosition(i, now, new Vector2(p.X, p.Y), new Vector2(v.X, v.Y), g);
            dot.Enabled = at.Y >= feet;
            dot.transform.Position = new Vector3(at.X, at.Y, feet + 0.1f);
            float r = DotTime(i, now) / (timeBetweenPredictions * n);
            dot.Color = new Color(255, 255, 255, (byte)MathF.Round(255f * Mathf.Lerp(1f, 0f, Mathf.Clamp01(r * r))));
            dot.SortingOrder = Brimvale.Game.RenderLayer.LayerOrder(feet) + 1;
        }
    }

    // The controlled unit while it is an archer drawing its bow.
    private static Archer? AimingArcher()
    {
        var ui = Brimvale.Game.UserInterface.instance;
        if (!Exists.Alive(ui)) return null;
        return ui!.unitSelected is Archer a && Exists.Alive(a) && a.IsAiming() ? a : null;
    }
}
