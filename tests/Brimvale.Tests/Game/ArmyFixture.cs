using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>
/// A headless battle set up and waiting at its start scroll (time stopped), with the selection input in
/// place, for driving the armies' economy and their units' lives by hand. Tests using it write the
/// battle's statics and the campaign and achievement statics, so they belong to
/// <see cref="BattleStaticsCollection"/>.
/// </summary>
internal sealed class ArmyFixture : IDisposable
{
    private readonly BattleSceneFixture _battle;

    public ArmyFixture(Action<RecordingLevel>? setUp = null, int seed = 1)
    {
        CampaignData.difficulty = CampaignData.DIFFICULTY.NORMAL;
        AchievementsData.achievementsUnlocked.Clear();
        AchievementsData.isLoaded = true;
        _battle = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel(setUp), seed);
        _battle.Tick();
        Input = new GameObject("UserInterface").AddComponent<Brimvale.Game.UserInterface>();
        Brimvale.Game.UserInterface.instance = Input;
    }

    public Runtime Runtime => _battle.Runtime;
    public GameController Controller => _battle.Controller;
    public Level Level => Level.Instance!;
    public Team Friendly => Controller.FriendlyTeam;
    public Team Enemy => Controller.EnemyTeam;
    public Brimvale.Game.UserInterface Input { get; }

    /// <summary>Starts the fight: time runs and the level's starting units are built.</summary>
    public void Start() => Controller.StartGame();

    /// <summary>Steps frames of 1/60 s of real time.</summary>
    public void Tick(int frames = 1) => _battle.Tick(frames);

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of battle time have passed (time must be running).</summary>
    public void Run(float gameSeconds)
    {
        float end = Time.Now + gameSeconds;
        int frames = (int)(gameSeconds * 60f) + 2;
        for (int i = 0; Time.Now < end - 1e-4f && i < frames; i++) _battle.Tick();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds or <paramref name="maxGameSeconds"/> have passed; whether
    /// it held. Gives up as well after as many frames as that takes at full speed, so a battle whose time
    /// stopped (a settlement, a pause) cannot hold the test for ever.
    /// </summary>
    public bool RunUntil(Func<bool> done, float maxGameSeconds)
    {
        float end = Time.Now + maxGameSeconds;
        int frames = (int)(maxGameSeconds * 60f) + 2;
        while (!done())
        {
            if (Time.Now >= end || frames-- <= 0) return false;
            _battle.Tick();
        }
        return true;
    }

    public void Dispose()
    {
        Brimvale.Game.UserInterface.instance = null;
        AchievementsData.achievementsUnlocked.Clear();
        CampaignData.difficulty = CampaignData.DIFFICULTY.NORMAL;
        _battle.Dispose();
    }
}
