using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// Walks a canvas's objects in drawing order (parents before children, earlier siblings before later ones),
/// laying each out on the way. Drawing and hit testing both walk this way, so what is hit is what is drawn.
/// Inactive objects are skipped with everything below them, as is anything under a disabled nested canvas.
/// </summary>
public static class UiTree
{
    private readonly record struct Inherited(float Alpha, bool Blocks, bool Interactable, bool HasClip, Rect Clip);

    /// <summary>Visits every active object of <paramref name="canvas"/>; nothing when the canvas is off.</summary>
    public static void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor) where TVisitor : IUiVisitor
    {
        if (!canvas.IsActiveAndEnabled) return;
        UiLayout.CanvasRoot(canvas, out var m, out var rect);
        int depth = 0;
        Visit(canvas.gameObject, canvas, m, rect, new Inherited(1f, true, true, false, default), ref depth, ref visitor, isRoot: true);
    }

    private static void Visit<TVisitor>(GameObject go, Canvas canvas, Matrix3x2 m, Rect rect, Inherited up, ref int depth,
        ref TVisitor visitor, bool isRoot) where TVisitor : IUiVisitor
    {
        // PERF: a handful of component lookups per object, no allocation; the walk recurses on the stack
        var rt = go.GetComponent<RectTransform>();
        if (!isRoot)
        {
            if (go.GetComponent<Canvas>() is { Enabled: false }) return;
            if (rt != null) UiLayout.Child(rt, m, rect, out m, out rect);
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            up = group.IgnoreParentGroups
                ? up with { Alpha = group.Alpha, Blocks = group.BlocksRaycasts, Interactable = group.Interactable }
                : up with { Alpha = up.Alpha * group.Alpha, Blocks = up.Blocks && group.BlocksRaycasts, Interactable = up.Interactable && group.Interactable };
        }
        if (go.GetComponent<RectMask2D>() is { Enabled: true })
        {
            var bounds = UiLayout.ScreenBounds(m, rect);
            up = up with { HasClip = true, Clip = up.HasClip ? UiLayout.Intersect(up.Clip, bounds) : bounds };
        }

        var graphic = go.GetComponent<Graphic>();
        if (graphic is { IsActiveAndEnabled: false }) graphic = null;
        var node = new UiNode(go, canvas, rt, graphic, m, rect, up.Alpha, up.Blocks, up.Interactable, up.HasClip, up.Clip,
            graphic != null ? depth++ : -1);
        if (!visitor.Visit(in node)) return;

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            Visit(child, canvas, m, rect, up, ref depth, ref visitor, isRoot: false);
        }
    }
}
