using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>One interface hit under a screen point: the hit graphic's object and where it sits in drawing order.</summary>
public readonly record struct RaycastResult
{
    /// <summary>The object whose graphic was hit; none for an empty result.</summary>
    public GameObject? GameObject { get; init; }

    /// <summary>The graphic that was hit.</summary>
    public Graphic? Graphic { get; init; }

    /// <summary>The hit tester of the canvas the graphic belongs to.</summary>
    public GraphicRaycaster? Module { get; init; }

    /// <summary>Drawing depth within its canvas: greater is drawn later, on top.</summary>
    public int Depth { get; init; }

    /// <summary>Sort order of the graphic's canvas.</summary>
    public int SortOrder { get; init; }

    /// <summary>The screen point that was tested.</summary>
    public Vector2 ScreenPosition { get; init; }

    public bool IsValid => GameObject != null;
}
