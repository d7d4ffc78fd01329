using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Game.Projectiles;

namespace Brimvale.Game.Spells;

/// <summary>
/// The arrow rain: for its active time, after a quiet first eighth, arrows fall now and then over the
/// field between the two armies, launched from high up at 45° forward; a share of them burn. The enemy
/// army's rain hits softer. The statue skin's rain bonus doubles the time and the rate and adds an archer.
/// </summary>
public class ArrowVolley : Spell
{
    /// <summary>Chance of one arrow on each physics step.</summary>
    public float arrowSpawnChancePerPhysicsStep = 0.1f;

    /// <summary>Chance that an arrow burns.</summary>
    public float arrowEffectChance = 0.33f;

    /// <summary>Damage of each arrow (the enemy army's: 0.6 of it).</summary>
    public float damage = 10f;

    /// <summary>Damage factor of the enemy army's rain.</summary>
    public const float EnemyDamageFactor = 0.6f;

    /// <summary>Share of the active time still to run below which arrows fall.</summary>
    public const float QuietShare = 0.88f;

    /// <summary>Height the arrows are launched from.</summary>
    public const float LaunchHeight = 10f;

    private bool HasBonus => SkinHas(static s => s.hasFletchanRainBonus);

    public override float Cooldown => HasBonus ? 2f * cooldown : cooldown;

    /// <summary>The chance of an arrow on each physics step, doubled by the skin bonus.</summary>
    public float ArrowChance => HasBonus ? 2f * arrowSpawnChancePerPhysicsStep : arrowSpawnChancePerPhysicsStep;

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        SoundManager.PlaySoundUserInterface("ArrowVolley", 1f);
        if (HasBonus) SpawnUnit(Unit.Type.ARCHER);
    }

    /// <summary>After the quiet start, one arrow with the chance of <see cref="ArrowChance"/>.</summary>
    protected override void StepPhysics()
    {
        if (!HasStarted || Team == null) return;
        if (GetCooldownRatioRemaining() < QuietShare && Engine.Random.Value < ArrowChance) SpawnArrow();
    }

    /// <summary>One arrow of the rain, somewhere over the field between the armies and at a depth within the band's middle 90 %.</summary>
    public Arrow? SpawnArrow()
    {
        var team = Team;
        var enemy = team?.enemyTeam;
        if (team == null || enemy == null) return null;
        var go = Pools.GetEffect(EffectNames.VolleyArrow);
        var arrow = go?.GetComponent<Arrow>();
        if (arrow == null)
        {
            go?.SetActive(false);
            return null;
        }
        int d = team.direction;
        var gc = GameController.Instance;
        bool isEnemy = Exists.Alive(gc) && ReferenceEquals(gc!.EnemyTeam, team);
        arrow.damage = isEnemy ? damage * EnemyDamageFactor : damage;
        arrow.team = team;
        if (Engine.Random.Value < arrowEffectChance) Archer.SetOnFire(arrow);

        const float bottom = BattlefieldPresenter.BattlefieldBottom, top = BattlefieldPresenter.BattlefieldTop;
        arrow.launchY = bottom + (top - bottom) * 0.9f * Engine.Random.Value + (top - bottom) * 0.05f;
        float a = WallX(team) - 40f * d, b = WallX(enemy) - 40f * d;
        go!.Transform.Position = new Vector3(a + (b - a) * Engine.Random.Value, LaunchHeight, 0f);
        arrow.Init(new Vector2(d, 1f), 1f, null);
        if (Engine.Random.Value < 0.8f)
            SoundManager.PlayRandomSound("ShootBow", team.GetGarrisonPosition(), 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        team.lastProjectileLaunchTime = Time.Now;
        return arrow;
    }

    private static float WallX(Team t) => Exists.Alive(t.wall) ? t.wall.Transform.Position.X : 0f;

    /// <summary>When the opposing army attacks and its army stands within 30 of this army's statue.</summary>
    public override bool AiShouldCast(Team team)
    {
        var enemy = team.enemyTeam;
        if (enemy == null || enemy.stance != Team.Stance.ATTACK || !Exists.Alive(team.statue)) return false;
        return MathF.Abs(enemy.AverageMilitaryPositionX - team.statue!.transform.Position.X) < 30f;
    }
}
