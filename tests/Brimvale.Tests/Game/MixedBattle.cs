using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>
/// The mixed AI battle the speed benches measure (the bench project compiles this file too): the "Game" scene on
/// the default test level, started, with both armies building the same mix of every buildable kind at once,
/// then both commanders playing on.
/// </summary>
public static class MixedBattle
{
    // Most of it melee, with archers and pikes behind, a giant in front, a mage (whose minions come on top) and a healer.
    public static readonly Unit.Type[] Mix =
    [
        Unit.Type.HACKLOR, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.SORCELUS, Unit.Type.PIKEHOLT,
        Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.MINER, Unit.Type.GIANT, Unit.Type.MENDRA,
    ];

    /// <summary>A fresh runtime with the battle started and <paramref name="unitsPerSide"/> units ordered by each army.</summary>
    public static (Runtime Runtime, GameController Controller) Build(int seed, int unitsPerSide)
    {
        CampaignData.difficulty = CampaignData.DIFFICULTY.NORMAL;
        AchievementsData.isLoaded = true;
        var runtime = new Runtime(seed);
        GameController.LevelTemplateToLoad = null;
        GameController.PersonalityToLoad = null;
        GameScene.Register(runtime.SceneManager);
        runtime.SceneManager.LoadScene(GameScene.Name);
        runtime.Tick(0f); // the scene is built at the end of this frame
        runtime.Tick(1f / 60f); // the controller's first step loads the level
        var controller = GameController.Instance ?? throw new InvalidOperationException("the battle scene has no controller");
        // as a player starts it: the start scroll tapped away (it starts the game), so no scroll stays over the fight
        if (controller.Hud?.startOfGameScroll is { } scroll && scroll.gameObject.ActiveSelf) scroll.Close();
        else controller.StartGame();
        for (int i = 0; i < unitsPerSide; i++)
        {
            var type = Mix[i % Mix.Length];
            controller.FriendlyTeam.BuildUnit(type, true, null, null);
            controller.EnemyTeam.BuildUnit(type, true, null, null);
        }
        return (runtime, controller);
    }

    /// <summary>Ends a battle made by <see cref="Build"/> and clears the statics it set.</summary>
    public static void End(Runtime runtime)
    {
        Brimvale.Game.UserInterface.instance = null;
        GameController.LevelTemplateToLoad = null;
        GameController.PersonalityToLoad = null;
        runtime.Dispose();
    }

    /// <summary>
    /// A hash of where every unit stands and how it fares, and of each army's gold: the same seed must give the
    /// same fingerprint, so a faster engine that changes the battle shows.
    /// </summary>
    public static ulong Fingerprint(GameController c, ulong h = 14695981039346656037UL)
    {
        void Mix(int v) => h = (h ^ (uint)v) * 1099511628211UL;
        foreach (var team in new[] { c.FriendlyTeam, c.EnemyTeam })
        {
            Mix(team.units.Count);
            Mix(team.Gold);
            foreach (var u in team.units)
            {
                var p = u.transform.Position;
                Mix((int)u.type);
                Mix(BitConverter.SingleToInt32Bits(p.X));
                Mix(BitConverter.SingleToInt32Bits(p.Y));
                Mix(BitConverter.SingleToInt32Bits(u.health));
            }
        }
        return h;
    }
}
