/*
 * Checks the statue as a damageable unit with rules of its own: the swarm rule, the shield,
 * immunity to status effects, passive income, starting health, looks and the end of the battle.
 * Tests that need battle time open a ScopedCampaign and then a CombatFixture, and hit the statue
 * through Loss. Those about set-up use a bare Runtime and StandingStatue, where building a Team
 * readies the statue. Upgrades go into the campaign first, because the statue takes them up while
 * it is being set up.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Brimvale.Tests.Game.Spells;

namespace Brimvale.Tests.Game.Entities;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// a battle uses static state such as Level.Instance, which two tests at once would overwrite.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class StatueTests
{
    /// <summary>
    /// Has to be public, since a public theory method takes it as a parameter.
    /// </summary>
    public enum Shield { None, Raised, Expired, Turret }

    // A small hit (20 or less) and a large one, for the swarm rule.
    private const float Small = 10f, Large = 25f;

    /// <summary>
    /// Measures the hit by the health that really went missing, so cuts by shield or attacker are
    /// included and a void hit gives 0. A null inflictor is a hit without an attacker.
    /// </summary>
    private static float Loss(Statue s, float amount, Unit? inflictor)
    {
        float before = s.health;
        s.Damage(amount, 1f, inflictor, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
        return before - s.health;
    }

    [Fact]
    public void Small_hits_are_void_while_more_than_seven_other_attackers_hit_within_four_seconds()
    {
        // The campaign is opened before the fixture, and using declarations are disposed in
        // reverse order, so the battle ends while its campaign is still in place.
        using var campaign = new ScopedCampaign();
        using var f = new CombatFixture();
        var statue = f.Enemy.statue!;
        var eight = Enumerable.Range(0, 8).Select(i => f.Build(f.Friendly, Unit.Type.HACKLOR, i, 1f)).ToArray();
        var ninth = f.Build(f.Friendly, Unit.Type.HACKLOR, 9f, 1f);
        var archer = f.Build(f.Friendly, Unit.Type.ARCHER, 10f, 1f);

        // The eighth attacker finds seven others on record, which is not more than seven, so its
        // hit still lands in full.
        Assert.All(eight, u => Assert.Equal(Small, Loss(statue, Small, u), 3));
        // All eight are on record now, but the attacker is one of them, so only seven others count
        // against it. The ninth unit below faces eight others, and its small hit is void.
        Assert.Equal(Small, Loss(statue, Small, eight[0]), 3); // a repeated attacker counts once
        Assert.Equal(8, statue.recentAttacks.Count);

        Assert.Equal(0f, Loss(statue, Small, ninth));
        Assert.Equal(8, statue.recentAttacks.Count); // a void hit is not noted
        Assert.Equal(Large, Loss(statue, Large, ninth), 3); // large hits skip the rule, and are noted
        Assert.Equal(9, statue.recentAttacks.Count);

        Assert.Equal(0f, Loss(statue, Small, archer)); // archers are void like anyone
        Assert.Equal(Large, Loss(statue, Large, archer), 3);
        Assert.Equal(9, statue.recentAttacks.Count); // but never noted

        f.Control(ninth);
        Assert.Equal(Small, Loss(statue, Small, ninth), 3); // the player's own unit skips the rule
        f.Control(null);
        Assert.Equal(Small, Loss(statue, Small, null), 3); // so does a hit without an attacker

        // No battle time passes between the hits above, so a single wait just over four seconds
        // outdates them all. Only the new hit is left on record afterwards.
        f.Run(4.1f);
        Assert.Equal(Small, Loss(statue, Small, ninth), 3); // the old hits have expired
        Assert.Single(statue.recentAttacks);
    }

    [Theory]
    [InlineData(Unit.Type.HACKLOR, Shield.None, 1f)]
    [InlineData(Unit.Type.MINION, Shield.None, 0.5f)]
    [InlineData(Unit.Type.ARCHER, Shield.None, 1f)]
    [InlineData(Unit.Type.HACKLOR, Shield.Raised, 0.1f)]
    [InlineData(Unit.Type.MINION, Shield.Raised, 0.1f)] // a tenth, not a twentieth
    [InlineData(Unit.Type.HACKLOR, Shield.Expired, 1f)]
    [InlineData(Unit.Type.MINION, Shield.Turret, 0.1f)]
    public void Hits_are_cut_by_the_shield_or_else_halved_for_minions(Unit.Type attacker, Shield shield, float factor)
    {
        using var campaign = new ScopedCampaign();
        using var f = new CombatFixture();
        var statue = f.Enemy.statue!;
        var u = f.Build(f.Friendly, attacker, 0f, 1f);
        // Shield.None has no case, so the statue is hit as it stands after set-up.
        switch (shield)
        {
            case Shield.Raised:
                statue.ActivateShield();
                break;
            case Shield.Expired:
                statue.ActivateShield();
                f.Run(statue.SHIELD_TIME + 0.1f);
                break;
            case Shield.Turret:
                f.Run(statue.SHIELD_TIME + 0.1f); // the turret holds the shield up whatever its time
                // ActivateShield is not called in this case, so the cut to a tenth has to come
                // from the planted turret.
                Casting.Plant<DormantSpell>(f.Enemy, Item.STATUE_TURRET);
                break;
        }
        // A hit of 200 is far above the small-hit limit, so the swarm rule plays no part. A minion
        // against a raised shield takes 20 off, where applying both cuts would take only 10.
        Assert.Equal(200f * factor, Loss(statue, 200f, u), 3);
    }

    [Fact]
    public void Poison_burn_slow_and_freeze_leave_a_statue_untouched()
    {
        using var campaign = new ScopedCampaign();
        using var f = new CombatFixture();
        var statue = f.Enemy.statue!;
        float health = statue.health;

        statue.Poison(30);
        statue.Burn(20f);
        statue.Slow(5f);
        statue.Freeze();
        // Three seconds cover both the burn tick a normal unit takes at once and its two-second
        // poison period, so an effect that got through would have cost health by now.
        f.Run(3f);

        Assert.Equal(health, statue.health);
        Assert.False(statue.IsPoisoned());
        Assert.False(statue.IsBurnt());
        Assert.False(statue.hasBeenSlowed);
        Assert.False(statue.hasBeenFrozen);
    }

    [Theory]
    [InlineData(1, true, 0, 5)] // 1 a second over 5 s
    [InlineData(1, true, 2, 15)] // plus 1 a second per income level
    [InlineData(1, false, 0, 0)] // switched off by a scripted level
    [InlineData(-1, true, 2, 0)] // the enemy statue earns nothing
    public void Only_the_friendly_statue_pays_its_income_a_little_after_each_period(int side, bool enabled, int incomeLevel, int gold)
    {
        using var campaign = new ScopedCampaign(upgrades: new() { [CampaignData.U_STATUE_INCOME] = incomeLevel });
        using var f = new CombatFixture();
        var team = side == 1 ? f.Friendly : f.Enemy;
        team.statue!.isPassiveIncomeEnabled = enabled;
        int start = team.Gold;

        // The three runs add up to 4.9, 5.1 and 9.95 s. The payment has to fall between the first
        // two, and the last stops just short of another period.
        f.Run(4.9f);
        Assert.Equal(start, team.Gold);
        f.Run(0.2f);
        Assert.Equal(start + gold, team.Gold);
        // Only active effects are counted, so an income number that has been switched off is not
        // taken for a fresh one.
        var shown = GameObject.FindGameObjectsWithTag("Effect")
            .Where(g => g.ActiveSelf && g.Name.StartsWith(EffectNames.GoldIncome, StringComparison.Ordinal))
            .Select(g => g.GetComponentInChildren<Brimvale.Engine.Rendering.TextRenderer>(includeInactive: true)!.Text);
        // A payment of nothing must show no number at all, not "+0". The expected list is
        // therefore empty in the switched-off case.
        if (side == 1) Assert.Equal(gold > 0 ? ["+" + gold] : Array.Empty<string>(), shown); // the payment over the statue
        f.Run(4.85f);
        Assert.Equal(start + gold, team.Gold); // the clock restarts at the payment
    }

    [Theory]
    [InlineData(1, 2, true, 1f, 3750f, 3750f)] // 1000 + 2 x 1000, then a quarter more for the skin
    [InlineData(1, 0, false, 1.5f, 1000f, 1000f)] // the difficulty factor is the enemy's
    [InlineData(-1, 2, true, 1f, 1000f, 1000f)] // upgrades and skins are the player's
    [InlineData(-1, 0, false, 1.5f, 1000f, 1500f)]
    public void Health_comes_from_the_level_with_the_players_upgrades_and_skin(int direction, int healthLevel, bool skinBonus,
        float difficultyHealth, float maxHealth, float health)
    {
        using var campaign = new ScopedCampaign(upgrades: new() { [CampaignData.U_STATUE_HEALTH] = healthLevel });
        using var rt = new Runtime(seed: 1);
        var level = new GameObject("Level").AddComponent<Level>();
        level.difficultyModifiers = new CampaignData.DifficultyModifiers { health = difficultyHealth };
        // SetHealth is handed just the base of 1000, so the difficulty factor has to reach the
        // statue through the level. The slot is static, and the finally block empties it even when
        // an assertion fails.
        Level.Instance = level;
        try
        {
            var statue = StandingStatue(direction, new StatueSkin { hasHealthBonus = skinBonus });
            statue.SetHealth(1000);
            Assert.Equal(maxHealth, statue.maxHealth, 3);
            // The difficulty factor raises health and leaves maxHealth alone, so an enemy statue
            // at 1.5 starts with 1500 of 1000.
            Assert.Equal(health, statue.health, 3);
        }
        finally
        {
            Level.Instance = null;
        }
    }

    [Theory]
    [InlineData(1, 0, 0, -1, 1f)]
    [InlineData(1, 1, 1, 0, 1.1f)]
    [InlineData(1, 2, 0, 1, 1f)] // income level 2 shows the second crown
    [InlineData(1, 3, 2, 2, 1.2f)]
    [InlineData(-1, 2, 2, -1, -1f)] // the enemy statue shows no upgrades and is mirrored
    public void The_friendly_statue_wears_the_crown_of_its_income_level_and_grows_with_its_health_level(int direction, int incomeLevel,
        int healthLevel, int crown, float scaleX)
    {
        using var campaign = new ScopedCampaign(upgrades: new()
        {
            [CampaignData.U_STATUE_INCOME] = incomeLevel,
            [CampaignData.U_STATUE_HEALTH] = healthLevel,
        });
        using var rt = new Runtime(seed: 1);
        var statue = StandingStatue(direction, null);

        var crowns = statue.GetComponentInChildren<CrownView>(true)!.crowns;
        Assert.Equal(3, crowns.Length);
        // The crown's index is the income level less one. An expected crown of -1 matches no
        // index, so every crown must then be off.
        for (int i = 0; i < crowns.Length; i++) Assert.Equal(i == crown, crowns[i]!.ActiveSelf);
        // Direction mirrors x alone, while y stays positive. Each health level adds a tenth to the
        // size: level 2 gives 1.2 in both x and y, and the enemy at level 2 stays at -1 and 1.
        Assert.Equal(new Vector3(scaleX, MathF.Abs(scaleX), 1f), statue.transform.LocalScale);
    }

    [Fact]
    public void A_fallen_statue_leaves_its_army_hides_its_bar_and_the_battle_is_won_on_the_next_frame()
    {
        using var campaign = new ScopedCampaign();
        using var f = new CombatFixture();
        var enemy = f.Enemy;
        var statue = enemy.statue!;
        var u = f.Build(f.Friendly, Unit.Type.HACKLOR, 0f, 1f);
        // Taken before the blow, because a falling statue leaves the unit list without being
        // booked as a lost unit or giving back population.
        int population = enemy.GetPopulation(), lost = enemy.unitsLost;
        statue.health = 30f;

        Loss(statue, 40f, u);

        Assert.True(statue.IsDead());
        Assert.DoesNotContain(statue, enemy.units);
        Assert.Same(statue, enemy.statue); // still the army's statue, now without health
        Assert.False(statue.Enabled);
        Assert.False(statue.healthBar!.gameObject.ActiveSelf);
        Assert.Equal(population, enemy.GetPopulation());
        Assert.Equal(lost, enemy.unitsLost);
        Assert.True(enemy.HasLost());

        // HasLost is already true straight after the blow, but the controller names a winner only
        // when it next runs.
        f.Run(0.05f);
        Assert.Same(f.Friendly, f.Controller.WinningTeam);
    }

    // A statue of the level's friendly template readied by an army facing direction.
    private static Statue StandingStatue(int direction, StatueSkin? skin)
    {
        var statue = GameObject.Instantiate(Resources.Load<GameObject>("Levels/Statues/FriendlyStatue")!).GetComponent<Statue>()!;
        // The team is built just for what its constructor does to the statue, such as applying
        // direction, upgrades and skin, so the object itself is discarded.
        _ = new Team(new GameObject("Castle"), new GameObject("Wall"), direction, statue, new Level.TeamVariables(), skin);
        return statue;
    }
}
