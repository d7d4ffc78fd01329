using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Store;

namespace Brimvale.Game.Entities;

// Units entering and leaving the army.
public partial class Team
{
    /// <summary>
    /// Puts one unit of the kind on the field at once: taken from the pools, added to its formation group
    /// (unless <paramref name="group"/> always attacks), placed near the castle, dressed, readied for this
    /// army, given its first waypoint and serial number, counted, and given the level's overrides.
    /// <paramref name="group"/> and <paramref name="unitOverridesFromSpawnGroup"/> may be none. Returns none,
    /// logged, when the pools cannot serve the kind or serve an object without a unit component.
    /// </summary>
    /// <param name="includePopulation">Charge the unit's population now; false for queued purchases, which paid it.</param>
    public Unit? BuildUnit(Unit.Type unitType, bool includePopulation, Level.SpawnGroup? group,
        Level.UnitOverrides? unitOverridesFromSpawnGroup)
    {
        var go = Pools.GetUnit(unitType);
        if (go == null)
        {
            Log.Error($"Team: no pooled {unitType} to build");
            return null;
        }
        // The component is checked before anything touches it, so a broken template is logged rather than
        // failing on its first use; the object goes back to its pool.
        var unit = go.GetComponent<Unit>();
        if (unit == null)
        {
            Log.Error($"Team: pooled object \"{go.Name}\" has no unit component");
            go.SetActive(false);
            return null;
        }
        unit.SetSkin(null, -1);

        units.Add(unit);
        bool alwaysAttacks = group is { doesAlwaysAttack: true };
        if (!alwaysAttacks) formations[unit.formationGroup].Add(unit);

        var p = Random.InsideUnitCircle;
        float spawnOffset = Exists.Alive(Level.Instance) ? Level.Instance!.spawnXOffset : 0f;
        float x = castle.Transform.Position.X + spawnOffset * direction - 0.5f * direction + 2f * p.X;
        float y = (BattlefieldPresenter.BattlefieldTop + BattlefieldPresenter.BattlefieldBottom) * 0.5f + 2f * p.Y;
        unit.transform.Position = new Vector3(x, y, 0f);

        var figure = unit.skeletonAnimation;
        if (figure != null && figure.HasSkeleton)
        {
            figure.Skeleton.SetSlotsToSetupPose();
            string skinName = !IsFriendlyArmy && !string.IsNullOrEmpty(unit.enemySkin) ? unit.enemySkin : unit.skin;
            if (!string.IsNullOrEmpty(skinName) && !figure.Skeleton.SetSkin(skinName))
                Log.Warning($"Team: skeleton of \"{go.Name}\" has no skin \"{skinName}\"");
        }

        if (unitOverridesFromSpawnGroup != null && unit is Zombie zombie) zombie.isRiser |= unitOverridesFromSpawnGroup.shouldRise;

        if (unitOverridesFromSpawnGroup != null)
        {
            if (unitOverridesFromSpawnGroup.skin != null)
                unit.SetSkin(unitOverridesFromSpawnGroup.skin, DetermineSkinLevel(unitOverridesFromSpawnGroup));
        }
        else
        {
            foreach (var o in teamVariables.customUnits)
                if (o != null && o.unit == unitType && o.skin != null) unit.SetSkin(o.skin, DetermineSkinLevel(o));
        }

        unit.Init(this);
        unit.doesAlwaysAttack = group?.doesAlwaysAttack ?? false;
        unit.doesAlwaysAttackStatue = group?.doesAlwaysAttackStatue ?? false;

        var at = unit.transform.Position;
        unit.ai?.SetWaypoint(at.X + 3f * direction, at.Y);

        unit.id = UnitId++;
        // PERF: only a name that still says "Clone" (a member's first life) takes the id; later lives make no text
        if (go.Name.Contains("Clone", StringComparison.Ordinal))
            go.Name = go.Name.Replace("Clone", unit.id.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

        SortUnitsByType();
        UpdateFormation();

        if (includePopulation) Population = population + unit.population;
        if (ShouldCountAsMilitaryPopulation(unit.type)) militaryPopulation += unit.population;

        unit.customAttackSpeedModifier = 1f;
        unit.SetScaleModifier(1f);
        unit.runOverrideModifier = 1f;
        unit.isAbleToUseAbilities = true;
        unit.isBoss = false;
        unit.ShouldTeamLoseIfThisUnitDies = false;

        SetupOverrides(unitType, unitOverridesFromSpawnGroup, unit);
        unit.UpdateBattleFieldScale();

        if (IsFriendlyArmy)
        {
            int n = NumberOfUnitsOfType(unit.type);
            if (unit.type == Unit.Type.ARCHER && n == 12) AchievementsData.Unlock(AchievementsData.AchievementType.ARCHER_CLAN);
            else if (unit.type == Unit.Type.PIKEHOLT && n == 8) AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);
            else if (unit.type == Unit.Type.MINER && n == 8) AchievementsData.Unlock(AchievementsData.AchievementType.EIGHT_MINERS);
        }
        return unit;
    }

    /// <summary>
    /// Takes a unit out of the army: out of its list and formation group, the army re-forms, its
    /// population is given back and one more unit counts as lost.
    /// </summary>
    public void RemoveUnit(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        units.Remove(unit);
        formations[unit.formationGroup].Remove(unit);
        UpdateFormation();
        Population = population - unit.population;
        if (ShouldCountAsMilitaryPopulation(unit.type)) militaryPopulation -= unit.population;
        unitsLost++;
    }

    /// <summary>The override's skin upgrade level for the campaign difficulty; -1 on a harder difficulty falls back to the normal level.</summary>
    public static int DetermineSkinLevel(Level.UnitOverrides overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        if (CampaignData.difficulty == CampaignData.DIFFICULTY.INSANE && overrides.skinUpgradeLevelInsane != -1)
            return overrides.skinUpgradeLevelInsane;
        if (CampaignData.difficulty == CampaignData.DIFFICULTY.HARD && overrides.skinUpgradeLevelHard != -1)
            return overrides.skinUpgradeLevelHard;
        return overrides.skinUpgradeLevel;
    }

    /// <summary>
    /// The level's changes to a newly built unit: the spawn group's overrides when given; otherwise every
    /// matching record of this side's level description, the friendly army first putting scale, health
    /// and damage back to plain.
    /// </summary>
    public void SetupOverrides(Unit.Type unitType, Level.UnitOverrides? overrides, Unit unit)
    {
        if (overrides != null)
        {
            SetOverridesForUnit(unit, overrides);
            return;
        }
        if (IsFriendlyArmy)
        {
            unit.SetScaleModifier(1f);
            unit.healthMutliplier = 1f;
            unit.damageMultiplier = 1f;
            unit.health = unit.MaxHealth;
        }
        foreach (var o in teamVariables.customUnits)
            if (o != null && o.unit == unitType) SetOverridesForUnit(unit, o);
    }

    /// <summary>Applies one override record to a unit; zero factors leave the unit's own values.</summary>
    public static void SetOverridesForUnit(Unit unit, Level.UnitOverrides o)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(o);
        unit.SetScaleModifier(o.scaleModifier);
        if (o.runOverrideModifier != 0f) unit.runOverrideModifier = o.runOverrideModifier;
        unit.SetMultipliers(o);
        unit.isAbleToUseAbilities = o.isAbleToUseAbilities;
        unit.isBoss = o.isBoss;
        unit.ShouldTeamLoseIfThisUnitDies = o.teamLosesIfThisOverrideTypeDies;
        if (o.attackSpeedModifier != 0f) unit.customAttackSpeedModifier = o.attackSpeedModifier;
        unit.canNotBeStunned = o.canNotBeStunned;
        if (o.skin != null) unit.SetSkin(o.skin, DetermineSkinLevel(o));
        unit.SetCustomSlots(unit.skeletonAnimation, o);
        if (unit is Miner miner) miner.SetMiningOverrides(o.minerBagSizeMultiplier, o.minerMiningRateMultiplier);
    }
}
