using Brimvale.Engine;

namespace Brimvale.Game.Entities;

public partial class Unit : IContentChecked
{
    /// <summary>
    /// Refuses a template whose stats no battle can use: a negative health or maximum health (the unit
    /// would be born dead), a negative cost (buying it would pay the player) or a negative build time.
    /// </summary>
    public virtual void CheckContent(string where)
    {
        if (!float.IsFinite(health) || health < 0f) throw new ContentException($"{where}.health: {health} is not a health (0 or more)");
        if (!float.IsFinite(maxHealth) || maxHealth < 0f) throw new ContentException($"{where}.maxHealth: {maxHealth} is not a health (0 or more)");
        if (cost < 0) throw new ContentException($"{where}.cost: {cost} is below 0; a unit cannot pay for being bought");
        if (buildTime < 0) throw new ContentException($"{where}.buildTime: {buildTime} is below 0");
    }
}
