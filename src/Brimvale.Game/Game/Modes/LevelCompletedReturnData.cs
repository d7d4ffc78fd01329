using Brimvale.Store;

namespace Brimvale.Game.Modes;

/// <summary>The result of a won mission: whether the level reward is due and how many stars to give.</summary>
public class LevelCompletedReturnData
{
    public bool ShouldGiveLevelReward;
    public int NumStarsToGive;

    /// <summary>Hands the stars to the star record when there are any.</summary>
    public void AwardStars()
    {
        if (NumStarsToGive > 0) LootBoxData.AwardStars(NumStarsToGive);
    }
}
