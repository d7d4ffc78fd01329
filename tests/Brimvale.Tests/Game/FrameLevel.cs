using Brimvale.Game;

namespace Brimvale.Tests.Game;

/// <summary>A level whose game type is set by the test and whose spawn-group state can be read.</summary>
public class FrameLevel : Level
{
    public GAME_TYPE gameType = GAME_TYPE.CAMPAIGN;

    public override GAME_TYPE GetGameType() => gameType;

    public bool HasMoreSpawnGroups => hasMoreSpawnGroupsToSpawn;
}
