using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Game.Entities;

/// <summary>
/// The four archers on an army's wall, stacked one per quarter of the field's depth just behind it. They
/// are ordinary archers marked as castle archers, outside the army's units, population and formation
/// groups. The wall is manned by the garrison: one archer for every three units garrisoned behind the
/// wall, rounded up, the bottom rows first. A manned archer steps up to the wall's edge and shoots with
/// the castle archer's range; an unmanned one waits further back (in the endless nights the enemy's are
/// never manned and wait well out of sight).
/// </summary>
public class CastleArchers
{
    /// <summary>Archers on each wall.</summary>
    public static readonly int NUM_CASTLE_ARCHERS = 4;

    /// <summary>Garrisoned units that man one archer.</summary>
    public const int UnitsPerArcher = 3;

    /// <summary>How far behind the wall an unmanned archer waits; behind the enemy's wall in the endless nights.</summary>
    public const float WaitingDistance = 3f, EndlessWaitingDistance = 20f;

    /// <summary>The archers by row, 0 at the bottom of the field.</summary>
    public readonly List<Archer> archers = new();

    /// <summary>The army whose wall they stand on.</summary>
    public readonly Team team;

    /// <summary>Makes the four archers of <paramref name="team"/>'s wall, three behind it; rows the pools cannot fill stay empty.</summary>
    public CastleArchers(Team team)
    {
        this.team = team;
        float wallX = team.wall.Transform.Position.X;
        for (int i = 0; i < NUM_CASTLE_ARCHERS; i++)
        {
            var go = Unit.CreateUnit(Unit.Type.ARCHER);
            var archer = go?.GetComponent<Archer>();
            if (archer == null)
            {
                go?.SetActive(false);
                Log.Error("Castle archers: the pools have no archer for the wall");
                continue;
            }
            archer.SetSkin(null, -1);
            archer.Init(team);
            archer.doesAlwaysAttack = false;
            archers.Add(archer);
            archer.Garrison();
            archer.isCastleArcher = true;
            if (archer.ai != null)
            {
                archer.ai.unitsInColumn = Formation.UNITS_PER_COLUMN;
                archer.ai.rowInFormation = i;
            }
            var figure = archer.skeletonAnimation;
            if (figure != null && figure.HasSkeleton)
            {
                string skin = team.direction < 0 && !string.IsNullOrEmpty(archer.enemySkin) ? archer.enemySkin : archer.skin;
                if (!string.IsNullOrEmpty(skin)) figure.Skeleton.SetSkin(skin);
            }
            archer.transform.Position = new Vector3(wallX - WaitingDistance * team.direction, RowY(i), 0f);
            if (team.direction > 0) archer.SetSlotsFromCampaignData(figure, true);
        }
    }

    /// <summary>The depth of row <paramref name="row"/>: the middle of the row's quarter of the field, counted from the bottom.</summary>
    public static float RowY(int row)
    {
        const float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
        return bottom + (top - bottom) / NUM_CASTLE_ARCHERS * row + (top - bottom) * 0.5f / NUM_CASTLE_ARCHERS;
    }

    /// <summary>Archers manned by <paramref name="garrisoned"/> units: one per three, rounded up, at most all of them.</summary>
    public static int MannedFor(int garrisoned) =>
        Math.Min(NUM_CASTLE_ARCHERS, (Math.Max(garrisoned, 0) + UnitsPerArcher - 1) / UnitsPerArcher);

    /// <summary>
    /// One step: counts the army's units garrisoned behind the wall, mans that many archers from the
    /// bottom, steps each archer's AI (unless the level makes it cheer or stand still) and sends it to the
    /// wall's edge or back to its waiting place.
    /// </summary>
    // PERF: every army, every physics step; index loops, nothing allocated.
    public void Update()
    {
        int g = 0;
        var units = team.units;
        // The flag first: the full test (not inlined) is false without it, and most units have it off.
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.IsGarrisoned()) g++;
        }
        bool endlessEnemy = IsEndlessEnemy();
        int manned = endlessEnemy ? 0 : MannedFor(g);

        var level = Exists.Alive(Level.Instance) ? Level.Instance : null;
        float wallX = team.wall.Transform.Position.X;
        int dir = team.direction;
        for (int i = 0; i < archers.Count; i++)
        {
            var a = archers[i];
            if (!Exists.Alive(a)) continue;
            // The level's two take-over checks only when one of them can hold (see Level.MayTakeOverUnits).
            if (!(level != null && level.MayTakeOverUnits() && (level.ShouldUnitCheer(a) || level.ShouldUnitStandStill(a)))) a.ai?.Update();
            var ai = a.ai;
            float y = RowY(i);
            if (i < manned)
            {
                a.isCastleArcherActivated = true;
                float x = wallX - dir;
                if (ai != null) ai.waypoint = new Vector2(x + team.GetXOffsetFromY(x, y, a), y);
            }
            else
            {
                a.isCastleArcherActivated = false;
                float back = endlessEnemy ? EndlessWaitingDistance : WaitingDistance;
                if (ai != null) ai.waypoint = new Vector2(wallX - back * dir, y);
            }
        }
    }

    /// <summary>Applies the level's castle-archer record of the army (health and damage factors, slots) to each archer.</summary>
    public void ApplyCustomLevelOverrides()
    {
        Level.UnitOverrides? r = null;
        foreach (var o in team.teamVariables.customUnits)
        {
            if (o != null && o.unit == Unit.Type.CASTLE_ARCHER)
            {
                r = o;
                break;
            }
        }
        if (r == null) return;
        foreach (var a in archers)
        {
            if (!Exists.Alive(a)) continue;
            a.SetMultipliers(r);
            a.SetCustomSlots(a.skeletonAnimation, r);
        }
    }

    private bool IsEndlessEnemy()
    {
        var level = Exists.Alive(Level.Instance) ? Level.Instance : null;
        var gc = GameController.Instance;
        return level != null && level.GetGameType() == Level.GAME_TYPE.MOORWAKE && Exists.Alive(gc) && ReferenceEquals(gc!.EnemyTeam, team);
    }
}
