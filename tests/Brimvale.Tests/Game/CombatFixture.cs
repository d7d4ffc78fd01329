using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>
/// A headless battle that never starts on its own (a campaign level waits for its scroll, so time stays
/// stopped until a test runs it), with units built by the armies and placed by hand. Units get a plain
/// skin and no AI, so only what a test does to them happens. Tests using it write the battle's statics and
/// belong to the <see cref="BattleStaticsCollection"/>.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    private readonly BattleSceneFixture _battle;

    /// <param name="castleArchers">Whether the walls carry their archers; off by default, as their AI would act on its own.</param>
    public CombatFixture(bool castleArchers = false)
    {
        _battle = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l =>
        {
            l.friendlyTeam.hasCastleArchers = castleArchers;
            l.enemyTeam.hasCastleArchers = castleArchers;
        }));
        _battle.Tick();
        AchievementsData.achievementsUnlocked.Clear();
        AchievementsData.isLoaded = true;
    }

    public GameController Controller => _battle.Controller;
    public Team Friendly => Controller.FriendlyTeam;
    public Team Enemy => Controller.EnemyTeam;

    /// <summary>Depth of the middle of the field.</summary>
    public static float MidY => (BattlefieldPresenter.BattlefieldTop + BattlefieldPresenter.BattlefieldBottom) * 0.5f;

    /// <summary>Builds a unit for <paramref name="team"/> at (x, y) facing <paramref name="facing"/>, wearing <paramref name="skin"/> (a plain one by default).</summary>
    public Unit Build(Team team, Unit.Type type, float x, float facing, Skin? skin = null, float? y = null)
    {
        var u = team.BuildUnit(type, true, null, null) ?? throw new InvalidOperationException($"no {type} to build");
        u.IsAiDisabled = true;
        u.transform.Position = new Vector3(x, y ?? MidY, 0f);
        // both the facing and the run direction, as a real order would, so a pushed unit keeps its facing
        u.directionFacing = facing;
        u.intendedRunDirection = facing;
        u.currentSkin = skin ?? new Skin { name = "Plain" };
        u.health = u.MaxHealth;
        return u;
    }

    /// <summary>A barricade standing at x, in the battle's list.</summary>
    public Barricade Barricade(float x)
    {
        var go = Unit.CreateUnit(Unit.Type.BARRICADE) ?? throw new InvalidOperationException("no barricade to place");
        var b = go.GetComponent<Barricade>()!;
        go.Transform.Position = new Vector3(x, MidY, 0f);
        b.Init(null!);
        b.currentSkin = new Skin { name = "Plain" };
        Controller.Barricades.barricades.Add(b);
        return b;
    }

    /// <summary>Gives the battle its selection input with <paramref name="unit"/> under the player's direct control (none for none).</summary>
    public void Control(Unit? unit)
    {
        var ui = Brimvale.Game.UserInterface.instance;
        if (!Exists.Alive(ui))
        {
            ui = new GameObject("UserInterface").AddComponent<Brimvale.Game.UserInterface>();
            Brimvale.Game.UserInterface.instance = ui;
        }
        ui!.unitSelected = unit;
    }

    /// <summary>Runs frames of 1/60 s of real time at <paramref name="timeScale"/> until <paramref name="gameSeconds"/> of battle time have passed.</summary>
    public void Run(float gameSeconds, float timeScale = 1f)
    {
        Time.TimeScale = timeScale;
        float end = Time.Now + gameSeconds;
        int guard = 0;
        while (Time.Now < end - 1e-4f && guard++ < 1_000_000) _battle.Tick();
    }

    /// <summary>Runs <paramref name="realSeconds"/> of real time at <paramref name="timeScale"/>.</summary>
    public void RunReal(float realSeconds, float timeScale)
    {
        Time.TimeScale = timeScale;
        _battle.Tick((int)MathF.Round(realSeconds * 60f));
    }

    /// <summary>The one floating number that <paramref name="act"/> put up.</summary>
    public static HealthTick NumberOf(Action act)
    {
        var before = Numbers();
        act();
        return Assert.Single(Numbers().Except(before));
    }

    private static HashSet<HealthTick> Numbers() =>
        GameObject.FindGameObjectsWithTag("Effect").Select(g => g.GetComponent<HealthTick>())
            .OfType<HealthTick>().Where(t => t.gameObject.ActiveSelf).ToHashSet();

    public void Dispose()
    {
        Brimvale.Game.UserInterface.instance = null;
        AchievementsData.achievementsUnlocked.Clear();
        _battle.Dispose();
    }
}
