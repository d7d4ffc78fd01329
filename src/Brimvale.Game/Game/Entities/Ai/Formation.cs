using System.Runtime.InteropServices;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// One formation group's slot list. Slot k stands in column k / 4 (column 0 is the front of the group)
/// and row k mod 4. Units are ranked by the index of their type in <see cref="Unit.formationOrder"/>.
/// The list holds no empty entries between operations.
/// </summary>
public partial class Formation
{
    /// <summary>Slots per column; also the column height of the castle archers.</summary>
    public static readonly int UNITS_PER_COLUMN;

    /// <summary>Distance between consecutive columns; doubled behind the generals group.</summary>
    public static readonly float ROW_GAP;

    /// <summary>x offset of a column's bottom row (the depth skew).</summary>
    public static readonly float BOTTOM_X_OFFSET;

    /// <summary>The depth skew of the castle archers.</summary>
    public static readonly float BOTTOM_X_OFFSET_CASTLE_ARCHER;

    /// <summary>The order in which an army lays out its groups, from the front backwards.</summary>
    public static readonly Group[] formationOrder;

    static Formation()
    {
        UNITS_PER_COLUMN = 4;
        ROW_GAP = 0.9f;
        BOTTOM_X_OFFSET = 2f;
        BOTTOM_X_OFFSET_CASTLE_ARCHER = 1f;
        formationOrder =
        [
            Group.MOORWAKE, Group.GENERALS, Group.GIANTS, Group.MEELEE,
            Group.CASTERS, Group.HEALERS, Group.ARCHERS, Group.MINERS,
        ];
    }

    /// <summary>The slots, front first. Written only through <see cref="Add"/>, <see cref="Remove"/> and <see cref="Update"/>.</summary>
    public readonly List<Unit> units = new();

    /// <summary>The depth skew used for <paramref name="unit"/>'s column.</summary>
    public static float GetFormationXOffset(Unit unit) =>
        unit is Archer { isCastleArcher: true } ? BOTTOM_X_OFFSET_CASTLE_ARCHER : BOTTOM_X_OFFSET;

    /// <summary>Columns in use: the unit count over <see cref="UNITS_PER_COLUMN"/>, rounded up.</summary>
    public int FormationCols() => (units.Count + UNITS_PER_COLUMN - 1) / UNITS_PER_COLUMN;

    /// <summary>One tidy pass; the army calls it for every group once per physics step.</summary>
    public void Update() => FilterDownARandomRow();

    /// <summary>
    /// Puts a newly built unit in its slot: before the first unit that ranks strictly later, rippling
    /// each displaced unit one column back in its row; after every unit of the same or earlier rank.
    /// </summary>
    public void Add(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        units.Add(unit);
        int last = units.Count - 1;
        int rank = Rank(unit);
        int slot = last;
        for (int i = 0; i < last; i++)
        {
            if (Rank(units[i]) > rank) { slot = i; break; }
        }

        // The chain ends in the last slot, overwriting the entry appended above.
        var carried = unit;
        while (slot != last)
        {
            (units[slot], carried) = (carried, units[slot]);
            slot = Math.Min(slot + UNITS_PER_COLUMN, last);
        }
        units[last] = carried;
    }

    /// <summary>
    /// Takes a unit out: the rest of its row closes up one column, then the emptied slot leaves the
    /// list, so every later slot moves up by one. Nothing happens for a unit not in the group.
    /// </summary>
    public void Remove(Unit unit)
    {
        int k = units.IndexOf(unit);
        if (k < 0) return;
        for (; k + UNITS_PER_COLUMN < units.Count; k += UNITS_PER_COLUMN)
            units[k] = units[k + UNITS_PER_COLUMN];
        units.RemoveAt(k);
    }

    /// <summary>
    /// Whether the unit in the rear slot should trade places with the one ahead of it: spear-and-shield
    /// goes before sword infantry, and otherwise a rear unit that actually stands further forward moves up.
    /// Forward is the front unit's army direction; without an army only the type rule applies.
    /// </summary>
    public static bool ShouldSwitchUnitsInFormation(Unit front, Unit behind)
    {
        if (front.type == Unit.Type.HACKLOR && behind.type == Unit.Type.PIKEHOLT) return true;
        if (front.Team == null) return false;
        int dir = front.Team.direction;
        return front.transform.Position.X * dir < behind.transform.Position.X * dir;
    }

    // A bubble pass per row: after a swap k moves on with the unit it just moved back, so one pass
    // can carry a unit several columns. The unit in front is carried to the next pair with what was found out
    // about it (placed, x), so each unit is looked at once per pass; the test is ShouldSwitchUnitsInFormation's.
    // PERF: over a span of the list: no version or size checks on reads, and no element type check on the swaps
    // (a span's element type is checked once, when it is made).
    private void FilterDownARandomRow()
    {
        var list = CollectionsMarshal.AsSpan(units);
        int count = list.Length;
        int per = UNITS_PER_COLUMN;
        for (int row = 0; row < per && row < count - per; row++)
        {
            var front = list[row];
            bool frontPlaced = IsPlaced(front);
            float frontX = frontPlaced ? front.transform.Position.X : 0f;
            for (int k = row; k < count - per; k += per)
            {
                var behind = list[k + per];
                bool behindPlaced = IsPlaced(behind);
                float behindX = behindPlaced ? behind.transform.Position.X : 0f;
                if (frontPlaced && behindPlaced)
                {
                    int dir = front.Team!.direction;
                    bool swap = (front.type == Unit.Type.HACKLOR && behind.type == Unit.Type.PIKEHOLT)
                                || frontX * dir < behindX * dir;
                    if (swap)
                    {
                        list[k] = behind;
                        list[k + per] = front;
                        continue; // the front unit moved back and meets the next one
                    }
                }
                front = behind;
                frontPlaced = behindPlaced;
                frontX = behindX;
            }
        }
    }

    // PERF: a destroyed object marks each of its components destroyed before itself, and takes no component after,
    // so the unit's own flag answers for its object too: the object itself is not loaded.
    private static bool IsPlaced(Unit u) => !u.IsDestroyed && u.Team != null;

    private static int Rank(Unit u) => Array.IndexOf(Unit.formationOrder, u.type);
}
