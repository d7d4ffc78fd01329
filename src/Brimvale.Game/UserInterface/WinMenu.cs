using System.Globalization;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Store;

namespace Brimvale.UserInterface;

/// <summary>The victory screen on the display's win screen; the settlement fills it, and it shows the gem number on screen.</summary>
public class WinMenu : Component
{
    public Text? gemsText;
    public Text? winMessageText;
    public Text? timeText;
    public GameObject? tournamentModeProfiles;
    public GameObject? titleText;
    public GameObject? endlessBackground;
    public GameObject? standardBackground;
    public Text? gemsEndlessText;

    /// <summary>Where the gem reward lands, outside and in the tournament.</summary>
    public GameObject? gemLandingPad;
    public GameObject? gemLandingPadTournament;

    [NonSerialized] private int _shownGems = int.MinValue;

    protected override void OnSwitchedOn()
    {
        _shownGems = int.MinValue;
        ShowGems();
    }

    protected override void StepFrame() => ShowGems();

    // PERF: the text is formatted only when the balance changes, not every frame.
    private void ShowGems()
    {
        int gems = ShopPresenter.GemsToDisplay;
        if (gems == _shownGems) return;
        _shownGems = gems;
        var text = gems.ToString("#######0", CultureInfo.InvariantCulture);
        if (gemsText != null) gemsText.Content = text;
        if (gemsEndlessText != null) gemsEndlessText.Content = text;
    }
}
