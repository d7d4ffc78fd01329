using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// The layout arithmetic shared by drawing, hit testing and the rectangle queries, so the three always agree.
/// A node's matrix maps its own units (relative to its pivot, y up) to screen pixels (y down).
/// </summary>
internal static class UiLayout
{
    /// <summary>Screen pixels with y up from the bottom-left: the space of a rectangle under no canvas.</summary>
    public static Matrix3x2 ScreenSpace => new(1f, 0f, 0f, -1f, 0f, Screen.Height);

    /// <summary>The root of a canvas: its rectangle covers the screen, centred on the canvas's pivot.</summary>
    public static void CanvasRoot(Canvas canvas, out Matrix3x2 toScreen, out Rect rect)
    {
        float s = canvas.ScaleFactor;
        var size = new Vector2(Screen.Width, Screen.Height) / s;
        rect = new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        toScreen = new Matrix3x2(s, 0f, 0f, -s, Screen.Width / 2f, Screen.Height / 2f);
    }

    /// <summary>Places a child rectangle inside its parent's rectangle.</summary>
    public static void Child(RectTransform rt, in Matrix3x2 parentToScreen, in Rect parentRect, out Matrix3x2 toScreen, out Rect rect)
    {
        var pMin = new Vector2(parentRect.X, parentRect.Y);
        var pSize = new Vector2(parentRect.Width, parentRect.Height);
        var anchorMin = pMin + rt.AnchorMin * pSize;
        var anchorMax = pMin + rt.AnchorMax * pSize;
        var size = anchorMax - anchorMin + rt.SizeDelta;
        var pivot = rt.Pivot;
        var t = rt.transform;
        var local = t.LocalPosition;
        var pivotPos = anchorMin + (anchorMax - anchorMin) * pivot + rt.AnchoredPosition + new Vector2(local.X, local.Y);
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var scale = t.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (t.LocalRotation != 0f) m *= Matrix3x2.CreateRotation(t.LocalRotation * Mathf.Deg2Rad);
        m *= Matrix3x2.CreateTranslation(pivotPos);
        toScreen = m * parentToScreen;
    }

    /// <summary>
    /// Lays out the chain from the canvas (or the screen, for a rectangle under no canvas) down to
    /// <paramref name="t"/>. An object without a rectangle takes its parent's.
    /// </summary>
    public static void Resolve(Transform t, out Matrix3x2 toScreen, out Rect rect)
    {
        var go = t.GameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            CanvasRoot(canvas, out toScreen, out rect);
            return;
        }
        Matrix3x2 pm;
        Rect pr;
        if (t.Parent != null) Resolve(t.Parent, out pm, out pr);
        else
        {
            pm = ScreenSpace;
            pr = new Rect(0f, 0f, Screen.Width, Screen.Height);
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt == null)
        {
            toScreen = pm;
            rect = pr;
            return;
        }
        Child(rt, pm, pr, out toScreen, out rect);
    }

    /// <summary>The screen bounding box of a rectangle under a matrix.</summary>
    public static Rect ScreenBounds(in Matrix3x2 m, in Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>Inclusive on every edge, so a point on the border of a rectangle counts as inside.</summary>
    public static bool Contains(in Rect r, Vector2 p) =>
        p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>The overlap of two screen rectangles (empty when they do not overlap).</summary>
    public static Rect Intersect(in Rect a, in Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        return xMax <= xMin || yMax <= yMin ? new Rect(xMin, yMin, 0f, 0f) : Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
