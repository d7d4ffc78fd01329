using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

// The stance step: garrison when threatened at the wall, attack when strong enough, fall back when weak.
public partial class TeamAi
{
    /// <summary>Seconds a garrison made by this commander lasts at least.</summary>
    public const float MinimumGarrisonSeconds = 12f;

    /// <summary>An army whose statue has less health than this fights in the open and never garrisons.</summary>
    public const float NoGarrisonStatueHealth = 400f;

    /// <summary>Distance from the wall within which the enemy counts as close.</summary>
    public const float EnemyCloseDistance = 16f;

    /// <summary>Distance from the wall within which the enemy's shooting counts as a threat.</summary>
    public const float UnderFireDistance = 30f;

    /// <summary>Seconds within which a launched projectile and a suffered hit count as recent.</summary>
    public const float UnderFireSeconds = 10f;

    /// <summary>Seconds after the level's load before the army can count as under fire.</summary>
    public const float UnderFireGraceSeconds = 10f;

    /// <summary>Balance below which an army under fire garrisons.</summary>
    public const float GarrisonUnderFireBalance = 0.75f;

    /// <summary>Balance below which an army with the enemy close garrisons.</summary>
    public const float GarrisonEnemyCloseBalance = 0.8f;

    /// <summary>Balance above which an army under fire attacks.</summary>
    public const float AttackUnderFireBalance = 0.7f;

    /// <summary>Balance above which an army at its attack population attacks, and below which an attacking army falls back.</summary>
    public const float AttackBalance = 0.8f;

    /// <summary>Balance below which an attacking army under fire falls back.</summary>
    public const float DefendUnderFireBalance = 0.3f;

    /// <summary>Share of the attack population below which an attacking army falls back.</summary>
    public const float DefendPopulationShare = 0.6f;

    /// <summary>
    /// The stance step, every frame. Defending or attacking: garrison when <see cref="ShouldGarrison"/>
    /// (stamping the time); else a defending army attacks when <see cref="ShouldAttack"/> and an attacking
    /// one defends when <see cref="ShouldDefend"/>. Garrisoned: back to defend once it should no longer
    /// garrison.
    /// </summary>
    internal void StanceUpdate()
    {
        bool garrison = ShouldGarrison();
        switch (_team.stance)
        {
            case Team.Stance.DEFEND:
            case Team.Stance.ATTACK:
                if (garrison)
                {
                    _team.Garrison();
                    _lastGarrisonTime = Time.Now;
                }
                else if (_team.stance == Team.Stance.DEFEND && ShouldAttack())
                {
                    _team.Attack();
                }
                else if (_team.stance == Team.Stance.ATTACK && ShouldDefend())
                {
                    _team.Defend();
                }
                break;
            case Team.Stance.GARRISON:
                if (!garrison) _team.Defend();
                break;
        }
    }

    /// <summary>
    /// Whether the army should huddle at its castle. Never with a giant, a barricade on the field, the
    /// level's desperation group in, the statue below <see cref="NoGarrisonStatueHealth"/> or no enemy unit
    /// in front. Always when the army has no defenders and the enemy is at the wall. Otherwise a garrison
    /// lasts at least <see cref="MinimumGarrisonSeconds"/> (and a new one waits as long after the last),
    /// and the army garrisons when under fire and outmatched, or with the enemy close and outmatched.
    /// </summary>
    public bool ShouldGarrison()
    {
        if (Has(Unit.Type.GIANT) || Has(Unit.Type.GIANT_BOSS) || BarricadeCount() > 0 || HasDesperationGroupSpawned())
            return false;
        // An army without a statue has nothing to shelter at its castle beyond its units, so the veto that
        // guards a falling statue does not apply to it.
        if (Level.HasStatue(_team) && _team.statue!.health < NoGarrisonStatueHealth) return false;
        if (_team.enemyTeam == null || _team.enemyTeam.mostForwardUnit == null) return false;

        if (WeHaveNoDefendersAndTheEnemyUnitsAreClose()) return true;
        float sinceGarrison = Time.Now - _lastGarrisonTime;
        if (_team.stance != Team.Stance.GARRISON && sinceGarrison < MinimumGarrisonSeconds) return false;
        if (sinceGarrison < MinimumGarrisonSeconds) return true;
        float balance = BalanceOfPowers();
        if (EnemyIsShootingProjectilesAtUs() && balance < GarrisonUnderFireBalance) return true;
        return EnemyArmyIsCloseToUs() && balance < GarrisonEnemyCloseBalance;
    }

    /// <summary>
    /// Whether a defending army should march on the enemy. Never when the level forbids it or in an attack
    /// level. Always in gold-rush and no-gold levels and with the boss giant, and at the attack population
    /// in a level of base barricades with more than one standing. Under fire: when the balance is above
    /// <see cref="AttackUnderFireBalance"/>. Otherwise at the attack population with the balance above
    /// <see cref="AttackBalance"/>.
    /// </summary>
    public bool ShouldAttack()
    {
        var level = CurrentLevel;
        if (level != null && (!level.EnemyAllowedToAttack() || level.levelType == Level.LEVEL_TYPE.ATTACK)) return false;
        var gold = GoldDistribution(level);
        bool atTarget = _team.militaryPopulation >= _team.teamVariables.aiAttackMilitaryPopulationTarget;
        if (atTarget && gold == Level.GOLD_DISTRIBUTION_TYPE.BASE_BARRICADES && BarricadeCount() > 1) return true;
        if (gold is Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH or Level.GOLD_DISTRIBUTION_TYPE.NONE || Has(Unit.Type.GIANT_BOSS))
            return true;
        float balance = BalanceOfPowers();
        if (EnemyShotAndHitUsRecently()) return balance > AttackUnderFireBalance;
        return atTarget && balance > AttackBalance;
    }

    /// <summary>
    /// Whether an attacking army should fall back to its defend line. Never in gold-rush and no-gold
    /// levels (those vetoes do not hold in an attack level), nor short of troops in a level of base
    /// barricades with more than one standing, nor with the boss giant. Under fire: when the balance is
    /// below <see cref="DefendUnderFireBalance"/>. Otherwise below <see cref="DefendPopulationShare"/> of the
    /// attack population or with the balance below <see cref="AttackBalance"/>.
    /// </summary>
    public bool ShouldDefend()
    {
        var level = CurrentLevel;
        var gold = GoldDistribution(level);
        bool isAttackLevel = level is { levelType: Level.LEVEL_TYPE.ATTACK };
        if (!isAttackLevel && gold is Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH or Level.GOLD_DISTRIBUTION_TYPE.NONE) return false;
        bool shortOfTroops = DefendPopulationShare * _team.teamVariables.aiAttackMilitaryPopulationTarget > _team.militaryPopulation;
        if (shortOfTroops && gold == Level.GOLD_DISTRIBUTION_TYPE.BASE_BARRICADES && BarricadeCount() > 1) return false;
        if (Has(Unit.Type.GIANT_BOSS)) return false;
        float balance = BalanceOfPowers();
        if (EnemyShotAndHitUsRecently()) return balance < DefendUnderFireBalance;
        return shortOfTroops || balance < AttackBalance;
    }

    /// <summary>Own military population over the enemy's; 1 when the enemy has none.</summary>
    public float BalanceOfPowers()
    {
        int theirs = _team.enemyTeam?.militaryPopulation ?? 0;
        if (theirs <= 0) return 1f;
        return (float)_team.militaryPopulation / theirs;
    }

    /// <summary>
    /// Under fire: past the level's first <see cref="UnderFireGraceSeconds"/>, the enemy launched a
    /// projectile and this army took damage within <see cref="UnderFireSeconds"/>, and the enemy's military
    /// stands on average within <see cref="UnderFireDistance"/> of the wall.
    /// </summary>
    public bool EnemyIsShootingProjectilesAtUs() =>
        EnemyShotAndHitUsRecently() && DistanceFromWall(_team.enemyTeam!.averageMilitaryPositionX) < UnderFireDistance;

    /// <summary>The enemy's military stands on average within <see cref="EnemyCloseDistance"/> of the wall.</summary>
    public bool EnemyArmyIsCloseToUs() =>
        _team.enemyTeam != null && DistanceFromWall(_team.enemyTeam.averageMilitaryPositionX) < EnemyCloseDistance;

    /// <summary>The enemy has military units, this army has none, and the enemy's front unit is within <see cref="EnemyCloseDistance"/> of the wall.</summary>
    public bool WeHaveNoDefendersAndTheEnemyUnitsAreClose()
    {
        var enemy = _team.enemyTeam;
        if (enemy == null || enemy.militaryPopulation <= 0 || _team.militaryPopulation > 0 || enemy.mostForwardUnit == null) return false;
        return DistanceFromWall(enemy.mostForwardUnit.transform.Position.X) < EnemyCloseDistance;
    }

    // The timing half of being under fire, without the distance: the attack and defend decisions ask only this.
    private bool EnemyShotAndHitUsRecently()
    {
        var enemy = _team.enemyTeam;
        if (enemy == null || !(Time.TimeSinceSceneLoad > UnderFireGraceSeconds)) return false;
        float now = Time.Now;
        return now - enemy.lastProjectileLaunchTime < UnderFireSeconds && now - _team.lastTeamDamagedTime < UnderFireSeconds;
    }

    private float DistanceFromWall(float x) => MathF.Abs(x - _team.wall.Transform.Position.X);

    private static int BarricadeCount()
    {
        var gc = GameController.Instance;
        return Exists.Alive(gc) && gc!.Barricades != null ? gc.Barricades.barricades.Count : 0;
    }

    private static Level.GOLD_DISTRIBUTION_TYPE GoldDistribution(Level? level) =>
        level?.goldDistrubtionType ?? Level.GOLD_DISTRIBUTION_TYPE.STANDARD;

    // The level's desperation group counts as spawned only when the level has one at all.
    private static bool HasDesperationGroupSpawned()
    {
        var level = CurrentLevel;
        if (level == null) return false;
        if (level.desperationSpawnGroup.units.Length == 0 && level.hardAdditionalDesperationSpawnGroup.units.Length == 0
            && level.insaneAdditionalDesperationSpawnGroup.units.Length == 0)
            return false;
        return level.desperationSpawnGroup.hasSpawned;
    }
}
