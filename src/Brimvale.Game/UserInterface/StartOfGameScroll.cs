using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game;

namespace Brimvale.UserInterface;

/// <summary>
/// The scroll that introduces a campaign level or an endless night and starts the fight when it is
/// closed: by its button, or by a tap, Space or Return while it is up.
/// </summary>
public class StartOfGameScroll : Component
{
    public TextRenderer? title;
    public TextRenderer? description;
    public TextRenderer? objective;

    /// <summary>The endless night's survivors panel; shown only in that mode.</summary>
    public GameObject? moorwakeSurvivorsDisplay;

    public TextRenderer? moorwakeGold;

    protected override void OnFirstStep() => Time.TimeScale = 0f;

    /// <summary>Fills the scroll from the current level.</summary>
    public void Load()
    {
        var level = Level.Instance;
        if (!Exists.Alive(level)) return;
        if (moorwakeSurvivorsDisplay != null)
            moorwakeSurvivorsDisplay.SetActive(level!.GetGameType() == Level.GAME_TYPE.MOORWAKE);
        if (title != null) title.Text = Localize(level!.title) ?? level.title;
        if (description != null) description.Text = Localize(level!.description) ?? level.description;
        if (objective != null) objective.Text = Localize(level!.toWin)?.TrimEnd('.') ?? "";
    }

    /// <summary>Switches the scroll off and starts the fight.</summary>
    public void Close()
    {
        gameObject.SetActive(false);
        var gc = GameController.Instance;
        if (Exists.Alive(gc)) gc!.StartGame();
    }

    protected override void StepFrame()
    {
        // The scroll's button: any tap or the confirming keys close it.
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) Close();
    }

    private static string? Localize(string term) =>
        string.IsNullOrEmpty(term) ? null : Brimvale.Engine.Localization.Localization.Current.GetTranslation(term);
}
