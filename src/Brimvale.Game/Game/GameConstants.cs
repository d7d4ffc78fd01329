namespace Brimvale.Game;

/// <summary>Fixed numbers of the battle shared by the armies, the units and the display.</summary>
public static class GameConstants
{
    /// <summary>Downward acceleration along the pseudo-depth axis (falls, blood drops).</summary>
    public const float FakeGravity = -5.0f;

    /// <summary>
    /// Acceleration of everything that flies (arrows, spears, guts), world units per second squared,
    /// downward. The battle gives it to the physics world; the aim and the predicted path read it back
    /// from there, so what is aimed is where it lands.
    /// </summary>
    public const float ProjectileGravity = -9.81f;

    /// <summary>Base population cap of each army; the battle adds the level's extra room.</summary>
    public const int PopulationLimit = 50;

    /// <summary>Gold of a freshly made army, before the level sets its own starting gold.</summary>
    public const int StartingGold = 500;
}
