using System.Numerics;
using System.Reflection;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>
/// A unit keeps its kind's AI object across its lives and starts it over at each, as it does the plain AI: started
/// over, whatever the last life left in it, each kind's AI must be exactly a new one, in every field of its class
/// and of the plain AI, after the same random draws, and leave the battle's generator where a new one leaves it
/// (the next draw is the same). Made ahead of the first life it draws nothing. A field added to a kind's AI and not
/// started over fails here, and so does an AI class missing from the table.
/// </summary>
public sealed class KindAiRenewTests
{
    // An AI class, the unit component it drives, how a life makes a new one and how a unit readied ahead makes one.
    public sealed record Kind(Type AiType, Func<GameObject, Unit> AddUnit, Func<Unit, Brimvale.Game.Entities.Ai.Ai> Make,
        Func<Unit, Brimvale.Game.Entities.Ai.Ai>? Ahead)
    {
        public override string ToString() => AiType.Name;
    }

    private static readonly Kind[] Table =
    [
        new(typeof(Brimvale.Game.Entities.Ai.Ai), g => g.AddComponent<Unit>(), u => new Brimvale.Game.Entities.Ai.Ai(u), Brimvale.Game.Entities.Ai.Ai.Ahead),
        new(typeof(HacklorAi), g => g.AddComponent<Hacklor>(), u => new HacklorAi(u), HacklorAi.Ahead),
        new(typeof(ArcherAi), g => g.AddComponent<Archer>(), u => new ArcherAi(u), ArcherAi.Ahead),
        new(typeof(PikeholtAi), g => g.AddComponent<Pikeholt>(), u => new PikeholtAi(u), PikeholtAi.Ahead),
        new(typeof(MinerAi), g => g.AddComponent<Miner>(), u => new MinerAi((Miner)u), u => MinerAi.Ahead((Miner)u)),
        new(typeof(GiantAi), g => g.AddComponent<Giant>(), u => new GiantAi(u), GiantAi.Ahead),
        new(typeof(SorcelusAi), g => g.AddComponent<Sorcelus>(), u => new SorcelusAi(u), SorcelusAi.Ahead),
        new(typeof(MendraAi), g => g.AddComponent<Mendra>(), u => new MendraAi(u), MendraAi.Ahead),
        new(typeof(ZombieAi), g => g.AddComponent<Zombie>(), u => new ZombieAi(u), ZombieAi.Ahead),
        // one per battle, never readied ahead
        new(typeof(StatueAi), g => g.AddComponent<Statue>(), u => new StatueAi((Statue)u), null),
        new(typeof(BarricadeAi), g => g.AddComponent<Barricade>(), u => new BarricadeAi((Barricade)u), null),
    ];

    public static TheoryData<Kind> Kinds() => new(Table);

    public static TheoryData<Kind> KindsMadeAhead() => new(Table.Where(k => k.Ahead != null));

    // Every instance field of the class and its bases up to the plain AI, but the unit it drives.
    private static FieldInfo[] Fields(Type t)
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.Where(f => f.Name != nameof(Brimvale.Game.Entities.Ai.Ai.unit)).ToArray();
    }

    // A unit as a life finds it: its body taken when it was wired.
    private static Unit NewUnit(Kind kind, string name)
    {
        var go = new GameObject(name);
        var unit = kind.AddUnit(go);
        unit.rigidbody2d = go.AddComponent<Rigidbody2D>();
        return unit;
    }

    // Every field that a life may change away from what the constructor left, as a finished life might leave it
    // (the read-only ones are the unit's own and cannot change).
    private static void Scramble(Brimvale.Game.Entities.Ai.Ai ai, GameObject elsewhere)
    {
        foreach (var f in Fields(ai.GetType()))
        {
            if (f.IsInitOnly) continue;
            object? v = f.FieldType switch
            {
                var t when t == typeof(bool) => !(bool)f.GetValue(ai)!,
                var t when t == typeof(int) => 7,
                var t when t == typeof(uint) => 7u,
                var t when t == typeof(ulong) => 9ul,
                var t when t == typeof(float) => 9.5f,
                var t when t == typeof(Vector2) => new Vector2(5f, -5f),
                var t when t == typeof(Vector3) => new Vector3(5f, -5f, 2f),
                var t when t == typeof(Unit) => elsewhere.GetComponent<Unit>(),
                var t when t == typeof(Rigidbody2D) => elsewhere.GetComponent<Rigidbody2D>(),
                var t when t == typeof(Mine) => elsewhere.GetComponent<Mine>(),
                var t when t == typeof(string[]) => new[] { "Elsewhere" },
                var t => throw new InvalidOperationException($"the test does not know how to change a {t.Name} field ({f.Name})"),
            };
            Assert.NotNull(v);
            f.SetValue(ai, v);
        }
    }

    private static GameObject Elsewhere()
    {
        var go = new GameObject("Elsewhere");
        go.AddComponent<Unit>();
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<Mine>();
        return go;
    }

    // The fields' values, references named by what they are to the AI's unit (the two runs have their own objects),
    // then the battle generator's next draw.
    private static object?[] Values(Brimvale.Game.Entities.Ai.Ai ai)
    {
        object? Named(object? v) => v switch
        {
            null => null,
            _ when ReferenceEquals(v, ai.unit) => "the unit",
            _ when ReferenceEquals(v, ai.unit.rigidbody2d) => "the unit's body",
            Component c => $"another {c.GetType().Name}",
            _ => v,
        };
        return Fields(ai.GetType()).Select(f => Named(f.GetValue(ai))).Append(Brimvale.Engine.Random.Value).ToArray();
    }

    private static void AssertSame(Kind kind, object?[] expected, object?[] actual)
    {
        var fields = Fields(kind.AiType);
        for (int i = 0; i < fields.Length; i++)
            Assert.True(Equals(expected[i], actual[i]), $"{kind}.{fields[i].Name}: {actual[i]} instead of {expected[i]}");
        Assert.True(Equals(expected[^1], actual[^1]), $"{kind}: the next random draw is {actual[^1]} instead of {expected[^1]}: not the same draws");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kinds_ai_started_over_is_a_new_one_in_every_field_after_the_same_random_draws(Kind kind)
    {
        object?[] expected, actual;
        using (var rt = new Runtime(seed: 5))
        {
            var unit = NewUnit(kind, "A");
            _ = kind.Make(unit); // the last life's draws
            var fresh = kind.Make(unit);
            Assert.IsType(kind.AiType, fresh);
            expected = Values(fresh);
        }
        using (var rt = new Runtime(seed: 5))
        {
            var unit = NewUnit(kind, "A");
            var ai = kind.Make(unit);
            Scramble(ai, Elsewhere());
            ai.Renew();
            actual = Values(ai);
        }
        AssertSame(kind, expected, actual);
    }

    [Theory]
    [MemberData(nameof(KindsMadeAhead))]
    public void A_kinds_ai_made_ahead_draws_nothing_and_started_is_a_new_one_after_the_same_draws(Kind kind)
    {
        object?[] expected, actual;
        using (var rt = new Runtime(seed: 5))
            expected = Values(kind.Make(NewUnit(kind, "A")));
        using (var rt = new Runtime(seed: 5))
        {
            var ahead = kind.Ahead!(NewUnit(kind, "A"));
            Assert.IsType(kind.AiType, ahead);
            ahead.Renew();
            actual = Values(ahead);
        }
        AssertSame(kind, expected, actual);
    }

    [Fact]
    public void Every_ai_class_of_the_game_is_in_the_table()
    {
        var all = typeof(Brimvale.Game.Entities.Ai.Ai).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Brimvale.Game.Entities.Ai.Ai).IsAssignableFrom(t)).OrderBy(t => t.Name);
        Assert.Equal(all.Select(t => t.Name), Table.Select(k => k.AiType).OrderBy(t => t.Name).Select(t => t.Name));
    }
}
