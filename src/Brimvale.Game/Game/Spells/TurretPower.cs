using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// The statue turret: the cast heals the army's statue by <see cref="healthIncrease"/>, and while the spell
/// is active the turret on the statue fires a beam (<see cref="LazerBeam"/>) at the opposing army's most
/// forward unit whenever it stands within <see cref="attackRange"/> of the statue, every
/// <see cref="turretAttackSpeed"/> seconds. The computer army's beams deal six tenths of the damage.
/// </summary>
public class TurretPower : Spell
{
    /// <summary>Seconds between two shots.</summary>
    public float turretAttackSpeed = 2f;
    /// <summary>Beam damage per second.</summary>
    public float turretAttackDamage = 100f;
    /// <summary>Reach from the statue.</summary>
    public float attackRange = 8f;
    /// <summary>Health given to the statue at the cast.</summary>
    public float healthIncrease = 1000f;
    [NonSerialized] private float _lastShootTime;

    /// <summary>Game time of the last shot.</summary>
    public float LastShootTime => _lastShootTime;

    public override float Cooldown => SkinHas(static s => s.hasMagicSpellsBonus) ? 2f * cooldown : cooldown;

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        SoundManager.PlaySoundUserInterface("StatueTurret", 1f);
        var statue = Team?.statue;
        if (Exists.Alive(statue)) statue!.health = MathF.Min(statue.health + healthIncrease, statue.MaxHealth);
    }

    protected override void StepFrame()
    {
        base.StepFrame();
        var team = Team;
        var statue = team?.statue;
        if (team == null || !Exists.Alive(statue)) return;
        var turret = statue!.towerPowerAnimator;
        if (Exists.Alive(turret) && !turret!.ActiveSelf) turret.SetActive(true);
        if (!(Time.Now - _lastShootTime > turretAttackSpeed)) return;
        var e = team.enemyTeam?.mostForwardUnit;
        if (!Exists.Alive(e) || e!.IsDead()) return;
        if (!(System.Numerics.Vector3.Distance(e.transform.Position, statue.transform.Position) < attackRange)) return;
        var beam = Pools.GetEffect(EffectNames.LazerBeam)?.GetComponent<LazerBeam>();
        float v = turretAttackDamage;
        var gc = GameController.Instance;
        if (Exists.Alive(gc) && ReferenceEquals(team, gc!.EnemyTeam)) v *= 0.6f;
        beam?.Init(e, (int)v, team);
        _lastShootTime = Time.Now;
    }

    protected override void OnDisposed()
    {
        var statue = Team?.statue;
        if (Exists.Alive(GameController.Instance) && Exists.Alive(statue) && Exists.Alive(statue!.towerPowerAnimator))
            statue.towerPowerAnimator!.SetActive(false);
        base.OnDisposed();
    }

    /// <summary>When the opposing army attacks and its fighters' average x is within 10 of this army's statue.</summary>
    public override bool AiShouldCast(Team team) => LightningStorm.EnemyNearStatue(team, 10f);
}
