using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Projectiles;

namespace Brimvale.Tests.Game.Projectiles;

/// <summary>The count of projectiles switched on, kept through a whole fight between archers.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class ArrowCountTests
{
    private static ArmyFixture Archers() => new(level =>
    {
        level.friendlyTeam.startingUnits = [Unit.Type.ARCHER, Unit.Type.ARCHER, Unit.Type.ARCHER, Unit.Type.HACKLOR, Unit.Type.PIKEHOLT];
        level.enemyTeam.startingUnits = [Unit.Type.ARCHER, Unit.Type.ARCHER, Unit.Type.ARCHER, Unit.Type.HACKLOR, Unit.Type.PIKEHOLT];
        // no statue falls: the fight goes on for as long as the test looks
        level.friendlyTeam.statueHealth = level.enemyTeam.statueHealth = 1_000_000;
    });

    // Projectile objects switched on in the battle, as the scene has them.
    private static int ActiveInScene() =>
        GameObject.FindGameObjectsWithTag("Effect").Count(g => g.ActiveInHierarchy && g.GetComponent<Arrow>() != null);

    [Fact]
    public void The_count_of_active_arrows_follows_every_launch_and_switch_off_and_starts_again_at_zero_in_the_next_battle()
    {
        int most = 0;
        using (var f = Archers())
        {
            f.Start();
            f.Friendly.stance = Team.Stance.ATTACK;
            f.Enemy.stance = Team.Stance.ATTACK;
            for (int s = 0; s < 60; s++)
            {
                f.Run(1f);
                Assert.Equal(ActiveInScene(), Arrow.NumArrowsActive);
                Assert.True(f.Friendly.NumActiveArrows >= 0 && f.Enemy.NumActiveArrows >= 0);
                Assert.True(f.Friendly.NumActiveArrows + f.Enemy.NumActiveArrows <= Arrow.NumArrowsActive);
                most = Math.Max(most, Arrow.NumArrowsActive);
            }
            Assert.True(most > 0, "no arrow flew in a minute of archers fighting");
            // every arrow fades within the crowd-shortened wait and its second of fading
            f.Friendly.IsAiDisabled = f.Enemy.IsAiDisabled = true;
            f.Friendly.stance = Team.Stance.GARRISON;
            f.Enemy.stance = Team.Stance.GARRISON;
            f.Run(50f);
            Assert.Null(f.Controller.WinningTeam);
            Assert.Equal(0, ActiveInScene());
            Assert.Equal(0, Arrow.NumArrowsActive);
            Assert.Equal(0, f.Friendly.NumActiveArrows + f.Enemy.NumActiveArrows);
        }

        using var next = Archers();
        Assert.Equal(0, Arrow.NumArrowsActive);
        Assert.Equal(0, next.Friendly.NumActiveArrows + next.Enemy.NumActiveArrows);
    }
}
