using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>Collects the raycast targets under a screen point during a canvas walk, in drawing order.</summary>
internal readonly struct UiHitTest : IUiVisitor
{
    private readonly Vector2 _point;
    private readonly GraphicRaycaster _module;
    private readonly int _sortOrder;
    private readonly List<RaycastResult> _results;

    public UiHitTest(Vector2 point, GraphicRaycaster module, int sortOrder, List<RaycastResult> results)
    {
        _point = point;
        _module = module;
        _sortOrder = sortOrder;
        _results = results;
    }

    public bool Visit(in UiNode node)
    {
        // masks only narrow further down, so nothing below a mask that misses the point can be hit
        if (node.HasClip && !node.Clip.Contains(_point)) return false;
        if (node.Graphic is { RaycastTarget: true } g && node.BlocksRaycasts
            && Matrix3x2.Invert(node.LocalToScreen, out var inverse)
            && UiLayout.Contains(node.LocalRect, Vector2.Transform(_point, inverse)))
        {
            _results.Add(new RaycastResult
            {
                GameObject = node.GameObject,
                Graphic = g,
                Module = _module,
                Depth = node.Depth,
                SortOrder = _sortOrder,
                ScreenPosition = _point,
            });
        }
        return true;
    }
}
