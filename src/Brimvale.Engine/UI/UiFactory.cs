using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// One-line builders for interface objects, for game code and demos. Each makes live objects in the active
/// scene under <c>parent</c> and returns the main component; the layout can be changed afterwards through
/// its <see cref="RectTransform"/>. Texts made here let the pointer through (they never hide a touch from
/// the control or battlefield behind them).
/// </summary>
public static class UiFactory
{
    /// <summary>The colour of panels made here.</summary>
    public static readonly Color PanelColor = new(24, 28, 36, 210);

    /// <summary>The colour of buttons and toggle boxes made here.</summary>
    public static readonly Color ControlColor = new(92, 70, 44);

    /// <summary>A root canvas with a hit tester, scaled from <paramref name="referenceResolution"/> (1280×720 by default).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0, Vector2? referenceResolution = null,
        float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (referenceResolution is { } r) canvas.ReferenceResolution = r;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An empty rectangle stretched over its parent, to group and place other objects.</summary>
    public static RectTransform CreateContainer(Transform parent, string name = "Container")
    {
        var rt = NewRect(parent, name);
        rt.Stretch();
        return rt;
    }

    /// <summary>An image stretched over its parent: a backing for a screen or a group of controls.</summary>
    public static Image CreatePanel(Transform parent, string name = "Panel", Color? color = null, string shape = Image.RectShape)
    {
        var rt = NewRect(parent, name);
        rt.Stretch();
        var image = rt.gameObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color ?? PanelColor;
        return image;
    }

    /// <summary>An image of a shape, icon ("icon:gold") or sprite, centred on its parent unless placed.</summary>
    public static Image CreateImage(Transform parent, string name, string shape, Color color, Vector2 size)
    {
        var rt = NewRect(parent, name);
        rt.SizeDelta = size;
        var image = rt.gameObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        return image;
    }

    /// <summary>A text stretched over its parent, white unless coloured.</summary>
    public static Text CreateText(Transform parent, string name, string content, int fontSize = 24,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = NewRect(parent, name);
        rt.Stretch();
        var text = rt.gameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred label (160×56 by default).</summary>
    public static Button CreateButton(Transform parent, string label, Vector2? size = null, string name = "Button")
    {
        var rt = NewRect(parent, name);
        rt.SizeDelta = size ?? new Vector2(160f, 56f);
        var image = rt.gameObject.AddComponent<Image>();
        image.Shape = Image.RoundRectShape;
        image.Color = ControlColor;
        var button = rt.gameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        CreateText(rt.transform, "Label", label, 24);
        return button;
    }

    /// <summary>A toggle: a box with a checkmark on its left and a label beside it (220×48).</summary>
    public static Toggle CreateToggle(Transform parent, string label, ToggleGroup? group = null, string name = "Toggle")
    {
        var rt = NewRect(parent, name);
        rt.SizeDelta = new Vector2(220f, 48f);
        // a clear backing over the whole toggle, so a tap on the label counts too
        var backing = rt.gameObject.AddComponent<Image>();
        backing.Color = Color.Clear;

        var box = CreateImage(rt.transform, "Background", Image.RoundRectShape, ControlColor, new Vector2(40f, 40f));
        Place(box.RectTransform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(40f, 40f));
        var check = CreateImage(box.transform, "Checkmark", "icon:check", Color.White, new Vector2(32f, 32f));
        check.RaycastTarget = false;
        var text = CreateText(rt.transform, "Label", label, 22, TextAnchor.MiddleLeft);
        text.RectTransform.OffsetMin = new Vector2(52f, 0f);

        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A toggle group on an empty rectangle stretched over its parent.</summary>
    public static ToggleGroup CreateToggleGroup(Transform parent, string name = "ToggleGroup", bool allowSwitchOff = false)
    {
        var group = CreateContainer(parent, name).gameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        return group;
    }

    /// <summary>
    /// A scroll view stretched over its parent: a clipped viewport that takes drags anywhere, and a content
    /// rectangle of <paramref name="contentSize"/> pinned to the viewport's top-left corner.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, Vector2 contentSize, bool horizontal = true, bool vertical = false,
        string name = "ScrollView")
    {
        var rt = NewRect(parent, name);
        rt.Stretch();
        var viewport = NewRect(rt.transform, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        // clear but a raycast target: a drag on empty space still reaches the scroll view
        viewport.gameObject.AddComponent<Image>().Color = Color.Clear;
        var content = NewRect(viewport.transform, "Content");
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = contentSize;

        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>
    /// Pins a rectangle to one point of its parent (<paramref name="anchor"/>, 0..1 each way, also its pivot),
    /// offset by <paramref name="position"/> and sized <paramref name="size"/>.
    /// </summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A controller with the states "Normal", "Highlighted", "Pressed" and "Disabled", each entered from any
    /// state by the trigger of the same name, as fired by a control whose transition is
    /// <see cref="SelectableTransition.Animation"/>. A pressed control's animator is then in "Pressed".
    /// </summary>
    public static UiAnimatorController CreateButtonStateController()
    {
        var c = new UiAnimatorController { DefaultState = Selectable.NormalTrigger };
        foreach (var state in new[] { Selectable.NormalTrigger, Selectable.HighlightedTrigger, Selectable.PressedTrigger, Selectable.DisabledTrigger })
        {
            c.AddParameter(state, UiAnimatorParameterType.Trigger);
            c.AddState(state, 1f, loop: true);
            c.AddTransition(UiAnimatorTransition.AnyState, state, new UiAnimatorCondition(state, UiAnimatorConditionMode.If));
        }
        return c;
    }

    private static RectTransform NewRect(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        return go.AddComponent<RectTransform>();
    }
}
