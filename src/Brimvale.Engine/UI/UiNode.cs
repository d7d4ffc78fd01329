using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// One object of a canvas as laid out this moment: where its rectangle is on screen and what the fade
/// groups and masks above it make of it. Handed to an <see cref="IUiVisitor"/> by <see cref="UiTree.Walk"/>.
/// </summary>
public readonly struct UiNode
{
    internal UiNode(GameObject gameObject, Canvas canvas, RectTransform? rectTransform, Graphic? graphic,
        in Matrix3x2 localToScreen, in Rect localRect, float alpha, bool blocksRaycasts, bool interactable,
        bool hasClip, in Rect clip, int depth)
    {
        GameObject = gameObject;
        Canvas = canvas;
        RectTransform = rectTransform;
        Graphic = graphic;
        LocalToScreen = localToScreen;
        LocalRect = localRect;
        Alpha = alpha;
        BlocksRaycasts = blocksRaycasts;
        Interactable = interactable;
        HasClip = hasClip;
        Clip = clip;
        Depth = depth;
    }

    public GameObject GameObject { get; }

    /// <summary>The root canvas being walked.</summary>
    public Canvas Canvas { get; }

    /// <summary>The object's rectangle; none for a plain object, which takes its parent's rectangle.</summary>
    public RectTransform? RectTransform { get; }

    /// <summary>The object's graphic when it is active and enabled, else none.</summary>
    public Graphic? Graphic { get; }

    /// <summary>Maps <see cref="LocalRect"/>'s units (y up, relative to the pivot) to screen pixels (y down).</summary>
    public Matrix3x2 LocalToScreen { get; }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect LocalRect { get; }

    /// <summary>Product of the fade groups' alphas over the object (its own group included).</summary>
    public float Alpha { get; }

    /// <summary>Whether the fade groups let this object's graphic take the pointer.</summary>
    public bool BlocksRaycasts { get; }

    /// <summary>Whether the fade groups let controls here respond.</summary>
    public bool Interactable { get; }

    /// <summary>Whether a mask clips the object; <see cref="Clip"/> is then the visible screen area.</summary>
    public bool HasClip { get; }

    /// <summary>The visible screen area left by the masks above (and on) the object, in pixels; may be empty.</summary>
    public Rect Clip { get; }

    /// <summary>Drawing order of the graphic within the canvas (later on top); −1 without a graphic.</summary>
    public int Depth { get; }

    /// <summary>The rectangle's screen bounding box in pixels.</summary>
    public Rect ScreenBounds => UiLayout.ScreenBounds(LocalToScreen, LocalRect);
}
