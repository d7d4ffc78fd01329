/*
 * Casts the boosts for rage, madness, gold rush and training haste, and checks what the cast
 * itself does: sounds, bonus units, thrown spears, faster thrusts and separate entries in the
 * army's spell table. Each test places units through the fixture, casts through Casting, then runs
 * a short stretch of battle time so the spell takes its first step before anything is read. Sounds
 * are read back by clip name from a recording backend, which the constructor installs and empties.
 */
using Brimvale.Engine.Audio;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Brimvale.Tests.Audio;

namespace Brimvale.Tests.Game.Spells;

/// <summary>The team boosts' cast work: roars, the one-off bonus unit and the cast sounds. Their figures are tested with the kinds that read them.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class BoostSpellTests : IDisposable
{
    private readonly CombatFixture _f = new();
    /// <summary>
    /// World reads this backend's Voices and Interface its OneShots, so a test can tell a unit's
    /// roar from a cast sound.
    /// </summary>
    private readonly RecordingBackend _audio = new();

    public BoostSpellTests()
    {
        AudioSystem.Current.Backend = _audio;
        // The battle's first second may make sounds of its own; both lists are emptied after it so
        // the counts hold only what a test causes.
        _f.Run(1f);
        _audio.Voices.Clear();
        _audio.OneShots.Clear();
    }

    public void Dispose() => _f.Dispose();

    private List<string> World() => _audio.Voices.Select(v => v.Clip.Name).ToList();
    private List<string> Interface() => _audio.OneShots.Select(v => v.Clip.Name).ToList();

    [Fact]
    public void A_rage_makes_its_own_armys_sword_units_roar_and_no_one_elses()
    {
        _f.Build(_f.Enemy, Unit.Type.HACKLOR, 5f, -1f);
        _f.Build(_f.Enemy, Unit.Type.HACKLOR_GENERAL, 6f, -1f);
        _f.Build(_f.Enemy, Unit.Type.MINER, 7f, -1f);
        _f.Build(_f.Friendly, Unit.Type.HACKLOR, -5f, 1f);

        Casting.Cast<HacklorRage>(_f.Enemy, Item.HACKLOR_RAGE);
        _f.Run(0.05f);

        // The enemy's plain sword unit and its general make the two; its miner and the friendly
        // sword unit must stay silent.
        Assert.Equal(2, World().Count(n => n.StartsWith("Rage")));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void With_the_skins_bonus_a_rage_brings_one_sword_unit_ahead_of_the_front_even_with_no_sword_unit_left(bool bonus, int extra)
    {
        var team = _f.Friendly;
        var front = _f.Build(team, Unit.Type.MINER, 3f, 1f);
        // Set by hand because the bonus unit's place is measured from the army's front unit: one
        // unit further along the team's direction.
        team.mostForwardUnit = front;
        team.statueSkin = new StatueSkin { hasHacklorRageBonus = bonus };

        var rage = Casting.Cast<HacklorRage>(team, Item.HACKLOR_RAGE);
        _f.Run(1f / 60f); // one frame: the bonus unit stands where it was put

        // No sword unit stood in the army at the cast, and the bonus unit does not roar on its
        // arrival either.
        Assert.DoesNotContain(World(), n => n.StartsWith("Rage"));
        Assert.Equal(extra, team.NumberOfUnitsOfType(Unit.Type.HACKLOR));
        if (bonus)
        {
            var sword = team.units.Single(u => u.type == Unit.Type.HACKLOR);
            Assert.Equal(front.transform.Position.X + team.direction, sword.transform.Position.X, 3);
            Assert.Equal(BattlefieldPresenter.PercentDownBattleField(0.5f), sword.transform.Position.Y, 3);
            // The same skin flag also doubles the active time, so the figure is compared with the
            // template, which no skin changes.
            Assert.Equal(2f * AssetCache.GetSpellTemplate(Item.HACKLOR_RAGE)!.Cooldown, rage.Cooldown);
        }
    }

    [Fact]
    public void Madness_roars_for_the_plain_spear_units_only_and_brings_a_spear_unit_with_the_bonus()
    {
        var team = _f.Friendly;
        _f.Build(team, Unit.Type.PIKEHOLT, 0f, 1f);
        _f.Build(team, Unit.Type.PIKEHOLT_GOLD, 1f, 1f);
        team.mostForwardUnit = _f.Build(team, Unit.Type.PIKEHOLT_ELITE, 2f, 1f);
        team.statueSkin = new StatueSkin { hasPikeholtMadnessBonus = true };

        Casting.Cast<PikeholtMadness>(team, Item.PIKEHOLT_MADNESS);
        _f.Run(0.05f);

        // Three kinds of spear unit stand ready, yet one roar is due: the golden and elite ones
        // are passed over, and the unit the bonus brings adds none.
        Assert.Equal(1, World().Count(n => n.StartsWith("Rage")));
        Assert.Contains("PikeholtMadness", Interface());
        Assert.Equal(2, team.NumberOfUnitsOfType(Unit.Type.PIKEHOLT));
        // one throw for the plain spear unit that was there at the cast, none for the golden or elite one
        var armed = team.units.Where(u => u.ai is PikeholtAi { canThrowASpear: true }).Select(u => u.type).ToList();
        Assert.Equal([Unit.Type.PIKEHOLT], armed);
    }

    [Theory]
    [InlineData(true, 24f)]  // the friendly army's madness strikes harder
    [InlineData(false, 20f)] // the enemy's only thrusts faster
    public void Madness_speeds_up_either_armys_thrusts_but_raises_only_the_friendly_armys_damage(bool friendly, float dealt)
    {
        var team = friendly ? _f.Friendly : _f.Enemy;
        var spear = (Pikeholt)_f.Build(team, Unit.Type.PIKEHOLT, friendly ? -1f : 1f, friendly ? 1f : -1f);
        var victim = _f.Build(team.enemyTeam, Unit.Type.HACKLOR, 0f, friendly ? -1f : 1f);
        // A fixed base makes the expected figures plain: 20 x 1.2 = 24 for the friendly army, 20
        // unchanged for the enemy.
        spear.attackDamage = 20f;
        Casting.Cast<PikeholtMadness>(team, Item.PIKEHOLT_MADNESS);
        _f.Run(1f / 60f);

        spear.Attack();
        Assert.Equal(1.5f, spear.skeletonAnimation!.AnimationState.GetCurrent(0)!.TimeScale);
        // Refilled just before the blow, so that the loss measured below comes from this one Hit.
        victim.health = victim.MaxHealth;
        spear.Hit();
        Assert.Equal(victim.MaxHealth - dealt, victim.health, 3);
    }

    [Fact]
    public void The_rush_and_the_haste_cast_together_play_one_sound_twice_and_stay_apart()
    {
        var team = _f.Friendly;
        _f.Build(team, Unit.Type.MINER, 0f, 1f);
        var rush = Casting.Cast<MinerGoldRush>(team, Item.MINER_GOLD_RUSH);
        var haste = Casting.Cast<TrainingHaste>(team, Item.TRAINING_HASTE);
        _f.Run(0.05f);

        // Both casts play the clip named MinerGoldRush, so the name alone does not tell which
        // boost was cast.
        Assert.Equal(2, Interface().Count(n => n == "MinerGoldRush"));
        Assert.Same(rush, team.GetSpell(Item.MINER_GOLD_RUSH));
        Assert.Same(haste, team.GetSpell(Item.TRAINING_HASTE));

        // Ending one of the two must clear its own entry only, though they share a sound and were
        // cast in the same frame.
        Brimvale.Engine.GameObject.Destroy(haste.gameObject);
        _f.Run(0.05f);
        Assert.True(team.IsSpellActive(Item.MINER_GOLD_RUSH));
        Assert.False(team.IsSpellActive(Item.TRAINING_HASTE));
    }
}
