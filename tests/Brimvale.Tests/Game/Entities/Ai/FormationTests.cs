using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>
/// Slot lists written as space-separated tokens: a type letter (H sword, P spear, A archer, G giant,
/// M miner, K king), a label, then optionally "@x" for the unit's x and "!" for a unit with no army.
/// </summary>
public sealed class FormationTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    private static Team MakeTeam(int direction) =>
        new(new GameObject("Castle"), new GameObject("Wall"), direction, null, new Level.TeamVariables(), null);

    private static Unit MakeUnit(string token, Team? team)
    {
        var type = token[0] switch
        {
            'H' => Unit.Type.HACKLOR,
            'P' => Unit.Type.PIKEHOLT,
            'A' => Unit.Type.ARCHER,
            'G' => Unit.Type.GIANT,
            'M' => Unit.Type.MINER,
            'K' => Unit.Type.KING,
            _ => throw new ArgumentException(token),
        };
        bool noArmy = token.EndsWith('!');
        var body = token.TrimEnd('!');
        int at = body.IndexOf('@');
        var label = at < 0 ? body : body[..at];
        float x = at < 0 ? 0f : float.Parse(body[(at + 1)..], CultureInfo.InvariantCulture);
        var go = new GameObject(label);
        var u = go.AddComponent<Unit>();
        u.type = type;
        u.templateType = type;
        u.Team = noArmy ? null : team;
        go.Transform.Position = new Vector3(x, 0f, 0f);
        return u;
    }

    private static Formation Layout(string slots, Team? team = null)
    {
        var f = new Formation();
        foreach (var t in slots.Split(' ', StringSplitOptions.RemoveEmptyEntries)) f.units.Add(MakeUnit(t, team));
        return f;
    }

    private static string Labels(Formation f) => string.Join(" ", f.units.Select(u => u.name));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    public void Columns_hold_four_slots_each(int units, int columns)
    {
        var f = Layout(string.Join(" ", Enumerable.Range(0, units).Select(i => "H" + i)));
        Assert.Equal(columns, f.FormationCols());
    }

    [Theory]
    // into an empty group
    [InlineData("", "G1", "G1")]
    // ranks before all: slot 0, the row-0 chain moves one column back, the last one into the last slot
    [InlineData("H1 H2 H3 H4 H5 H6", "G1", "G1 H2 H3 H4 H1 H6 H5")]
    [InlineData("H0 H1 H2 H3 H4 H5 H6 H7 H8 H9", "G1", "G1 H1 H2 H3 H0 H5 H6 H7 H4 H9 H8")]
    // ranks after all, or the same as all: stays at the end
    [InlineData("H1 H2 H3 H4 H5 H6", "M1", "H1 H2 H3 H4 H5 H6 M1")]
    [InlineData("H1 H2 H3 H4 H5 H6", "H7", "H1 H2 H3 H4 H5 H6 H7")]
    // before the first later-ranked unit, after the equal ones
    [InlineData("P1 P2 H1 H2 H3", "P3", "P1 P2 P3 H2 H3 H1")]
    // a type missing from the formation order ranks before every listed one
    [InlineData("H1 H2", "K1", "K1 H2 H1")]
    public void Add_ripples_displaced_units_one_column_back(string slots, string added, string expected)
    {
        var team = MakeTeam(1);
        var f = Layout(slots, team);
        f.Add(MakeUnit(added, team));
        Assert.Equal(expected, Labels(f));
    }

    [Theory]
    // the rest of the row closes up, then the gap leaves the list and later slots move up one
    [InlineData("H0 H1 H2 H3 H4 H5 H6 H7 H8", "H1", "H0 H5 H2 H3 H4 H6 H7 H8")]
    [InlineData("H0 H1 H2 H3 H4 H5 H6 H7 H8", "H0", "H4 H1 H2 H3 H8 H5 H6 H7")]
    [InlineData("H0 H1 H2 H3 H4 H5 H6 H7 H8", "H8", "H0 H1 H2 H3 H4 H5 H6 H7")]
    [InlineData("H0", "H0", "")]
    public void Remove_closes_up_the_row_then_the_list(string slots, string removed, string expected)
    {
        var f = Layout(slots, MakeTeam(1));
        f.Remove(f.units.Single(u => u.name == removed));
        Assert.Equal(expected, Labels(f));
    }

    [Fact]
    public void Removing_a_unit_not_in_the_group_changes_nothing()
    {
        var team = MakeTeam(1);
        var f = Layout("H0 H1", team);
        f.Remove(MakeUnit("H9", team));
        Assert.Equal("H0 H1", Labels(f));
    }

    [Theory]
    // sword before spear in one row trades places whatever the positions
    [InlineData(1, "Ha@5 Hb Hc Hd Pe", "Pe Hb Hc Hd Ha")]
    // a rear unit standing further forward moves up; the front one bubbles back several columns in one pass
    [InlineData(1, "Aa@1 Ab Ac Ad Ae@2 Af Ag Ah Ai@3", "Ae Ab Ac Ad Ai Af Ag Ah Aa")]
    // the same positions for the army facing left are already in order
    [InlineData(-1, "Aa@1 Ab Ac Ad Ae@2 Af Ag Ah Ai@3", "Aa Ab Ac Ad Ae Af Ag Ah Ai")]
    // every row is tidied, not only the first
    [InlineData(1, "Aa Ab@1 Ac Ad Ae Af@5", "Aa Af Ac Ad Ae Ab")]
    // a unit that has left its army is not moved
    [InlineData(1, "Ha Hb Hc Hd Pe!", "Ha Hb Hc Hd Pe")]
    // nor passed over: the pairs on either side of it are left as they are, and the pair after an unplaced front is tested
    [InlineData(1, "Aa@1 Ab Ac Ad Ae! Af Ag Ah Ai@3", "Aa Ab Ac Ad Ae Af Ag Ah Ai")]
    [InlineData(1, "Aa! Ab Ac Ad Ae@1 Af Ag Ah Ai@3", "Aa Ab Ac Ad Ai Af Ag Ah Ae")]
    public void Tidy_pass_swaps_pairs_in_each_row(int direction, string slots, string expected)
    {
        var f = Layout(slots, MakeTeam(direction));
        f.Update();
        Assert.Equal(expected, Labels(f));
    }
}
