/*
 * Drives miners through a small battle and checks their gold, speed, movement and display. Most
 * tests place a miner and a mine by x, call MineGold to set the target and start the swing, then
 * call Mine once per hit, so gold moves without waiting for the animation. Tests of the gold bar
 * and the effects step the battle with _bed.Fight.Run instead, because those change as time
 * passes. Level, tournament avatar and achievements are static state, which is why the class sits
 * in a shared collection and puts back what it changes there.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Brimvale.Tests.Game.Spells;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The miner kind: hits and the bag, rush, upgrades and level factors, drop-off, running and drag.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class MinerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case has its own bed
    /// and no gold or units carry over between rows of a theory.
    /// </summary>
    private readonly MinerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Goes through the real spell cast rather than setting a flag, so the tests see the rush as
    /// the miner would in battle.
    /// </summary>
    private static void Rush(Team team) => Casting.Cast<MinerGoldRush>(team, Item.MINER_GOLD_RUSH);

    [Fact]
    public void Four_hits_of_25_fill_a_bag_of_100_and_a_full_bag_takes_no_more()
    {
        var miner = _bed.Miner(_bed.Friendly, 0f);
        var mine = _bed.Mine(1f);
        // A target has to be set before the hits. The mine starts with 2500, so four hits of 25
        // leave 2400, and the fifth, on a full bag, must leave both sides unchanged.
        miner.MineGold(mine);
        for (int i = 1; i <= 4; i++)
        {
            Assert.False(miner.IsBagFull());
            miner.Mine();
            Assert.Equal(25 * i, miner.goldInBag);
        }
        Assert.True(miner.IsBagFull());
        miner.Mine();
        Assert.Equal(100, miner.goldInBag);
        Assert.Equal(2400, mine.gold);
    }

    [Fact]
    public void A_mine_with_10_left_gives_10_and_the_bag_then_takes_from_a_full_mine_only_what_fits()
    {
        var miner = _bed.Miner(_bed.Friendly, 0f);
        var poor = _bed.Mine(1f);
        // Less than one hit of 25 is left, so the hit is limited by the mine: the bag gets 10 and
        // the mine stops at 0 instead of going negative.
        poor.SetGold(10);
        miner.MineGold(poor);
        miner.Mine();
        Assert.Equal(10, miner.goldInBag);
        Assert.Equal(0, poor.gold);

        // Now the bag is the limit: 90 of 100 leaves room for 10, so the rich mine loses 10 of its
        // 2500 and not a whole hit of 25.
        miner.goldInBag = 90;
        var rich = _bed.Mine(-1f);
        miner.MineGold(rich);
        miner.Mine();
        Assert.Equal(100, miner.goldInBag);
        Assert.Equal(2490, rich.gold);
    }

    [Fact]
    public void A_hit_works_the_nearest_mine_within_reach_and_nothing_out_of_reach()
    {
        var miner = _bed.Miner(_bed.Friendly, 0f);
        var far = _bed.Mine(1.4f);
        var near = _bed.Mine(-0.9f);
        // The target is deliberately the mine 1.4 away while another stands 0.9 away on the other
        // side. The hit takes its 25 from the nearer one, so the target does not decide where the
        // gold comes from.
        miner.MineGold(far);
        miner.Mine();
        Assert.Equal(2475, near.gold);
        Assert.Equal(2500, far.gold);

        // At x 10 the closest mine is 8.6 away. Having it as target is not enough, and the hit
        // brings nothing.
        var alone = _bed.Miner(_bed.Friendly, 10f);
        alone.MineGold(far);
        alone.Mine();
        Assert.Equal(0, alone.goldInBag);

        Assert.False(alone.CanMine(null));
        Assert.True(miner.CanMine(near));
        // Being reaped rules out mining even though the mine is still within reach, as the check
        // just before showed.
        miner.IsBeingReaped(true);
        Assert.False(miner.CanMine(near));
    }

    [Theory]
    [InlineData(true, "Miner", true, 10)]
    [InlineData(true, "Hacklor", true, 0)]
    [InlineData(false, "Miner", true, 0)]
    [InlineData(true, "Miner", false, 0)]
    public void In_a_tournament_with_the_miner_avatar_a_friendly_miner_filling_its_bag_earns_a_tenth_at_once(
        bool tournament, string avatar, bool friendly, int bonus)
    {
        var level = (RecordingLevel)Level.Instance!;
        level.gameType = tournament ? Level.GAME_TYPE.TOURNAMENT : Level.GAME_TYPE.CAMPAIGN;
        // The avatar is static and would outlive this case, so it is remembered here and restored
        // in the finally block even when an assertion fails.
        string previous = Brimvale.Game.Modes.TournamentData.avatar;
        Brimvale.Game.Modes.TournamentData.avatar = avatar;
        try
        {
            var team = friendly ? _bed.Friendly : _bed.Enemy;
            var miner = _bed.Miner(team, 0f);
            var mine = _bed.Mine(1f);
            miner.MineGold(mine);
            int before = team.Gold;
            // Three hits bring the bag to 75 of 100, which must not pay yet. Only the fourth pays,
            // a tenth of the full bag (10), straight into the army's gold with no drop-off.
            for (int i = 0; i < 3; i++) miner.Mine();
            Assert.Equal(before, team.Gold);
            miner.Mine(); // the hit that fills the bag
            Assert.Equal(before + bonus, team.Gold);
            miner.Mine(); // a full bag earns nothing more
            Assert.Equal(before + bonus, team.Gold);
        }
        finally
        {
            Brimvale.Game.Modes.TournamentData.avatar = previous;
        }
    }

    [Fact]
    public void Gold_rush_doubles_the_bag_and_the_mining_speed_and_the_hand_driven_miner_swings_faster_still()
    {
        var miner = _bed.Miner(_bed.Friendly, 0f);
        Assert.Equal(100, miner.BagSizeWithRush());
        Assert.Equal(1f, miner.MiningSpeed(), 3);

        Rush(_bed.Friendly);
        Assert.Equal(200, miner.BagSizeWithRush());
        Assert.Equal(2f, miner.MiningSpeed(), 3);
        // 100 would fill the normal bag. Under the rush the limit is 200, so IsBagFull has to
        // measure against the rushed size and not against bagSize.
        miner.goldInBag = 100;
        Assert.False(miner.IsBagFull());

        // Selecting the unit marks it as hand-driven and lifts the speed from 2 to 3. It happens
        // before MineGold below, so the swing started there already runs at a time scale of 3.
        _bed.Friendly.UnitSelected = miner;
        Assert.Equal(3f, miner.MiningSpeed(), 3);

        var mine = _bed.Mine(1f);
        miner.MineGold(mine);
        var track = miner.skeletonAnimation!.AnimationState.GetCurrent(0)!;
        Assert.Equal("Mine", track.AnimationName);
        Assert.Equal(3f, track.TimeScale, 3);

        Assert.Equal(100, _bed.Miner(_bed.Enemy, 5f).BagSizeWithRush()); // the rush is the friendly army's only
    }

    [Theory]
    [InlineData(0, 0, 100, 1f)]
    [InlineData(1, 0, 130, 1f)]
    [InlineData(3, 0, 190, 1f)]
    [InlineData(0, 2, 100, 1.6f)]
    [InlineData(5, 5, 250, 2.5f)]
    public void Campaign_upgrades_raise_the_friendly_bag_floored_and_the_mining_rate(int bagLevel, int pickaxeLevel, int bag, float rate)
    {
        // The upgrades must be in place before the miner is built, because its Init reads them.
        // Each bag level adds 30 to 100, so level 3 gives 190, and each pickaxe level adds 0.3 to
        // a rate of 1, so level 2 gives 1.6.
        using var campaign = new ScopedCampaign(upgrades: new Dictionary<string, int>
        {
            [CampaignData.U_MINER_BAG] = bagLevel,
            [CampaignData.U_MINER_PICKAXE] = pickaxeLevel,
        });
        var miner = _bed.Miner(_bed.Friendly, 0f);
        Assert.Equal(bag, miner.bagSize);
        Assert.Equal(rate, miner.miningRate, 3);

        // A second friendly life gets the upgrades once; a life in the enemy army gets none.
        miner.Init(_bed.Friendly);
        Assert.Equal(bag, miner.bagSize);
        Assert.Equal(rate, miner.miningRate, 3);
        // The same object changes armies here. Init has to go back to the plain 100 and 1, or a
        // reused miner would take the player's upgrades to the enemy.
        miner.Init(_bed.Enemy);
        Assert.Equal(100, miner.bagSize);
        Assert.Equal(1f, miner.miningRate, 3);
    }

    [Theory]
    [InlineData(1.5f, 1.5f, 195, 1.95f)]
    [InlineData(0f, 0f, 130, 1.3f)]
    [InlineData(0.5f, 0f, 65, 1.3f)]
    [InlineData(1.01f, 2f, 131, 2.6f)]
    public void A_levels_factors_scale_the_upgraded_bag_cut_to_whole_and_the_rate_and_0_leaves_them(float bagFactor, float rateFactor, int bag, float rate)
    {
        using var campaign = new ScopedCampaign(upgrades: new Dictionary<string, int>
        {
            [CampaignData.U_MINER_BAG] = 1,
            [CampaignData.U_MINER_PICKAXE] = 1,
        });
        var miner = _bed.Miner(_bed.Friendly, 0f);
        // The factors apply on top of the upgraded values of 130 and 1.3. A bag factor of 1.5
        // gives 195, and 1.01 gives 131.3, cut to 131. A factor of 0 means no override, so the bag
        // stays at 130 instead of becoming 0.
        Team.SetOverridesForUnit(miner, new Level.UnitOverrides
        {
            unit = Unit.Type.MINER,
            minerBagSizeMultiplier = bagFactor,
            minerMiningRateMultiplier = rateFactor,
        });
        Assert.Equal(bag, miner.bagSize);
        Assert.Equal(rate, miner.miningRate, 3);

        miner.Init(_bed.Friendly); // the next life starts from the template again
        Assert.Equal(130, miner.bagSize);
    }

    [Theory]
    [InlineData(100, false, 100)]
    [InlineData(100, true, 110)]
    [InlineData(25, true, 27)]
    [InlineData(35, true, 39)]
    [InlineData(15, true, 17)]
    public void At_its_wall_the_miner_empties_its_bag_into_the_armys_gold_with_the_statue_skins_bonus(int carried, bool bonus, int added)
    {
        var team = _bed.Friendly;
        // The bonus is a tenth of the carried gold, rounded by itself with halves going to the
        // even number: 25 earns 2.5, taken as 2, while 35 earns 3.5, taken as 4, and 15 earns 1.5,
        // taken as 2. Rounding the sum instead would turn 27.5 into 28 and fail the third row.
        team.statueSkin = new StatueSkin { hasGoldDropOffBonus = bonus };
        var miner = _bed.Miner(team, team.wall.Transform.Position.X + 0.5f);
        miner.goldInBag = carried;
        int before = team.Gold;
        // Starts at a value the gold total cannot match here, so the later check fails if
        // GoldChanged is not raised. The event must carry the new total, not the amount added.
        int notified = -1;
        team.GoldChanged += g => notified = g;

        Assert.Equal(added, miner.TryDropOff());
        Assert.Equal(before + added, team.Gold);
        Assert.Equal(team.Gold, notified);
        Assert.Equal(0, miner.goldInBag);
    }

    [Theory]
    [InlineData(1f, 100, 0)]
    [InlineData(-1f, 100, 0)]
    [InlineData(0.99f, 100, 100)]
    [InlineData(-0.5f, 100, 100)]
    [InlineData(0f, 0, 0)]
    public void Only_a_miner_with_gold_closer_than_1_to_its_wall_drops_off(float fromWall, int carried, int added)
    {
        var team = _bed.Enemy;
        team.statueSkin = null;
        // The distance counts on both sides of the wall and the limit is strict: 0.99 drops off,
        // exactly 1 does not. A refused drop-off returns 0 and leaves the bag as it was.
        var miner = _bed.Miner(team, team.wall.Transform.Position.X + fromWall);
        miner.goldInBag = carried;
        int before = team.Gold;
        Assert.Equal(added, miner.TryDropOff());
        Assert.Equal(before + added, team.Gold);
        Assert.Equal(carried - added, miner.goldInBag);
    }

    [Fact]
    public void The_players_miner_dropping_off_unlocks_the_drop_off_achievement_and_a_friendly_drop_off_shows_the_income()
    {
        var team = _bed.Friendly;
        var miner = _bed.Miner(team, team.wall.Transform.Position.X);
        miner.goldInBag = 40;
        miner.TryDropOff();
        // Nobody drives this miner yet, so its drop-off shows the income text but must not unlock
        // the achievement. The same drop-off under control does so below.
        Assert.False(AchievementsData.achievementsUnlocked.ContainsKey(nameof(AchievementsData.AchievementType.DROP_OFF_GOLD)));
        var income = Assert.Single(ActiveEffects(EffectNames.GoldIncome));
        Assert.Equal("+40", income.GetComponent<Brimvale.Engine.Rendering.TextRenderer>()!.Text);

        _bed.Fight.Control(miner);
        miner.goldInBag = 40;
        miner.TryDropOff();
        Assert.True(AchievementsData.achievementsUnlocked.ContainsKey(nameof(AchievementsData.AchievementType.DROP_OFF_GOLD)));

        var enemyMiner = _bed.Miner(_bed.Enemy, _bed.Enemy.wall.Transform.Position.X);
        enemyMiner.goldInBag = 40;
        // Income texts from the two friendly drop-offs may still be active, so the enemy's
        // drop-off is judged by the count not changing rather than by finding none.
        int shown = ActiveEffects(EffectNames.GoldIncome).Count;
        enemyMiner.TryDropOff();
        Assert.Equal(shown, ActiveEffects(EffectNames.GoldIncome).Count); // no income number for the enemy
    }

    [Theory]
    [InlineData(Team.Stance.DEFEND, false, false)]
    [InlineData(Team.Stance.ATTACK, false, false)]
    [InlineData(Team.Stance.GARRISON, false, true)]
    [InlineData(Team.Stance.GARRISON, true, false)]
    public void A_swinging_miner_may_run_off_only_in_garrison_and_not_when_the_player_drives_it(Team.Stance stance, bool controlled, bool canRun)
    {
        var team = _bed.Friendly;
        var miner = _bed.Miner(team, 0f);
        var mine = _bed.Mine(1f);
        switch (stance)
        {
            case Team.Stance.ATTACK: team.Attack(); break;
            case Team.Stance.GARRISON: team.Garrison(); break;
            default: team.Defend(); break;
        }
        if (controlled) _bed.Fight.Control(miner);
        // Before any swing the miner can run in every stance, so a refusal further down comes from
        // the swing and not from the stance or the control alone.
        Assert.True(miner.CanRun());

        miner.MineGold(mine);
        Assert.True(miner.IsMining());
        Assert.Equal(canRun, miner.CanRun());

        // Past 90 % of the swing the miner no longer counts as mining.
        var swing = miner.skeletonAnimation!.AnimationState.GetCurrent(0)!;
        // The track time is set directly to 91 % of the swing, so no battle step is needed and
        // nothing else about the miner changes between the two checks.
        swing.TrackTime = 0.91f * swing.AnimationEnd;
        Assert.False(miner.IsMining());
        Assert.True(miner.CanRun());

        // A stun forbids running even now that the swing no longer holds the miner back.
        miner.Stun(1f, false);
        Assert.False(miner.CanRun());
    }

    [Fact]
    public void A_nearly_finished_swing_queues_the_next_one()
    {
        var miner = _bed.Miner(_bed.Friendly, 0f);
        var mine = _bed.Mine(1f);
        miner.MineGold(mine);
        var swing = miner.skeletonAnimation!.AnimationState.GetCurrent(0)!;
        Assert.Null(swing.Next);
        // At 87 % the swing is late enough for MineGold to queue another behind it. The current
        // track must stay the same object, since replacing it would cut the swing short.
        swing.TrackTime = 0.87f * swing.AnimationEnd;
        miner.MineGold(mine);
        Assert.Same(swing, miner.skeletonAnimation.AnimationState.GetCurrent(0));
        Assert.Equal("Mine", swing.Next?.AnimationName);

        miner.goldInBag = miner.bagSize; // a full bag starts no new swing
        var other = _bed.Miner(_bed.Friendly, 3f);
        // A fresh miner has no swing running, so a Mine animation on its track could only come
        // from this MineGold call. The target is still stored although no swing starts.
        other.goldInBag = other.bagSize;
        other.MineGold(mine);
        Assert.NotEqual("Mine", other.skeletonAnimation!.AnimationState.GetCurrent(0)?.AnimationName);
        Assert.Same(mine, other.targetMine);
    }

    [Theory]
    [InlineData(0.05f, false, false, 2f)]
    [InlineData(0.05f, true, false, 1.5f)]
    [InlineData(0.05f, false, true, 3.2f)]
    [InlineData(0.5f, false, false, 6f)]
    [InlineData(2f, false, false, 10f)]
    public void The_drag_follows_the_run_orders_with_less_for_the_hand_driven_miner(float sinceRun, bool handDriven, bool slowed, float drag)
    {
        var miner = _bed.Miner(_bed.Friendly, 0f);
        // Three different values make it plain which one was chosen: 0.05 s after a run order the
        // running drag applies, at 0.5 s the stopping drag and at 2 s the static drag. The
        // hand-driven and slowed rows change the running drag of 2 to 1.5 and 3.2.
        miner.runningDrag = 2f;
        miner.stoppingDrag = 6f;
        miner.staticDrag = 10f;
        if (handDriven) _bed.Friendly.UnitSelected = miner;
        miner.hasBeenSlowed = slowed;
        // Backdating the order stands in for waiting, so UpdateDrag can be called once without
        // stepping the battle.
        miner.lastRunCommand = Time.Now - sinceRun;
        miner.UpdateDrag();
        Assert.Equal(drag, miner.rigidbody2d!.LinearDrag, 3);
    }

    [Fact]
    public void A_new_life_starts_with_an_empty_bag_a_hidden_bar_and_a_miner_ai()
    {
        var miner = _bed.Miner(_bed.Friendly, 0f);
        Assert.IsType<Brimvale.Game.Entities.Ai.MinerAi>(miner.ai);
        Assert.False(miner.goldCollectedBar!.ActiveSelf);
        // Gold is put in the bag first so that Init has something to clear; a bag already empty
        // would prove nothing.
        miner.goldInBag = 60;
        miner.Init(_bed.Enemy);
        Assert.Equal(0, miner.goldInBag);
        Assert.IsType<Brimvale.Game.Entities.Ai.MinerAi>(miner.ai);
    }

    [Fact]
    public void The_gold_bar_shows_the_bag_over_the_hand_driven_miner_only_and_goes_with_its_death()
    {
        var team = _bed.Friendly;
        var miner = _bed.Miner(team, 0f);
        miner.goldInBag = 50;
        // The bar is updated by the battle's step and not when goldInBag is set, so each change
        // needs a short run before it can be checked.
        _bed.Fight.Run(0.05f);
        Assert.False(miner.goldCollectedBar!.ActiveSelf);

        team.UnitSelected = miner;
        _bed.Fight.Run(0.05f);
        Assert.True(miner.goldCollectedBar.ActiveSelf);
        // This is the width at 50 gold, half a bag. At 100 the bar must be twice as wide, so its
        // width grows in proportion to the gold.
        float full = miner.goldBar!.Size.X;
        miner.goldInBag = 100;
        _bed.Fight.Run(0.05f);
        Assert.Equal(2f * full, miner.goldBar.Size.X, 3);
        Assert.True(miner.goldCollectedBar.Transform.Position.Y > miner.transform.Position.Y + 1f);

        // No step follows the kill: the bar has to be hidden by the death itself, as a dead miner
        // may get no further update.
        miner.Kill(false, 1, false, null);
        Assert.False(miner.goldCollectedBar.ActiveSelf);
    }

    [Fact]
    public void A_gold_bar_shown_again_stands_over_the_miner_where_placing_it_now_would_put_it()
    {
        var team = _bed.Friendly;
        var miner = _bed.Miner(team, 0f);
        _bed.Fight.Run(0.05f);
        Assert.False(miner.goldCollectedBar!.ActiveSelf);

        // hidden, the miner goes deeper into the field and along it
        var p = miner.transform.Position;
        // The body is moved while the bar is hidden, so a bar shown again with its old place or
        // scale would be caught by the check after selection.
        miner.rigidbody2d!.Position = new Vector2(p.X + 3f, p.Y + 0.8f);
        _bed.Fight.Run(0.05f);
        team.UnitSelected = miner;
        _bed.Fight.Run(0.05f);
        var bar = miner.goldCollectedBar.Transform;
        Assert.True(miner.goldCollectedBar.ActiveSelf);
        AssertPlacedAsNow();
        Assert.True(bar.Position.Y > miner.transform.Position.Y + 1f);

        // shown, it follows the miner back up the field
        p = miner.transform.Position;
        miner.rigidbody2d.Position = new Vector2(p.X - 2f, p.Y - 0.6f);
        _bed.Fight.Run(0.05f);
        AssertPlacedAsNow();

        // Reads the bar's place and scale, then has the miner place the bar again and expects no
        // change. The values must be read first because SetMinerBarPosition overwrites them, and a
        // step must have run since the last move.
        void AssertPlacedAsNow()
        {
            var shownAt = bar.Position;
            var shownScale = bar.LocalScale;
            miner.SetMinerBarPosition(false);
            Assert.Equal(shownAt, bar.Position);
            Assert.Equal(shownScale, bar.LocalScale);
        }
    }

    [Fact]
    public void A_carrying_miner_shows_a_bag_of_gold_until_it_drops_off_and_a_new_life_starts_with_its_own_bag()
    {
        var team = _bed.Friendly;
        // Half a unit from the wall, with the mine one unit further on, the miner can both mine
        // and drop off without moving.
        var miner = _bed.Miner(team, team.wall.Transform.Position.X + 0.5f);
        var slot = miner.skeletonAnimation!.Skeleton.FindSlot(Unit.SLOT_BAG)!;
        // Kept before the first hit so that the drop-off and the new life can be checked to
        // restore this very attachment and not merely one of the same name.
        var own = slot.Attachment;
        var mine = _bed.Mine(team.wall.Transform.Position.X + 1.5f);
        miner.MineGold(mine);
        miner.Mine();
        Assert.Equal(Miner.FullBagAttachment, slot.Attachment?.Name);

        miner.TryDropOff();
        Assert.Same(own, slot.Attachment);

        // Mining again brings the gold bag back, so Init is tested on a miner that dies carrying.
        miner.Mine();
        miner.Init(team);
        Assert.Same(own, slot.Attachment);
    }

    [Fact]
    public void The_drop_off_burst_rises_grows_fades_and_goes_back_to_its_pool_at_its_template_size()
    {
        // the burst moves only where it can be seen, as in the game's window
        Runtime.Require().IsShown = true;
        var effect = Pools.GetEffect(EffectNames.GoldDropOff)!;
        var size = effect.Transform.LocalScale;
        var y = effect.Transform.Position.Y;
        _bed.Fight.Run(0.5f);
        Assert.True(effect.Transform.LocalScale.X > size.X);
        Assert.True(effect.Transform.Position.Y > y);
        _bed.Fight.Run(0.5f);
        Assert.False(effect.ActiveSelf);

        // The pool hands back the same object, so the growth from its first showing must have been
        // undone, or each reuse would start bigger than the last.
        var again = Pools.GetEffect(EffectNames.GoldDropOff)!;
        Assert.Same(effect, again);
        Assert.Equal(size, again.Transform.LocalScale);
    }

    /// <summary>
    /// Inactive effects wait in their pools and are skipped, and names are matched by their
    /// beginning, so the list holds just the effects of that kind now showing.
    /// </summary>
    private static List<GameObject> ActiveEffects(string name) =>
        GameObject.FindGameObjectsWithTag("Effect").Where(g => g.ActiveSelf && g.Name.StartsWith(name, StringComparison.Ordinal)).ToList();
}
