using System.Numerics;
using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Game.Modes;
using Brimvale.Store;

namespace Brimvale.Game.Entities;

public partial class Unit
{
    /// <summary>Whether health is 0 or less.</summary>
    public bool IsDead() => health <= 0f;

    /// <summary>False for miners and statues, true for every other type.</summary>
    public bool IsMilitaryUnit() => IsMilitaryType(type);

    /// <summary>False for <c>MINER</c> and <c>STATUE</c>, true for every other type.</summary>
    public static bool IsMilitaryType(Type t) => t is not (Type.MINER or Type.STATUE);

    /// <summary>
    /// Maximum health in play: the template's, times the level's health factor, times the extra-health
    /// skin factor when the unit's skin has it, then, for the enemy army only, times the level's
    /// difficulty health factor.
    /// </summary>
    public float MaxHealth
    {
        get
        {
            float h = maxHealth * healthMutliplier;
            var s = GetCurrentSkin();
            if (s.hasExtraHealth) h *= SKIN_HEALTH_EXTRA;
            if (Team != null && IsEnemyArmy(Team))
            {
                var level = Battle.Level;
                if (Exists.Alive(level)) h *= level!.difficultyModifiers.health;
            }
            return h;
        }
    }

    /// <summary>
    /// The price of this unit template for one side. Without a battle (menus) it is <see cref="cost"/>.
    /// In battle the player's side gets the build-cost skin bonus and, in a tournament with the giant
    /// avatar, a quarter off giants; both sides then get the level's price factor for the type. Rounded
    /// to the nearest whole gold, halves to even.
    /// </summary>
    /// <param name="isOwnedByUser">Price for the player's army rather than the enemy's.</param>
    public int GetCost(bool isOwnedByUser)
    {
        // Decimal keeps factors such as 0.9 exact, so a price that should land on a half (35 x 0.9 = 31.5)
        // is rounded as a half and not as the float just below it.
        decimal c = cost;
        var gc = GameController.Instance;
        if (Exists.Alive(gc))
        {
            var team = isOwnedByUser ? gc!.FriendlyTeam : gc!.EnemyTeam;
            if (team != null)
            {
                if (isOwnedByUser)
                {
                    var s = GetCurrentSkin(team);
                    if (s.hasBuildCostDecrease) c *= (decimal)SKIN_BUILD_COST_DECREASE;
                    if (type == Type.GIANT && CampaignData.IsInTournamentMode()
                        && TournamentData.GetAvatarType() == TournamentData.AvatarType.GIANT)
                        c *= 0.75m;
                }
                c *= (decimal)team.CostModifierForUnit(type);
            }
        }
        return (int)Math.Round(c, MidpointRounding.ToEven);
    }

    /// <summary>The unit component of the registered template of that type, or none when the type has none.</summary>
    public static Unit? GetUnitData(Type unitType) => AssetCache.GetUnitTemplate(unitType)?.GetComponent<Unit>();

    /// <summary>The next free unit object of that type from the battle's pools; none outside a battle.</summary>
    public static GameObject? CreateUnit(Type unitType) => Pools.GetUnit(unitType);

    /// <summary>The skin for the unit's own army; see <see cref="GetCurrentSkin(Team?)"/>.</summary>
    public Skin GetCurrentSkin() => GetCurrentSkin(Team);

    /// <summary>
    /// The skin the unit wears for army <paramref name="t"/>: the skin of this life when set; else the
    /// skin of the first of the army's level overrides for this type that carries one; else no skin
    /// (the catalogue's empty skin) for the enemy army; else the player's skin for <see cref="templateType"/>.
    /// </summary>
    public Skin GetCurrentSkin(Team? t)
    {
        if (currentSkin != null) return currentSkin;
        if (t != null)
        {
            foreach (var o in t.teamVariables.customUnits)
                if (o != null && o.unit == type && o.skin != null) return o.skin;
            if (IsEnemyArmy(t)) return SkinShopController.Instance.None;
        }
        return SkinShopController.Instance.GetCurrentUnitSkin(templateType);
    }

    /// <summary>The unit's position raised by half its height.</summary>
    public Vector3 UnitCenter() => transform.Position + new Vector3(0f, GetHeight() * 0.5f, 0f);

    /// <summary>0.9 of the head-shot zone's height above the unit while that zone is switched on; else <see cref="height"/>.</summary>
    public float GetHeight()
    {
        var head = headShotCollider2d;
        if (Exists.Alive(head) && head!.IsActiveAndEnabled)
            return 0.9f * (head.transform.Position.Y - transform.Position.Y);
        return height;
    }

    /// <summary>x of the army's boundary: its wall plus <see cref="WALL_THICKNESS"/> forward.</summary>
    /// <exception cref="InvalidOperationException">The unit has no army.</exception>
    public float WallBoundary()
    {
        var t = Team ?? throw new InvalidOperationException($"{gameObject.Name} has no army, so no wall");
        return BoundaryX(t.wall.Transform.Position.X, t.direction);
    }

    // The boundary's x for a wall at wallX, for WallBoundary and IsXBehindWall alike.
    private static float BoundaryX(float wallX, int direction) => wallX + WALL_THICKNESS * direction;

    /// <summary>Whether <paramref name="x"/> lies behind the army's wall boundary; false without an army or a wall.</summary>
    // PERF: asked by the AI and the physics step many times a step: the army and its wall are read once
    public bool IsXBehindWall(float x)
    {
        var t = Team;
        if (t == null) return false;
        var wall = t.wall;
        if (!Exists.Alive(wall)) return false;
        int dir = t.direction;
        return dir * x < dir * BoundaryX(wall.Transform.Position.X, dir);
    }

    /// <summary>Whether the unit stands behind its army's wall boundary.</summary>
    public bool IsBehindWall() => IsXBehindWall(transform.Position.X);

    /// <summary>
    /// Whether the unit is garrisoned: its flag is set and it stands behind the wall itself (not the
    /// boundary). Never for the unit under the player's direct control, nor without an army or a wall.
    /// </summary>
    // PERF: asked of many units a step, most of them not garrisoned: the flag is read inline, the rest only with it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsGarrisoned() => isGarrisoned && GarrisonedBehindWall();

    private bool GarrisonedBehindWall()
    {
        if (IsUnderPlayerControl()) return false;
        if (Team == null || !Exists.Alive(Team.wall)) return false;
        int dir = Team.direction;
        return dir * transform.Position.X < dir * Team.wall.Transform.Position.X;
    }

    public void Garrison() => isGarrisoned = true;

    public void UnGarrison() => isGarrisoned = false;

    /// <summary>Whether the unit faces toward <paramref name="point"/> along x.</summary>
    public bool IsFacing(Vector3 point)
    {
        float d = point.X - transform.Position.X;
        return MathF.Round(directionFacing) == (d >= 0f ? 1f : -1f);
    }

    public bool IsStunned() => Now < timeStunnedTill;

    public bool IsFrozen() => hasBeenFrozen;

    public bool IsSlowed() => hasBeenSlowed;

    /// <summary>Less than <see cref="BURN_PERIOD"/> seconds since the burn started.</summary>
    public bool IsBurnt() => IsBurntAt(Now);

    /// <summary><see cref="IsBurnt"/> at game time <paramref name="now"/>.</summary>
    public bool IsBurntAt(float now) => now - burnStartTime < BURN_PERIOD;

    public bool IsPoisoned() => poisonPerPeriod > 0;

    /// <summary>Damaged within the last 2 s.</summary>
    public bool IsBeingDamaged() => Now - lastDamagedTime < 2f;

    /// <summary>The last unit that hurt this one, when that was less than 5 s ago; else none.</summary>
    public Unit? LastAttacker() => Now - lastDamagedTime < 5f ? lastInflictor : null;

    public bool IsZombie() => isZombie;

    public void SetIsBoss(bool value) => isBoss = value;

    /// <summary>Stores the attack speed override; 0 is ignored.</summary>
    public void SetCustomAttackSpeedModifier(float v)
    {
        if (v != 0f) customAttackSpeedModifier = v;
    }

    /// <summary>Stores the run and attack speed override; 0 is ignored.</summary>
    public void SetRunOverrideModifier(float m)
    {
        if (m != 0f) runOverrideModifier = m;
    }

    // The enemy army is the one that faces left; both armies are made that way by the battle.
    private static bool IsEnemyArmy(Team t) => t.direction < 0;

    private static bool NeverCheers(Type t) => t is Type.GIANT or Type.GIANT_BOSS or Type.GIANT_LEADER
        or Type.ZOMBIE or Type.ZOMBIE_RISER or Type.ZOMBIE_TANK or Type.ZOMBIE_THROWER or Type.ZOMBIE_VURMAK
        or Type.MENDRA or Type.ZOMBIE_LEADER or Type.ZOMBIE_TANK_LEADER or Type.ZOMBIE_VURMAK_GIANT;
}
