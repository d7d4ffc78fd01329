/*
 * Covers what spells have in common, from template to table entry to expiry. CastFromTemplate
 * turns an item's template into a live spell entered in the army's table under its item; the spell
 * then counts down as the fixture runs, and leaves the table at its end. MayCast and AiShouldCast
 * are asked separately, before any cast, about the army's units, statue, stance and front. Where
 * the kind of spell does not matter, a DormantSpell is planted by hand under the item wanted.
 */
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Spells;

/// <summary>The spell base: templates, active time and its statue-skin bonus, the army's table, and the casting checks.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class SpellTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public SpellTests() => _f.Run(1f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Every_item_but_the_loot_box_has_one_template_and_only_the_built_kinds_take_effect()
    {
        // TakesEffect is compared with this list both ways: an item fails if it is listed and its
        // template does nothing, or if its template takes effect and it is not listed. Giving a
        // kind its effect therefore means adding its item here.
        Item[] built =
        [
            Item.HACKLOR_RAGE, Item.PIKEHOLT_MADNESS, Item.MINER_GOLD_RUSH, Item.TRAINING_HASTE, Item.SPAWN_MENDRA,
            Item.STATUE_TURRET, Item.GOLDEN_PIKEHOLT, Item.THE_ELITE, Item.THE_ANCIENT_GIANT, Item.LIGHTNING_STORM,
            Item.RAISE_GOLD, Item.SUMMON_GOLDEN_FLETCHAN, Item.HEAL, Item.FLETCHAN_RAIN, Item.SUMMON_DEAD_THROWER,
            Item.SUMMON_POUNCER, Item.SUMMON_STONE_GIANT, Item.SUMMON_VURMAK,
        ];
        foreach (var item in Enum.GetValues<Item>())
        {
            var template = AssetCache.GetSpellTemplate(item);
            // The loot box is the one item that must have no template, so the checks below would
            // fail on null for it.
            if (item == Item.BASIC_LOOT_BOX)
            {
                Assert.Null(template);
                continue;
            }
            Assert.NotNull(template);
            Assert.Equal(item, template!.item);
            Assert.True(template.Cooldown > 0f, $"{item} has no active time");
            Assert.Equal(built.Contains(item), template.TakesEffect);
        }
    }

    [Fact]
    public void A_kind_without_its_effect_is_never_cast()
    {
        var template = new GameObject("Dormant").AddComponent<DormantSpell>();
        // This item's own template does take effect, so the null result must come from the kind of
        // spell and not from the item.
        template.item = Item.SUMMON_VURMAK;
        Assert.Null(Spell.CastFromTemplate(template, _f.Friendly));
        Assert.False(_f.Friendly.IsSpellActive(Item.SUMMON_VURMAK));
    }

    [Fact]
    public void A_spell_is_active_from_init_reads_full_until_its_time_runs_down_and_then_leaves_the_table()
    {
        var rage = Casting.Cast<HacklorRage>(_f.Friendly, Item.HACKLOR_RAGE);
        float active = rage.Cooldown;
        Assert.Same(rage, _f.Friendly.GetSpell(Item.HACKLOR_RAGE));
        Assert.Equal(1f, rage.GetCooldownRatioRemaining()); // not yet stepped: full, not finished

        _f.Run(1f / 60f);
        Assert.True(rage.HasStarted);
        // One frame has already run; taking it off brings the total to exactly half the active
        // time, hence the ratio of 0.5.
        _f.Run(active / 2f - 1f / 60f);
        Assert.Equal(0.5f, rage.GetCooldownRatioRemaining(), 2);
        Assert.True(_f.Friendly.IsSpellActive(Item.HACKLOR_RAGE));

        _f.Run(active / 2f + 0.1f);
        Assert.True(rage.IsDestroyed);
        Assert.False(_f.Friendly.IsSpellActive(Item.HACKLOR_RAGE));
        Assert.Null(_f.Friendly.GetSpell(Item.HACKLOR_RAGE));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_spell_without_active_time_reads_done_not_a_number_and_ends_on_its_first_frame(float cooldown)
    {
        // Planted by hand because the case needs an active time that the content templates, all
        // above zero, do not have.
        var s = Casting.Plant<DormantSpell>(_f.Friendly, Item.HEAL, cooldown);
        // Before its first step a spell reads full whatever its active time, even when that is
        // zero, negative or not a number.
        Assert.Equal(1f, s.GetCooldownRatioRemaining());
        _f.Run(1f / 60f);
        // A plain division would give NaN for 0 / 0 or for a NaN active time; the ratio must read
        // 0, as for a finished spell.
        Assert.Equal(0f, s.GetCooldownRatioRemaining());
        _f.Run(1f / 60f);
        Assert.False(_f.Friendly.IsSpellActive(Item.HEAL));
    }

    [Fact]
    public void A_second_cast_of_an_item_keeps_its_entry_when_the_first_ends()
    {
        var first = Casting.Cast<MinerGoldRush>(_f.Friendly, Item.MINER_GOLD_RUSH);
        _f.Run(1f);
        var second = Casting.Cast<MinerGoldRush>(_f.Friendly, Item.MINER_GOLD_RUSH);
        // The table holds one spell per item, and the later cast takes the entry over.
        Assert.Same(second, _f.Friendly.GetSpell(Item.MINER_GOLD_RUSH));

        // The second cast came one second after the first. With an active time of C, this run ends
        // at C + 0.5 from the first cast: the first is over and the second has half a second left.
        // The first one's end must not clear an entry that is no longer its own. The later 1.5
        // seconds reach C + 2, past the second's end at C + 1.
        _f.Run(first.Cooldown - 0.5f);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Same(second, _f.Friendly.GetSpell(Item.MINER_GOLD_RUSH));

        _f.Run(1.5f);
        Assert.False(_f.Friendly.IsSpellActive(Item.MINER_GOLD_RUSH));
    }

    /// <summary>
    /// Names the single skin bonus a case switches on; None leaves all four off.
    /// </summary>
    public enum Flag { None, Rage, Madness, Hustle, Magic }

    [Theory]
    [InlineData(Item.HACKLOR_RAGE, Flag.Rage, 2f)]
    [InlineData(Item.HACKLOR_RAGE, Flag.Hustle, 1f)]
    [InlineData(Item.HACKLOR_RAGE, Flag.None, 1f)]
    [InlineData(Item.PIKEHOLT_MADNESS, Flag.Madness, 2f)]
    [InlineData(Item.PIKEHOLT_MADNESS, Flag.Rage, 1f)]
    [InlineData(Item.MINER_GOLD_RUSH, Flag.Hustle, 2f)]
    [InlineData(Item.MINER_GOLD_RUSH, Flag.Magic, 1f)]
    [InlineData(Item.TRAINING_HASTE, Flag.Hustle, 2f)]
    [InlineData(Item.TRAINING_HASTE, Flag.Rage, 1f)]
    public void The_statue_skins_flag_doubles_its_kinds_active_time_but_never_a_templates(Item item, Flag flag, float factor)
    {
        var skin = new StatueSkin
        {
            hasHacklorRageBonus = flag == Flag.Rage,
            hasPikeholtMadnessBonus = flag == Flag.Madness,
            hasMinerHustleAndTrainingHasteBonus = flag == Flag.Hustle,
            hasMagicSpellsBonus = flag == Flag.Magic,
        };
        // The skin is in place before the cast, and the template is read after it, to show that
        // its own time stays plain.
        _f.Friendly.statueSkin = skin;
        var template = AssetCache.GetSpellTemplate(item)!;
        float plain = template.Cooldown;

        var spell = Spell.CastFromTemplate(template, _f.Friendly)!;

        Assert.Equal(plain * factor, spell.Cooldown);
        Assert.Equal(plain, template.Cooldown); // a template has no army, whatever the army's skin
        _f.Run(plain);
        // After the plain time has run, a doubled spell has used half of its time, while one
        // without the bonus has nothing left.
        Assert.Equal(factor > 1f ? 0.5f : 0f, spell.GetCooldownRatioRemaining(), 2);
    }

    /// <summary>
    /// What the army holds when the cast is asked for. Each case sets up one condition, so a
    /// refusal points to a single cause.
    /// </summary>
    public enum Army { Empty, Miner, DeadMiner, Sword, SwordGeneralOnly, Spear, GoldenSpearOnly, NoStatue, AlreadyActive }

    [Theory]
    [InlineData(Item.MINER_GOLD_RUSH, Army.Miner, true)]
    [InlineData(Item.MINER_GOLD_RUSH, Army.DeadMiner, false)]
    [InlineData(Item.MINER_GOLD_RUSH, Army.Empty, false)]
    [InlineData(Item.MINER_GOLD_RUSH, Army.AlreadyActive, false)]
    [InlineData(Item.HACKLOR_RAGE, Army.Sword, true)]
    [InlineData(Item.HACKLOR_RAGE, Army.SwordGeneralOnly, false)]
    [InlineData(Item.PIKEHOLT_MADNESS, Army.Spear, true)]
    [InlineData(Item.PIKEHOLT_MADNESS, Army.GoldenSpearOnly, false)]
    [InlineData(Item.STATUE_TURRET, Army.Empty, true)]
    [InlineData(Item.STATUE_TURRET, Army.NoStatue, false)]
    [InlineData(Item.TRAINING_HASTE, Army.Empty, true)]
    [InlineData(Item.TRAINING_HASTE, Army.AlreadyActive, false)]
    [InlineData(Item.LIGHTNING_STORM, Army.Empty, true)] // even with no enemy to strike
    public void May_cast_needs_the_kind_or_statue_the_item_works_on_and_no_active_spell_of_it(Item item, Army army, bool may)
    {
        var team = _f.Friendly;
        switch (army)
        {
            case Army.Miner: _f.Build(team, Unit.Type.MINER, 0f, 1f); break;
            // The miner is built as usual and only its health is set to zero, so a unit's presence
            // alone must not be enough.
            case Army.DeadMiner: _f.Build(team, Unit.Type.MINER, 0f, 1f).health = 0f; break;
            case Army.Sword: _f.Build(team, Unit.Type.HACKLOR, 0f, 1f); break;
            case Army.SwordGeneralOnly: _f.Build(team, Unit.Type.HACKLOR_GENERAL, 0f, 1f); break;
            case Army.Spear: _f.Build(team, Unit.Type.PIKEHOLT, 0f, 1f); break;
            case Army.GoldenSpearOnly: _f.Build(team, Unit.Type.PIKEHOLT_GOLD, 0f, 1f); break;
            case Army.NoStatue: team.statue = null; break;
            case Army.AlreadyActive:
                // The miner meets the gold rush's need for a unit, leaving the active spell as the
                // only ground for refusal.
                _f.Build(team, Unit.Type.MINER, 0f, 1f);
                // Any kind of spell will do here: what blocks the cast is the entry under the
                // item, not the class of the spell in it.
                Casting.Plant<DormantSpell>(team, item);
                break;
        }
        Assert.Equal(may, Spell.MayCast(item, team));
    }

    /// <summary>
    /// How the army's front unit stands: missing, without a target, or with a foe just inside or
    /// exactly at a distance of ten.
    /// </summary>
    public enum Front { None, NoTarget, Near, AtTen }

    [Theory]
    [InlineData(Item.HACKLOR_RAGE, Team.Stance.ATTACK, Unit.Type.HACKLOR, Front.Near, true)]
    [InlineData(Item.HACKLOR_RAGE, Team.Stance.ATTACK, Unit.Type.HACKLOR, Front.AtTen, false)]
    [InlineData(Item.HACKLOR_RAGE, Team.Stance.ATTACK, Unit.Type.HACKLOR, Front.NoTarget, false)]
    [InlineData(Item.HACKLOR_RAGE, Team.Stance.ATTACK, Unit.Type.HACKLOR, Front.None, false)]
    [InlineData(Item.HACKLOR_RAGE, Team.Stance.DEFEND, Unit.Type.HACKLOR, Front.Near, false)]
    [InlineData(Item.HACKLOR_RAGE, Team.Stance.ATTACK, Unit.Type.PIKEHOLT, Front.Near, false)]
    [InlineData(Item.PIKEHOLT_MADNESS, Team.Stance.ATTACK, Unit.Type.PIKEHOLT, Front.Near, true)]
    [InlineData(Item.PIKEHOLT_MADNESS, Team.Stance.ATTACK, Unit.Type.HACKLOR, Front.Near, false)]
    [InlineData(Item.MINER_GOLD_RUSH, Team.Stance.DEFEND, Unit.Type.MINER, Front.None, true)]
    [InlineData(Item.MINER_GOLD_RUSH, Team.Stance.ATTACK, Unit.Type.MINER, Front.None, true)]
    [InlineData(Item.MINER_GOLD_RUSH, Team.Stance.GARRISON, Unit.Type.MINER, Front.None, false)]
    [InlineData(Item.MINER_GOLD_RUSH, Team.Stance.DEFEND, Unit.Type.HACKLOR, Front.None, false)]
    [InlineData(Item.TRAINING_HASTE, Team.Stance.GARRISON, Unit.Type.HACKLOR, Front.None, true)]
    public void The_computer_casts_a_boost_only_where_it_pays(Item item, Team.Stance stance, Unit.Type kind, Front front, bool cast)
    {
        var team = _f.Enemy;
        team.stance = stance;
        var unit = _f.Build(team, kind, 10f, -1f);
        // With None the unit is still in the army but not named as its front, which stops the rage
        // yet not the gold rush.
        team.mostForwardUnit = front == Front.None ? null : unit;
        if (front is Front.Near or Front.AtTen)
        {
            // The unit stands at x = 10, so a foe at 0.1 is 9.9 away and allows the cast, while
            // one at 0 is exactly 10 away and does not: the limit itself is outside.
            var foe = _f.Build(_f.Friendly, Unit.Type.HACKLOR, front == Front.Near ? 0.1f : 0f, 1f);
            unit.ai!.target = foe;
        }
        // The template is asked directly and nothing is cast, so the answer depends only on the
        // army set up above.
        Assert.Equal(cast, AssetCache.GetSpellTemplate(item)!.AiShouldCast(team));
    }
}
