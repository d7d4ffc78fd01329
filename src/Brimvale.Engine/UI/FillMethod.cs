namespace Brimvale.Engine.UI;

/// <summary>How an image shows only part of itself by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Always whole; the fill amount is kept but not shown.</summary>
    None,

    /// <summary>Fills from one side: origin 0 from the left, 1 from the right.</summary>
    Horizontal,

    /// <summary>Fills from one end: origin 0 from the bottom, 1 from the top.</summary>
    Vertical,

    /// <summary>Fills a sweep around the centre: origin 0 from the bottom, 1 the right, 2 the top, 3 the left.</summary>
    Radial360,
}
