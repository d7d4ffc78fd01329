using System.Numerics;
using Brimvale.Engine.Animation;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Puts the skeletal figure on its own object (a <see cref="SkeletonComponent"/>, usually
/// <see cref="SkeletonAnimation"/>) into the world's draw order, so a unit sorts by depth with the sprites
/// around it. The host draws the posed figure at the object's position, scaled (and mirrored) by its scale.
/// Without a figure on the object it draws nothing.
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    /// <summary>Colour of the figure's bones: its army's colour.</summary>
    public Color ArmyColor = new(38, 36, 46);

    /// <summary>Width and height (world units, before scale) of a box that holds the figure, feet at its bottom middle; only used to skip figures off screen.</summary>
    public Vector2 CullSize = new(4f, 4f);

    private SkeletonComponent? _figure;

    /// <summary>The figure drawn: the first skeleton component on this object; none when there is none.</summary>
    public SkeletonComponent? Figure
    {
        get
        {
            // Resolved on first use, as the figure may be added after this renderer.
            if (_figure == null || _figure.IsDestroyed) _figure = GetComponent<SkeletonComponent>();
            return _figure;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var t = transform;
            var p = t.Position;
            var s = t.LossyScale;
            var half = new Vector3(CullSize.X * MathF.Abs(s.X) / 2f, CullSize.Y * MathF.Abs(s.Y) / 2f, 0f);
            return new Bounds(new Vector3(p.X, p.Y + half.Y * MathF.Sign(s.Y == 0f ? 1f : s.Y), p.Z), half);
        }
    }
}
