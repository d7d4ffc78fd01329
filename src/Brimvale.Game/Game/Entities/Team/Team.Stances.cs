using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Game.Entities;

// The army's stances, its step (the update order), the positions it keeps, the goal line of each stance and
// the formation layout that gives each unit its waypoint and slot.
public partial class Team
{
    /// <summary>The army's stance: huddled at its castle, holding a line in front of its wall, or marching on the enemy.</summary>
    public enum Stance
    {
        GARRISON = 0,
        DEFEND = 1,
        ATTACK = 2,
    }

    /// <summary>Raised after every stance change.</summary>
    public event Action? OnStanceChanged;

    /// <summary>Switches to the defend stance; false when already in it.</summary>
    public bool Defend() => ChangeStance(Stance.DEFEND);

    /// <summary>Switches to the attack stance; false when already in it.</summary>
    public bool Attack() => ChangeStance(Stance.ATTACK);

    /// <summary>Switches to the garrison stance; false when already in it.</summary>
    public bool Garrison() => ChangeStance(Stance.GARRISON);

    /// <summary>
    /// The army's physics step: each formation group tidies itself, the average position of the military
    /// units is renewed, the head of the build queue counts down, and, while the battle has no winner, each
    /// unit's AI steps (except the unit under the player's control and those the level makes cheer or stand
    /// still) and the most forward unit is found. In the defend and attack stances the army then re-forms
    /// when its timer ran out or its goal moved more than 2.
    /// </summary>
    public void Update()
    {
        // PERF: struct enumerator over the groups and index loops over the units; nothing is allocated.
        foreach (var f in formations.Values) f.Update();

        averageMilitaryPositionX = wall.Transform.Position.X - 2f * direction;
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.type is Unit.Type.MINER or Unit.Type.STATUE || !(u.health > 0f)) continue;
            sum += u.transform.Position.X;
            n++;
        }
        if (n > 0) averageMilitaryPositionX = sum / n;

        UpdateBuildQueues();

        castleArchers?.Update();

        mostForwardUnit = null;
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.WinningTeam == null)
        {
            var controlled = UserInterface.instance?.unitSelected;
            var level = Exists.Alive(Level.Instance) ? Level.Instance : null;
            // Index loop: an AI step may build or remove units (a summon), which changes the list.
            // PERF: the next unit's AI object is asked for while this unit steps, so that its step does not wait for
            // it at the call (a hint left stale by a change of the list is harmless).
            // The level's two take-over checks are asked only when one of them can hold (see MayTakeOverUnits); it is
            // asked per unit, as a step may end the battle.
            for (int i = 0; i < units.Count; i++)
            {
                var u = units[i];
                if (i + 1 < units.Count) CacheHint.Fetch(units[i + 1].ai!);
                if (!ReferenceEquals(u, controlled) && !(level != null && level.MayTakeOverUnits()
                                                         && (level.ShouldUnitCheer(u) || level.ShouldUnitStandStill(u))))
                    u.ai?.Update();
                if (i >= units.Count || !ReferenceEquals(units[i], u)) continue;
                if (mostForwardUnit == null || u.transform.Position.X * direction > mostForwardUnit.transform.Position.X * direction)
                    mostForwardUnit = u;
            }
        }

        if (stance == Stance.GARRISON) return;
        float goal = GetFormationPositionX();
        if (Time.Now - lastFormationUpdate > nextFormationUpdateDelay || MathF.Abs(lastAttackX - goal) > 2f)
        {
            UpdateFormation();
            nextFormationUpdateDelay = 1f + Random.Value * 5f;
        }
    }

    /// <summary>Lays the army out for its current stance and stamps the time.</summary>
    public void UpdateFormation()
    {
        if (stance == Stance.GARRISON)
        {
            MoveInFormation(GetGarrisonPosition().X, true);
        }
        else
        {
            float goal = GetFormationPositionX();
            MoveInFormation(goal, false);
            lastAttackX = goal;
        }
        lastFormationUpdate = Time.Now;
    }

    /// <summary>
    /// The goal line of the defend or attack stance: the defend line; in attack, 4 in front of the enemy
    /// wall while the enemy's military stands less than 8 out from it (or it has none), else the enemy's
    /// average military x.
    /// </summary>
    public float GetFormationPositionX()
    {
        if (stance != Stance.ATTACK || enemyTeam == null) return GetDefendPositionX();
        var e = enemyTeam;
        int ed = e.direction;
        float ew = e.wall.Transform.Position.X;
        if (e.averageMilitaryPositionX * ed < (ew + 8f * ed) * ed) return ew + 4f * ed;
        return e.averageMilitaryPositionX;
    }

    /// <summary>
    /// The defend line: 10 behind the middle of the field in gold-rush levels; otherwise 16.5 in front of
    /// the castle, pulled back to 3.5 behind the first barricade (in list order) that stands less than 3
    /// in front of it.
    /// </summary>
    public float GetDefendPositionX()
    {
        var gc = GameController.Instance;
        var level = Exists.Alive(Level.Instance) ? Level.Instance : null;
        if (level != null && level.goldDistrubtionType == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH && Exists.Alive(gc)
            && gc!.FriendlyTeam != null && gc.EnemyTeam != null)
            return (gc.FriendlyTeam.castle.Transform.Position.X + gc.EnemyTeam.castle.Transform.Position.X) * 0.5f - 10f * direction;

        float p = castle.Transform.Position.X + 16.5f * direction;
        if (Exists.Alive(gc) && gc!.Barricades != null)
        {
            foreach (var b in gc.Barricades.barricades)
            {
                if (!Exists.Alive(b)) continue;
                float bx = b.transform.Position.X;
                if ((bx - 3f * direction) * direction < p * direction) return bx - 3.5f * direction;
            }
        }
        return p;
    }

    /// <summary>One unit behind the castle: where garrisoned units gather.</summary>
    public Vector3 GetGarrisonPosition()
    {
        var c = castle.Transform.Position;
        return new Vector3(c.X - direction, c.Y, c.Z);
    }

    /// <summary>The depth skew at depth <paramref name="y"/> for <paramref name="unit"/>'s column; depends on y and the unit only.</summary>
    public float GetXOffsetFromY(float x, float y, Unit unit) =>
        -((y - BattlefieldPresenter.BattlefieldBottom) / (BattlefieldPresenter.BattlefieldBottom - BattlefieldPresenter.BattlefieldTop))
        * Formation.GetFormationXOffset(unit) * direction;

    /// <summary>The y of a formation row: the centre of the row's equal share of the battlefield's depth.</summary>
    public static float GetYPositionFromRow(int row, int unitsInColumn)
    {
        const float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
        return (bottom - top) * 0.5f / unitsInColumn + top + (bottom - top) * row / unitsInColumn;
    }

    /// <summary>The extra gap behind the generals group.</summary>
    public static float GapIfGeneral(bool isGeneral) => isGeneral ? Formation.ROW_GAP : 0f;

    /// <summary>
    /// The layout: the groups from the front backwards, each in columns of four rows behind
    /// <paramref name="goalX"/>, writing each unit's waypoint and formation slot. In garrison every unit but
    /// the giants is marked garrisoned, and the giants wait 15 in front of the castle.
    /// </summary>
    // PERF: index loops over the groups' lists; nothing is allocated. The row leaders are written through a span,
    // whose element type is checked once rather than on every store.
    public void MoveInFormation(float goalX, bool garrison)
    {
        const float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
        int perColumn = Formation.UNITS_PER_COLUMN;
        var leaders = rowLeaders.AsSpan();
        leaders.Clear();
        bool generalSeen = false;
        Unit? stayBehind = null;
        int colsBefore = 0;
        float x0 = goalX;

        foreach (var g in Formation.formationOrder)
        {
            var f = formations[g];
            var list = f.units;
            int count = list.Count;
            int cols = f.FormationCols();
            Unit? leader = null;
            for (int k = 0; k < count; k++)
            {
                var u = list[k];
                bool isGiant = u.formationGroup == Formation.Group.GIANTS;
                u.isGarrisoned = garrison && !isGiant;
                int col = k / perColumn;
                int row = k - perColumn * col;
                var ai = u.ai;
                if (ai != null && ai.IsInTheFormation()) leader = u;
                int rows = perColumn;
                if (col == cols - 1)
                {
                    rows = count % perColumn;
                    if (rows == 0) rows = perColumn;
                }
                float y = top + (bottom - top) * (row + 0.5f) / rows;
                float s = (y - bottom) / (bottom - top);
                float offset = Formation.GetFormationXOffset(u);
                float x = x0 - col * direction - s * offset * direction;
                if (isGiant && garrison)
                    x = castle.Transform.Position.X + 15f * direction - col * direction - s * offset * direction;
                if (generalSeen) x -= 2f * direction;

                if (ai != null)
                {
                    ai.unitToFollowInFormation = col == 0 ? null : list[k - perColumn];
                    ai.rowInFormation = row;
                    ai.colInFormation = col + colsBefore;
                    ai.unitsInColumn = rows;
                    ai.formationY = y;
                    ai.isAtFrontOfFormation = leaders[row] == null;
                    ai.SetWaypoint(x, y);
                    ai.unitToStayBehind = stayBehind;
                }
                if (g != Formation.Group.GIANTS) leaders[row] = u;
                generalSeen |= u.formationGroup == Formation.Group.GENERALS;
            }
            if (leader != null) stayBehind = leader;
            x0 -= (GapIfGeneral(g == Formation.Group.GENERALS) + Formation.ROW_GAP * cols) * direction;
            colsBefore += cols;
        }
    }

    private bool ChangeStance(Stance requested)
    {
        if (stance == requested) return false;
        timeOfStanceChange = Time.Now;
        stance = requested;
        UpdateFormation();
        OnStanceChanged?.Invoke();
        return true;
    }
}
