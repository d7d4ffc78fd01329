using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Store;

namespace Brimvale.UserInterface;

/// <summary>The defeat screen: a tournament opponent's win line, or the level's tip elsewhere.</summary>
public class DefeatMenu : Component
{
    /// <summary>Shown when neither the opponent nor the level has anything to say.</summary>
    public const string DefaultDescription = "Better luck next time!";

    public Text? description;

    protected override void OnSwitchedOn()
    {
        var level = Level.Instance;
        if (!Exists.Alive(level) || description == null) return;
        string text;
        if (CampaignData.IsInTournamentMode())
        {
            var lines = Exists.Alive(level!.personality) ? level.personality!.aiWon : null;
            text = lines is { Count: > 0 } ? lines[Random.Range(0, lines.Count)] ?? "" : "";
        }
        else
        {
            text = Brimvale.Engine.Localization.Localization.Current.GetTranslation(level!.tip) ?? level.tip;
        }
        description.Content = string.IsNullOrEmpty(text) ? DefaultDescription : text;
    }
}
