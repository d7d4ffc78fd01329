using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.UserInterface;

/// <summary>
/// The colours of the battle display and its menus, kept in one place so every panel, card and button
/// reads as one set: dark slate panels, warm gold for money and the chosen stance, one accent per unit kind.
/// </summary>
public static class HudPalette
{
    public static readonly Color Panel = new(16, 22, 34, 205);
    public static readonly Color PanelRim = new(255, 255, 255, 34);
    public static readonly Color CardFace = Color.FromHex("#2d3548");
    public static readonly Color CardLip = Color.FromHex("#141925");
    public static readonly Color CardShine = new(255, 255, 255, 22);
    public static readonly Color CardFaceGreyed = Color.FromHex("#2a2e37");
    public static readonly Color Gold = Color.FromHex("#ffd447");
    public static readonly Color Text = Color.FromHex("#f4f6fb");
    public static readonly Color TextDim = Color.FromHex("#aab1c0");
    public static readonly Color TextShadow = new(0, 0, 0, 150);
    public static readonly Color Greyed = Color.FromHex("#5a606d");
    public static readonly Color GreyedIcon = Color.FromHex("#9aa0ab");
    public static readonly Color Badge = Color.FromHex("#e8412c");
    public static readonly Color Cancel = Color.FromHex("#b8321f");
    public static readonly Color TimerVeil = new(10, 12, 20, 170);
    public static readonly Color HasteGlow = Color.FromHex("#ffe066");
    public static readonly Color StanceOn = Color.FromHex("#f2a71b");
    public static readonly Color StanceOff = new(16, 22, 34, 205);
    public static readonly Color Dim = new(6, 10, 18, 120);
    public static readonly Color Resume = Color.FromHex("#3fa34d");
    public static readonly Color Restart = Color.FromHex("#e59a12");
    public static readonly Color Quit = Color.FromHex("#d2462f");
    public static readonly Color Neutral = Color.FromHex("#4a5570");
    public static readonly Color Lock = Color.FromHex("#7b8293");

    /// <summary>The accent of a buildable kind: the colour of its icon disc.</summary>
    public static Color Accent(Unit.Type type) => type switch
    {
        Unit.Type.MINER => Color.FromHex("#d99a1e"),
        Unit.Type.HACKLOR => Color.FromHex("#cf4a3c"),
        Unit.Type.ARCHER => Color.FromHex("#3f9f4f"),
        Unit.Type.PIKEHOLT => Color.FromHex("#347fcf"),
        Unit.Type.SORCELUS => Color.FromHex("#8e55c9"),
        Unit.Type.GIANT => Color.FromHex("#b0683a"),
        _ => Neutral,
    };

    /// <summary>The drawn icon of a buildable kind (its tool or weapon).</summary>
    public static string Icon(Unit.Type type) => type switch
    {
        Unit.Type.MINER => "icon:pickaxe",
        Unit.Type.ARCHER => "icon:bow",
        Unit.Type.PIKEHOLT => "icon:spearshield",
        Unit.Type.SORCELUS => "icon:staff",
        Unit.Type.GIANT or Unit.Type.GIANT_LEADER => "icon:club",
        Unit.Type.CASTLE_ARCHER => "icon:castle",
        _ => "icon:sword",
    };
}
