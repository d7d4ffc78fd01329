using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.UserInterface;

namespace Brimvale.Tests.Game;

/// <summary>
/// A headless battle on a <see cref="FrameLevel"/>, set up and waiting at its start with time stopped,
/// whose display has a tutorial message box to read. Tests using it write the battle's statics and belong
/// to the <see cref="BattleStaticsCollection"/>; pair it with a <see cref="ScopedCampaign"/>.
/// </summary>
internal sealed class FrameFixture : IDisposable
{
    private readonly BattleSceneFixture _battle;

    public FrameFixture(Action<FrameLevel>? setUp = null)
    {
        _battle = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel(setUp));
        var box = new GameObject("TutorialMessage");
        Message = box.AddComponent<TextRenderer>();
        box.SetActive(false);
        _battle.Hud.tutorialMessage = box;
        _battle.Tick();
    }

    public GameController Controller => _battle.Controller;
    public FrameLevel Level => (FrameLevel)Brimvale.Game.Level.Instance!;
    public Team Friendly => Controller.FriendlyTeam;
    public Team Enemy => Controller.EnemyTeam;

    /// <summary>The tutorial message box's text.</summary>
    public TextRenderer Message { get; }

    /// <summary>The text shown in the message box now; none while it is hidden.</summary>
    public string? Shown => Message.gameObject.ActiveSelf ? Message.Text : null;

    /// <summary>Starts the fight (time runs).</summary>
    public void Start() => Controller.StartGame();

    public void Tick(int frames = 1) => _battle.Tick(frames);

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of battle time have passed (time must be running).</summary>
    public void Run(float gameSeconds)
    {
        float end = Time.Now + gameSeconds;
        for (int guard = 0; Time.Now < end - 1e-4f && guard < 1_000_000; guard++) _battle.Tick();
    }

    public void Dispose() => _battle.Dispose();
}
