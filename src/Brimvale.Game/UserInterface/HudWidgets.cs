using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.UserInterface;

/// <summary>
/// The small set of shapes the battle display and its menus are made of: placed boxes, images and labels,
/// raised buttons with a darker lip under the face, and round icon buttons. Sizes are canvas units of the
/// 1280×720 reference screen.
/// </summary>
internal static class HudWidgets
{
    /// <summary>Height of the darker lip under a raised face.</summary>
    public const float LipHeight = 6f;

    /// <summary>An empty rectangle pinned at <paramref name="anchor"/> of its parent, its pivot at <paramref name="pivot"/> (the anchor when none).</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = UiFactory.CreateContainer(parent, name);
        return Pin(rt, anchor, position, size, pivot);
    }

    public static RectTransform Pin(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An image pinned like <see cref="Box"/>; it lets the pointer through unless <paramref name="catchesPointer"/>.</summary>
    public static Image Picture(Transform parent, string name, string shape, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null, bool catchesPointer = false)
    {
        var image = UiFactory.CreateImage(parent, name, shape, color, size);
        Pin(image.RectTransform, anchor, position, size, pivot);
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>An image stretched over its parent, inset by <paramref name="inset"/> on every side and <paramref name="bottom"/> more at the bottom.</summary>
    public static Image Fill(Transform parent, string name, string shape, Color color, float inset = 0f, float bottom = 0f, bool catchesPointer = false)
    {
        var image = UiFactory.CreatePanel(parent, name, color, shape);
        image.RectTransform.OffsetMin = new Vector2(inset, inset + bottom);
        image.RectTransform.OffsetMax = new Vector2(-inset, -inset);
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A one-line label in a pinned box, bold, with a dark edge so it reads over the battlefield.</summary>
    public static Text Label(Transform parent, string name, string content, int fontSize, Color color, TextAnchor alignment,
        Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, bool bold = true, bool edged = true)
    {
        var box = Box(parent, name, anchor, position, size, pivot);
        var text = UiFactory.CreateText(box.transform, "Text", content, fontSize, alignment, color);
        text.Bold = bold;
        text.WordWrap = false;
        // the face's capitals sit above the middle of its line box; this brings them to the box's middle
        text.RectTransform.AnchoredPosition = new Vector2(0f, -fontSize * 0.06f);
        if (edged)
        {
            var edge = text.gameObject.AddComponent<Outline>();
            edge.EffectColor = HudPalette.TextShadow;
            edge.EffectDistance = new Vector2(1.5f, -1.5f);
        }
        return text;
    }

    /// <summary>
    /// A raised button: a lip in a darker shade of <paramref name="color"/> with the face above it. The
    /// button's own graphic is the lip (the whole card takes the tap); the face is the tinted graphic.
    /// </summary>
    public static Button Raised(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float cornerRadius, out Image face, Vector2? pivot = null)
    {
        var lip = Picture(parent, name, Image.RoundRectShape, Shade(color, 0.55f), anchor, position, size, pivot, catchesPointer: true);
        lip.CornerRadius = cornerRadius;
        face = Fill(lip.transform, "Face", Image.RoundRectShape, color, bottom: LipHeight);
        face.CornerRadius = cornerRadius;
        var shine = Fill(face.transform, "Shine", Image.RoundRectShape, HudPalette.CardShine, inset: 3f);
        shine.RectTransform.AnchorMin = new Vector2(0f, 0.55f);
        shine.CornerRadius = cornerRadius - 3f;
        var button = lip.gameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>A raised menu button with an icon on the left of its label.</summary>
    public static Button MenuButton(Transform parent, string name, string label, string icon, Color color, Vector2 position, Vector2 size)
    {
        var button = Raised(parent, name, color, new Vector2(0.5f, 0.5f), position, size, 20f, out var face);
        Picture(face.transform, "Icon", icon, HudPalette.Text, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(38f, 38f));
        Label(face.transform, "Label", label, 30, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(18f, 0f),
            new Vector2(size.X - 90f, size.Y));
        return button;
    }

    /// <summary>A round button: a disc with an icon and a light rim.</summary>
    public static Button Round(Transform parent, string name, string icon, Color color, Vector2 anchor, Vector2 position, float diameter,
        float iconShare = 0.5f, Vector2? pivot = null)
    {
        var rim = Picture(parent, name, Image.CircleShape, HudPalette.PanelRim, anchor, position, new Vector2(diameter, diameter), pivot,
            catchesPointer: true);
        var face = Fill(rim.transform, "Face", Image.CircleShape, color, inset: 2f);
        Picture(face.transform, "Icon", icon, HudPalette.Text, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(diameter * iconShare, diameter * iconShare));
        var button = rim.gameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>A rounded panel with a faint light rim, drawn behind a group of controls.</summary>
    public static Image Panel(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float cornerRadius,
        Vector2? pivot = null)
    {
        var rim = Picture(parent, name, Image.RoundRectShape, HudPalette.PanelRim, anchor, position, size, pivot, catchesPointer: true);
        rim.CornerRadius = cornerRadius;
        var body = Fill(rim.transform, "Body", Image.RoundRectShape, color, inset: 2f);
        body.CornerRadius = cornerRadius - 2f;
        return rim;
    }

    /// <summary>A new object already switched off, so nothing on it starts until it is first shown.</summary>
    public static RectTransform Hidden(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent, keepWorld: false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>The colour scaled towards black (below 1) or white (above 1), alpha kept.</summary>
    public static Color Shade(Color c, float factor)
    {
        if (factor <= 1f) return new Color((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);
        float t = MathF.Min(factor - 1f, 1f);
        return new Color((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);
    }

    /// <summary>The localised term, or the term itself when it has no translation.</summary>
    public static string Localized(string term) =>
        Brimvale.Engine.Localization.Localization.Current.GetTranslation(term) ?? term;
}
