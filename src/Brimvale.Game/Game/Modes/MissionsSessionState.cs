using Brimvale.Store;

namespace Brimvale.Game.Modes;

/// <summary>The mission being played in this run (not saved).</summary>
public class MissionsSessionState
{
    public int CurrentLevel = 1;
    public CampaignData.DIFFICULTY CurrentDifficulty = CampaignData.DIFFICULTY.NORMAL;
    public int LvlJustUnlockedACrownAt = -1;
}
