using Brimvale.Engine;

namespace Brimvale.Game.Entities;

public partial class Unit : IContentChecked
{
    /// <summary>
    /// Refuses a template whose stats no battle can use: a negative health or maximum health (the unit
    /// would be born dead), a negative cost (buying it would pay the player), build time or population,
    /// and a negative height, force or drag.
    /// </summary>
    public virtual void CheckContent(string where)
    {
        if (!float.IsFinite(health) || health < 0f) throw new ContentException($"{where}.health: {health} is not a health (0 or more)");
        if (!float.IsFinite(maxHealth) || maxHealth < 0f) throw new ContentException($"{where}.maxHealth: {maxHealth} is not a health (0 or more)");
        if (cost < 0) throw new ContentException($"{where}.cost: {cost} is below 0; a unit cannot pay for being bought");
        if (buildTime < 0) throw new ContentException($"{where}.buildTime: {buildTime} is below 0");
        if (population < 0) throw new ContentException($"{where}.population: {population} is below 0");
        // Forces and drags work as sizes: a negative one flips the unit's pushes or makes its limits cross.
        foreach (var (field, value) in new[]
                 {
                     (nameof(height), height), (nameof(runPower), runPower), (nameof(attackPushPower), attackPushPower),
                     (nameof(stoppingDrag), stoppingDrag), (nameof(runningDrag), runningDrag),
                     (nameof(blockingDrag), blockingDrag), (nameof(staticDrag), staticDrag),
                 })
            if (!float.IsFinite(value) || value < 0f) throw new ContentException($"{where}.{field}: {value} is below 0");
    }
}
