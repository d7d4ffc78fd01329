/*
 * Keeps a control's tints as a copied value and picks one by state, starting from near-white
 * defaults.
 */
namespace Brimvale.Engine.UI;

/// <summary>The tints of a control's target graphic in each <see cref="SelectionState"/>.</summary>
public struct ColorBlock
{
    /// <summary>
    /// Struct initializers need a declared constructor; default(ColorBlock) and new array elements
    /// skip it, leaving each tint at default(Color).
    /// </summary>
    public ColorBlock()
    {
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(245, 245, 245);
    public Color PressedColor { get; set; } = new(200, 200, 200);
    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    public static ColorBlock Default => new();

    /// <summary>
    /// A state without its own arm gets NormalColor rather than throwing.
    /// </summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
