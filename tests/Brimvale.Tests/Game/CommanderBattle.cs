using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>
/// A headless battle on a named content level against the enemy's commander: the "Game" scene is built
/// with the level chosen, the fight started, and frames are stepped by hand with a seeded generator, so
/// a run is reproducible. The campaign record lives in a temporary store for the battle's lifetime.
/// Tests using it write the battle's statics and belong to <see cref="BattleStaticsCollection"/>.
/// </summary>
internal sealed class CommanderBattle : IDisposable
{
    /// <summary>Frame length of the run: the physics steps stay 0.02 s, fewer frames make the run quicker.</summary>
    public const float Frame = 1f / 30f;

    private readonly ScopedCampaign _campaign;

    public CommanderBattle(string levelName, int seed)
    {
        _campaign = new ScopedCampaign();
        AchievementsData.isLoaded = true;
        Runtime = new Runtime(seed);
        GameController.PersonalityToLoad = null;
        GameController.LevelTemplateToLoad = LevelLoader.LoadLevelTemplate(levelName)
                                             ?? throw new InvalidOperationException("no level " + levelName);
        GameScene.Register(Runtime.SceneManager);
        Runtime.SceneManager.LoadScene(GameScene.Name);
        Runtime.Tick(0f); // the scene is built at the end of this frame
        Runtime.Tick(Frame); // the controller's first step sets the battle up
        Controller = GameController.Instance!;
        Level = Level.Instance!;
    }

    public Runtime Runtime { get; }
    public GameController Controller { get; }
    public Level Level { get; }
    public Team Friendly => Controller.FriendlyTeam;
    public Team Enemy => Controller.EnemyTeam;

    /// <summary>Game seconds since the fight started.</summary>
    public float BattleTime { get; private set; }

    /// <summary>
    /// Starts the fight and runs it until a side has won or <paramref name="maxGameSeconds"/> have passed,
    /// asking <paramref name="player"/> to play the friendly army every half second of game time.
    /// The winner's direction (+1 the player, -1 the commander), or 0 when nobody won in time.
    /// </summary>
    public int Play(IScriptedPlayer player, float maxGameSeconds, Action<CommanderBattle>? everySecond = null)
    {
        Controller.StartGame();
        float start = Time.Now;
        float nextMove = start, nextReport = start;
        int maxFrames = (int)(maxGameSeconds / Frame) + 1;
        for (int i = 0; i < maxFrames && Controller.WinningTeam == null; i++)
        {
            Runtime.Tick(Frame);
            BattleTime = Time.Now - start;
            if (Time.Now >= nextMove)
            {
                player.Play(Friendly, Enemy);
                nextMove += 0.5f;
            }
            if (everySecond != null && Time.Now >= nextReport)
            {
                everySecond(this);
                nextReport += 1f;
            }
        }
        return Controller.WinningTeam?.direction ?? 0;
    }

    public void Dispose()
    {
        GameController.LevelTemplateToLoad = null;
        GameController.PersonalityToLoad = null;
        Brimvale.Game.UserInterface.instance = null;
        Runtime.Dispose();
        _campaign.Dispose();
    }
}
