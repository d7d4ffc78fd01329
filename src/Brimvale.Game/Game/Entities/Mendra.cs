using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Game.Entities;

/// <summary>
/// The healer. It deals no damage: its attack heals the ally its AI has chosen (<see cref="MendraAi"/>, the
/// most hurt one, the healer itself included), with a heal glow in front of it; the attack animation's hit
/// event gives the health. A separate timed heal cast plays <see cref="healingAnimation"/>, during which the
/// healer does not turn. It has no upgrades and no template copies.
/// </summary>
public sealed class Mendra : Unit
{
    /// <summary>Share of the heal cast animation during which the healer counts as casting.</summary>
    public const float HealCastFraction = 0.9f;

    /// <summary>Share of an attack animation during which the healer counts as attacking.</summary>
    public const float AttackFraction = 0.8f;

    /// <summary>Factor on the heal of the player's controlled healer.</summary>
    public const float ControlledHealFactor = 1.5f;

    /// <summary>Least seconds between two heal attacks, and before the first after a new life.</summary>
    public const float HealEffectGap = 1f;

    /// <summary>Health given per heal.</summary>
    public float healAmount = 40f;
    /// <summary>Seconds between heal casts.</summary>
    public float healCooldown = 1f;
    /// <summary>Game time of the last heal cast.</summary>
    public float lastHealTime;
    /// <summary>The heal-cast animation; empty for none.</summary>
    public string healingAnimation = "";
    /// <summary>Game time of the last heal glow; set to now by <see cref="Init"/>.</summary>
    public float lastHealEffectSpawn;

    /// <summary>The base set-up, the figure shown again (a death hides it), then its AI and the first second's wait.</summary>
    public override void Init(Team team)
    {
        base.Init(team);
        var figure = skeletonRenderer;
        if (figure != null) figure.Enabled = true;
        ai = KindAi(static u => new MendraAi(u));
        lastHealEffectSpawn = Now;
    }

    /// <summary>The kind's AI, made ahead with the unit.</summary>
    protected override MendraAi KindAiAhead() => MendraAi.Ahead(this);

    /// <summary>
    /// The heal attack: with a target and not already attacking, at most once per <see cref="HealEffectGap"/>,
    /// the healer faces its target (its army's way when healing itself), shows the heal glow and starts the
    /// base attack, whose hit event heals.
    /// </summary>
    public override void Attack()
    {
        // PERF: the tests have no side effects, so the heal gap (the unit's own fields) is read before the
        // attack tests, which read the figure's tracks
        if (!(Now - lastHealEffectSpawn > HealEffectGap)) return;
        var target = ai?.target;
        if (!CanAttack() || !Exists.Alive(target) || IsAttacking(false)) return;
        FaceTarget(target!);

        var at = transform.Position;
        SoundManager.PlayRandomSound(strikeSound, at, 0.4f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        var glow = Pools.GetEffect(EffectNames.MendraHeal);
        if (glow != null)
        {
            glow.Transform.LocalScale = new Vector3(directionFacing * 3f, 3f, 3f);
            glow.Transform.Position = at + new Vector3(1.15f * directionFacing, 2f, 0f);
            RenderLayer.SetRenderLayer(glow, gameObject, 0f);
        }
        lastHealEffectSpawn = Now;
        base.Attack();
    }

    /// <summary>
    /// The hit event: heals the AI's current target (whoever it is by now) by <see cref="healAmount"/>, half as
    /// much again for the player's controlled healer, cut to a whole number, with cure. Every hit event heals.
    /// </summary>
    public override void Hit()
    {
        var target = ai?.target;
        if (!Exists.Alive(target)) return;
        float amount = IsUnderPlayerControl() ? healAmount * ControlledHealFactor : healAmount;
        target!.Heal((int)amount, true);
    }

    /// <summary>Whether a heal cast may start: the healer may attack and its heal cooldown has passed.</summary>
    public bool CanCastHeal() => CanAttack() && Now - lastHealTime > healCooldown;

    /// <summary>Starts a heal cast when allowed: faces the target, plays <see cref="healingAnimation"/> once on track 0.</summary>
    public void CastHeal()
    {
        if (!CanCastHeal()) return;
        var target = ai?.target;
        if (Exists.Alive(target)) FaceTarget(target!);
        if (!string.IsNullOrEmpty(healingAnimation)) PlayAnimation(healingAnimation, false, 1f, 0, false, true);
        lastHealTime = Now;
    }

    /// <summary>Whether track 0 plays <see cref="healingAnimation"/> and is below <see cref="HealCastFraction"/> of its end.</summary>
    public bool IsCastingHeal() => PlaysHealBelow(BodyTrackEntry());

    // PERF: the heal's answer about the clip is kept, not its name compared on every ask.
    private bool PlaysHealBelow(TrackEntry? body) => PlaysNamedBelow(body, healingAnimation, HealCastFraction, HealOn0);

    private const BodyClipList HealOn0 = BodyClipList.Kind1;

    /// <summary>Ignored while the heal cast plays; otherwise the base turn.</summary>
    public override void FaceDirection(int direction)
    {
        if (IsCastingHeal()) return;
        base.FaceDirection(direction);
    }

    /// <summary>An attack animation before 80 % of its end, or the heal cast.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        // PERF: the body track is read once for both tests.
        var body = BodyTrackEntry();
        return PlaysBelow(body, attackAnimations, AttackFraction, BodyClipList.Attack) || PlaysHealBelow(body);
    }

    /// <summary>The hand-driven healer keeps a heal target (its AI does not run then); then the base step.</summary>
    protected override void StepFrame()
    {
        if (IsUnderPlayerControl() && ai is MendraAi healerAi && !IsDead()) healerAi.UpdateTarget();
        base.StepFrame();
    }

    /// <summary>The death glow where the healer stood, its figure hidden, then the base death.</summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        var effect = Pools.GetEffect(EffectNames.MendraDeath);
        if (effect != null)
        {
            effect.Transform.Position = transform.Position;
            RenderLayer.SetRenderLayer(effect, gameObject, 0f);
        }
        var figure = skeletonRenderer;
        if (figure != null) figure.Enabled = false;
        base.Kill(isHeadShot, dir, isSpearHeadShot, inflictor);
    }

    /// <summary>0: the healer deals no damage.</summary>
    public override float DamagePerAttack() => 0f;

    /// <summary>0: the healer deals no damage.</summary>
    public override float DamagePerSecond() => 0f;

    private void FaceTarget(Unit target)
    {
        directionFacing = ReferenceEquals(target, this)
            ? Team?.direction ?? directionFacing
            : target.transform.Position.X - transform.Position.X >= 0f ? 1f : -1f;
    }
}
