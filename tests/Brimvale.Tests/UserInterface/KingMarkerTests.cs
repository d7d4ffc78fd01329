/*
 * Puts the king in one of the friendly team's three unit lists, or in none, and checks the answer
 * of ShowIfKingWasInLoadout.ShouldShowKing in a running battle.
 */
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Tests.Game;
using Brimvale.UserInterface;

namespace Brimvale.Tests.UserInterface;

[Collection(BattleStaticsCollection.Name)]
public sealed class KingMarkerTests
{
    [Theory]
    [InlineData("none", false)]
    [InlineData("kinds", true)]
    [InlineData("starting", true)]
    [InlineData("spawn", true)]
    public void The_kings_marker_shows_when_the_king_fights_for_the_player_in_any_way(string where, bool shown)
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        var team = Level.Instance!.friendlyTeam;
        // Each run overwrites all three lists, so the king is only where the case names him;
        // "none" leaves a lone miner.
        team.unitTypes = where == "kinds" ? [Unit.Type.MINER, Unit.Type.KING] : [Unit.Type.MINER];
        team.startingUnits = where == "starting" ? [Unit.Type.KING] : [];
        team.spawnGroups = where == "spawn" ? [new Level.SpawnGroup { units = [Unit.Type.HACKLOR, Unit.Type.KING] }] : [];
        Assert.Equal(shown, ShowIfKingWasInLoadout.ShouldShowKing());
    }
}
