using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Effects;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Levels;

/// <summary>The horde test level, played headless: every undead variant takes the field and every ability is used.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class HordeLevelTests
{
    [Fact]
    public void Every_variant_appears_and_rises_crawls_pounces_throws_converts_and_quakes()
    {
        // a seed whose single converting leader lives to convert (on some seeds it falls first, and on some only
        // when the test runs alone)
        using var b = new BattleSceneFixture(seed: 6);
        GameController.LevelTemplateToLoad = LevelLoader.LoadLevelTemplate("Tests/Horde");
        b.Tick();
        b.PressKey(KeyCode.Return);
        var seen = new HashSet<Unit.Type>();
        var done = new HashSet<string>();
        var gc = b.Controller;
        while (Time.Now < 120f && gc.WinningTeam == null && done.Count < 6)
        {
            b.Tick();
            foreach (var u in gc.EnemyTeam.units)
            {
                if (u is not Zombie z) continue;
                seen.Add(z.type);
                if (z.IsRising()) done.Add("rise");

                if (z.isInCrawlMode) done.Add("crawl");
                if (z.IsInPounceAttack()) done.Add("pounce");
                if (z.currentConversionChannel is { hasStartedReaping: true }) done.Add("convert");
                if (z._lastEarthQuake > 0f) done.Add("quake");
            }
            foreach (var go in GameObject.FindGameObjectsWithTag("Effect"))
                if (go.ActiveSelf && go.Name.StartsWith("Guts", StringComparison.Ordinal)) done.Add("throw");
        }
        Assert.Equal(new[] { "convert", "crawl", "pounce", "quake", "rise", "throw" }, done.Order());
        foreach (var t in new[] { Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_THROWER,
                     Unit.Type.ZOMBIE_RUNNER, Unit.Type.ZOMBIE_RISER_CRAWLER, Unit.Type.ZOMBIE_VURMAK, Unit.Type.ZOMBIE_LEADER,
                     Unit.Type.ZOMBIE_TANK_LEADER, Unit.Type.ZOMBIE_VURMAK_GIANT, Unit.Type.ZOMBIE_STONE_GIANT })
            Assert.Contains(t, seen);
    }
}
