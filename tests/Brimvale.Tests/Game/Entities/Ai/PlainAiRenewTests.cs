using System.Numerics;
using System.Reflection;
using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>
/// A unit keeps one plain AI object across its lives and starts it over at each: started over, whatever the last
/// life left in it, it must be exactly what a new one would be after the same random draws, in every field (a field
/// added to the AI and not started over fails here).
/// </summary>
public sealed class PlainAiRenewTests
{
    private static readonly FieldInfo[] Fields = typeof(Brimvale.Game.Entities.Ai.Ai)
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => f.Name != nameof(Brimvale.Game.Entities.Ai.Ai.unit)).ToArray();

    // Every field away from what the constructor leaves, as a finished life might.
    private static void Scramble(Brimvale.Game.Entities.Ai.Ai ai, Unit other)
    {
        foreach (var f in Fields)
        {
            object? v = f.FieldType switch
            {
                var t when t == typeof(bool) => !(bool)f.GetValue(ai)!,
                var t when t == typeof(int) => 7,
                var t when t == typeof(float) => 9.5f,
                var t when t == typeof(Vector2) => new Vector2(5f, -5f),
                var t when t == typeof(Vector3) => new Vector3(5f, -5f, 2f),
                var t when t == typeof(Unit) => other,
                var t => throw new InvalidOperationException($"the test does not know how to change a {t.Name} field ({f.Name})"),
            };
            f.SetValue(ai, v);
        }
    }

    [Fact]
    public void A_plain_ai_started_over_is_a_new_one_in_every_field_after_the_same_random_draws()
    {
        object?[] Fresh()
        {
            using var rt = new Runtime(seed: 5);
            var unit = new GameObject("A").AddComponent<Unit>();
            _ = new Brimvale.Game.Entities.Ai.Ai(unit); // the last life's draws
            var fresh = new Brimvale.Game.Entities.Ai.Ai(unit);
            return Fields.Select(f => f.GetValue(fresh)).ToArray();
        }

        object?[] Renewed()
        {
            using var rt = new Runtime(seed: 5);
            var unit = new GameObject("A").AddComponent<Unit>();
            var ai = new Brimvale.Game.Entities.Ai.Ai(unit);
            Scramble(ai, new GameObject("B").AddComponent<Unit>());
            ai.Renew();
            return Fields.Select(f => f.GetValue(ai)).ToArray();
        }

        var expected = Fresh();
        var actual = Renewed();
        for (int i = 0; i < Fields.Length; i++) Assert.True(Equals(expected[i], actual[i]), $"{Fields[i].Name}: {actual[i]} instead of {expected[i]}");
    }

    [Fact]
    public void A_plain_ai_made_ahead_draws_nothing_and_started_is_a_new_one_after_the_same_draws()
    {
        object?[] Values(Brimvale.Game.Entities.Ai.Ai ai) => Fields.Select(f => f.GetValue(ai)).ToArray();
        object?[] expected, actual;
        using (var rt = new Runtime(seed: 5))
            expected = Values(new Brimvale.Game.Entities.Ai.Ai(new GameObject("A").AddComponent<Unit>()));
        using (var rt = new Runtime(seed: 5))
        {
            var ahead = Brimvale.Game.Entities.Ai.Ai.Ahead(new GameObject("A").AddComponent<Unit>());
            ahead.Renew();
            actual = Values(ahead);
        }
        for (int i = 0; i < Fields.Length; i++) Assert.True(Equals(expected[i], actual[i]), $"{Fields[i].Name}: {actual[i]} instead of {expected[i]}");
    }
}
