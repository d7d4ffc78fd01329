namespace Brimvale.Game.Levels;

/// <summary>The endless-night level kind: one night of an endless run.</summary>
public partial class Moorwake : Level
{
    /// <summary>The run's kill count when this night began; the night's kills are the run's count minus it.</summary>
    public static int zombiesKilledBefore;

    public override GAME_TYPE GetGameType() => GAME_TYPE.MOORWAKE;
}
