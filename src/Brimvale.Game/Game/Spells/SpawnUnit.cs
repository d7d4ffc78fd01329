using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// Brings one unit of <see cref="unitToSpawn"/> into the casting army at its first step (two with the
/// matching statue-skin bonus), through the army's ordinary build, counted in its population.
/// </summary>
public class SpawnUnit : Spell
{
    /// <summary>The kind summoned.</summary>
    public Unit.Type unitToSpawn = Unit.Type.MENDRA;

    /// <summary>Whether the player may take direct control of the summoned units.</summary>
    public bool isSelectable = true;

    /// <summary>Sound names; one is played at random on the cast.</summary>
    public string[] spawnSound = [];

    /// <summary>The level overrides the units are built with; none for none.</summary>
    public Level.UnitOverrides? overrides;

    /// <summary>The units the cast brought, in the order they were made.</summary>
    [NonSerialized] public readonly List<Unit> spawned = new();

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        if (HasExtraUnitBonus()) MakeOne();
        MakeOne();
        if (spawnSound.Length > 0) SoundManager.PlaySoundUserInterface(spawnSound[Random.Range(0, spawnSound.Length)], 1f);
    }

    /// <summary>
    /// Whether the army's statue skin brings a second unit: the undead bonus for the undead kinds it raises;
    /// otherwise the golden bonus for golden units or the healer bonus for healers.
    /// </summary>
    public bool HasExtraUnitBonus()
    {
        var skin = Team?.statueSkin;
        if (skin == null) return false;
        if (skin.hasDeadUnitsBonus && unitToSpawn is Unit.Type.ZOMBIE or Unit.Type.ZOMBIE_THROWER or Unit.Type.ZOMBIE_RUNNER
                or Unit.Type.ZOMBIE_STONE_GIANT)
            return true;
        return (skin.hasGoldenUnitsBonus && unitToSpawn is Unit.Type.ARCHER_GOLDEN or Unit.Type.PIKEHOLT_GOLD)
               || (skin.hasMendraUnitsBonus && unitToSpawn == Unit.Type.MENDRA);
    }

    private void MakeOne()
    {
        var unit = Team?.BuildUnit(unitToSpawn, true, null, overrides);
        if (unit == null) return;
        unit.isSelectable = isSelectable;
        spawned.Add(unit);
    }
}
