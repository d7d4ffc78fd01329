using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Spells;

/// <summary>Spells for tests: cast from the content templates as the game casts them, or made by hand for kinds not cast yet.</summary>
internal static class Casting
{
    /// <summary>The item's spell made from its template and entered for <paramref name="team"/>.</summary>
    public static T Cast<T>(Team team, Item item) where T : Spell
    {
        var template = AssetCache.GetSpellTemplate(item) ?? throw new InvalidOperationException($"no spell template for {item}");
        return Assert.IsType<T>(Spell.CastFromTemplate(template, team));
    }

    /// <summary>A spell of kind <typeparamref name="T"/> for <paramref name="item"/> made by hand and entered for <paramref name="team"/>.</summary>
    public static T Plant<T>(Team team, Item item, float cooldown = 10f) where T : Spell, new()
    {
        var s = new GameObject(item.ToString()).AddComponent<T>();
        s.item = item;
        SetCooldown(s, cooldown);
        s.Init(team);
        return s;
    }

    /// <summary>Writes a spell's template active time.</summary>
    public static void SetCooldown(Spell s, float cooldown) =>
        typeof(Spell).GetField("cooldown", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(s, cooldown);
}
