namespace Brimvale.Engine.Tweening;

/// <summary>Something with an opacity that can be faded: a fade group, an image, a text.</summary>
public interface IAlpha
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
