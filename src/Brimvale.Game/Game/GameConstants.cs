namespace Brimvale.Game;

/// <summary>Fixed numbers of the battle shared by the armies, the units and the display.</summary>
public static class GameConstants
{
    /// <summary>Downward acceleration along the pseudo-depth axis (falls, blood drops).</summary>
    public const float FakeGravity = -5.0f;

    /// <summary>Base population cap of each army; the battle adds the level's extra room.</summary>
    public const int PopulationLimit = 50;

    /// <summary>Gold of a freshly made army, before the level sets its own starting gold.</summary>
    public const int StartingGold = 500;
}
