using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Effects;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// The lightning storm: every unit of the opposing army outside its garrison is struck once, one after
/// another with shrinking gaps. Each strike is heard 0.95 s of real time before its bolt lands; the blow
/// cuts the unit to half its maximum health less a burn margin and sets it burning. The storm stays until
/// its last strike has landed.
/// </summary>
public class LightningStorm : Spell
{
    /// <summary>Real seconds between a strike's sound and its bolt.</summary>
    public const float SoundLead = 0.95f;

    /// <summary>Kept for the template; no step reads it.</summary>
    public float lightningStrikeChancePerPhysicsStep = 0.2f;
    /// <summary>Share of maximum health left by a strike, before the burn margin.</summary>
    public float percentHealthToReduceToOnStrike = 0.5f;
    /// <summary>Burn set on a struck unit; twelve seconds of it are the margin taken off too.</summary>
    public float burnDamagePerSecond = 2f;
    /// <summary>The bolt copied for each strike.</summary>
    public GameObject? lightningTemplate;
    /// <summary>Kept for the template; no step reads it.</summary>
    public GameObject? lightningGroundScorch;
    [NonSerialized] private float _timeOfLastLightning;
    [NonSerialized] private int _pendingStrikes;

    /// <summary>The strikes scheduled at the cast: each unit and its delay in game seconds, in order.</summary>
    [NonSerialized] public readonly List<(Unit Unit, float Delay)> schedule = new();

    /// <summary>Strikes not yet landed or given up.</summary>
    public int PendingStrikes => _pendingStrikes;

    public override float Cooldown => cooldown;

    // A storm placed without a caster strikes the enemy; Init then sets the real caster.
    protected override void OnCreated()
    {
        var gc = GameController.Instance;
        if (Team == null && Exists.Alive(gc)) Team = gc!.FriendlyTeam;
    }

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        var enemy = Team?.enemyTeam;
        float d = 0f;
        if (enemy != null)
        {
            int k = 0;
            foreach (var u in enemy.units)
            {
                if (!Exists.Alive(u) || u.IsGarrisoned()) continue;
                d += Gap(k++);
                schedule.Add((u, d));
            }
        }
        foreach (var (u, delay) in schedule)
        {
            _pendingStrikes++;
            StartRoutine(Strike(new UnitLife(u), delay));
        }
        _timeOfLastLightning = Time.Now + d;
        SoundManager.PlaySoundUserInterface("backgroundthunder", 1f);
    }

    /// <summary>The gap before the strike of the k-th unit (from 0): from about 0.8 s down to 0.2 s from the 21st on, ±0.1 s.</summary>
    public static float Gap(int k) => Mathf.Lerp(0.8f, 0.2f, Math.Clamp(k / 20f, 0f, 1f)) + Random.Range(-0.1f, 0.1f);

    /// <summary>Not before the last scheduled strike has landed (or been given up), then the base test.</summary>
    protected override bool IsFinishedCasting() => _pendingStrikes <= 0 && !(Time.Now < _timeOfLastLightning) && base.IsFinishedCasting();

    // The strike on one unit. Both waits re-check the unit's life: a unit that died, went back to its pool or
    // came back for the other army meanwhile is spared. The real-time wait never lands its blow while the
    // battle is paused.
    private IEnumerator Strike(UnitLife life, float delay)
    {
        try
        {
            yield return new WaitForSeconds(delay);
            var u = life.Unit;
            if (!life.IsCurrent || u.type == Unit.Type.STATUE) yield break;
            SoundManager.PlayRandomSound("lightningspell", u.transform.Position, 0.4f, true, 50, SoundManager.MIXER_GROUP.DUCK2);
            yield return new WaitForSecondsRealtime(SoundLead);
            while (Time.TimeScale == 0f) yield return null;
            if (!life.IsCurrent) yield break;

            if (lightningTemplate != null)
            {
                var bolt = GameObject.Instantiate(lightningTemplate);
                bolt.SetActive(true);
                var component = bolt.GetComponent<LightningBolt>();
                if (component != null)
                {
                    // A copy of its own: it goes when its bolt is over.
                    component.destroyWhenDone = true;
                    SetupLightning(component, u);
                }
            }
            float margin = burnDamagePerSecond * 12f + u.MaxHealth * percentHealthToReduceToOnStrike;
            u.Damage(MathF.Max(u.health - margin, 0f), Team?.direction ?? 1, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
            u.Burn(burnDamagePerSecond);
        }
        finally
        {
            _pendingStrikes--;
        }
    }

    /// <summary>Aims a bolt from the sky down to the unit's feet, with the scorch and the spark where it lands.</summary>
    public static void SetupLightning(LightningBolt bolt, Unit unitHit)
    {
        ArgumentNullException.ThrowIfNull(bolt);
        ArgumentNullException.ThrowIfNull(unitHit);
        bolt.chanceOfAdditionalBranch = 0.5f;
        bolt.maxBranchLife = 0.5f;
        var p = unitHit.transform.Position;
        float a = Random.Range(-5f, 5f), b = Random.Range(-0.1f, 0.1f), c = Random.Range(-0.5f, 0.5f);
        bolt.CreateBolt(new Vector3(p.X + a, p.Y + 15f, p.Y + 0.05f), new Vector3(p.X + c, p.Y - b, p.Y + 0.05f));
        PlaceGroundEffects(p);
    }

    /// <summary>Aims a bolt from one unit's mid-height to another's, with the ground effects at the first.</summary>
    public static void SetupLightningArc(LightningBolt bolt, Unit from, Unit to)
    {
        ArgumentNullException.ThrowIfNull(bolt);
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        bolt.chanceOfAdditionalBranch = 0.5f;
        bolt.maxBranchLife = 0.5f;
        var f = from.transform.Position;
        bolt.CreateBolt(f + new Vector3(0f, from.GetHeight() * 0.5f, 0f), to.transform.Position + new Vector3(0f, to.GetHeight() * 0.5f, 0f));
        PlaceGroundEffects(f);
    }

    private static void PlaceGroundEffects(Vector3 p)
    {
        var at = new Vector3(p.X, p.Y, p.Y + 0.05f);
        var scorch = Pools.GetEffect(EffectNames.LightningGroundScorch);
        if (scorch != null) scorch.Transform.Position = at;
        var spark = Pools.GetEffect(EffectNames.LightningSpark);
        if (spark != null) spark.Transform.Position = at;
    }

    /// <summary>When the opposing army attacks and its fighters' average x is within 30 of this army's statue.</summary>
    public override bool AiShouldCast(Team team) => EnemyNearStatue(team, 30f);

    /// <summary>Whether the opposing army attacks and its fighters' average x is within <paramref name="distance"/> of the army's statue.</summary>
    internal static bool EnemyNearStatue(Team team, float distance)
    {
        var enemy = team.enemyTeam;
        if (enemy == null || enemy.stance != Team.Stance.ATTACK || !Exists.Alive(team.statue)) return false;
        return MathF.Abs(enemy.AverageMilitaryPositionX - team.statue!.transform.Position.X) < distance;
    }
}
