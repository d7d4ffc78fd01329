using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Store;

/// <summary>The reward panel of the victory and mission screens: shows (and grants) one level reward.</summary>
public class LevelRewardPanel : Component
{
    /// <summary>The reward's name.</summary>
    public Text? rewardText;

    /// <summary>
    /// With a reward: logs it, grants it unless <paramref name="justForShow"/>, names it and shows the panel.
    /// Without one: hides the panel.
    /// </summary>
    public void Setup(LootBoxData.LootBoxItem? reward, bool justForShow)
    {
        if (reward == null)
        {
            gameObject.SetActive(false);
            return;
        }
        Log.Info("Setup reward: " + reward.lootType);
        if (!justForShow) reward.GiveToUser(transform, true);
        if (rewardText != null) rewardText.Content = reward.GetName();
        gameObject.SetActive(true);
    }

    /// <summary>
    /// <see cref="Setup(LootBoxData.LootBoxItem?, bool)"/> on <paramref name="panel"/>; without a panel a
    /// reward is still granted (unless only for show), so a screen without one never loses it.
    /// </summary>
    public static void Setup(LevelRewardPanel? panel, LootBoxData.LootBoxItem? reward, bool justForShow)
    {
        if (Exists.Alive(panel))
        {
            panel!.Setup(reward, justForShow);
            return;
        }
        if (reward == null) return;
        Log.Info("Setup reward: " + reward.lootType);
        if (!justForShow) reward.GiveToUser(null, true);
    }
}
