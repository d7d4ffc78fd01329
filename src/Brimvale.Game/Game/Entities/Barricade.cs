using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Game.Entities;

/// <summary>
/// A destructible wall piece on the field. It belongs to no army, never moves and does no damage, and
/// poison, burn, slow and freeze do nothing to it; units bump into it and must hit it down to pass. The
/// battle's <see cref="Barricades"/> list holds those still standing. Its health bar shows from the first
/// blow; when it breaks it leaves the list with a crash and a cloud of smoke.
/// </summary>
public sealed class Barricade : Unit
{
    /// <summary>The sound of a barricade breaking.</summary>
    public const string DestroySound = "BarricadeDestroy";

    /// <summary>How far above the top of the picture the health bar floats.</summary>
    public const float HealthBarLift = 0.6f;

    /// <summary>The barricade's picture.</summary>
    public SpriteRenderer? renderer;

    /// <summary>Readies a barricade for a battle; always called with no army.</summary>
    public override void Init(Team team)
    {
        ai = KindAi(static u => new BarricadeAi((Barricade)u));
        Team = team;
        Enabled = true;
        health = MaxHealth;
        height = 1f;
        type = Type.BARRICADE;
        if (renderer != null)
        {
            renderer.Enabled = true;
            renderer.gameObject.SetActive(true);
            RenderLayer.SetRenderLayer(renderer.gameObject, gameObject, 0f);
        }
        if (!Exists.Alive(healthBar)) CreateHealthBar();
        if (Exists.Alive(healthBar))
        {
            var bar = healthBar!.transform;
            bar.Position = new Vector3(bar.Position.X, bar.Position.Y, transform.Position.Y - 1f);
            healthBar.BarColor = healthBar.badColor;
            healthBar.gameObject.SetActive(false);
        }
    }

    /// <summary>Nothing ahead: the barricade makes its own bar when it is set up.</summary>
    public override void PrepareAhead() { }

    /// <summary>The bar over the middle of the barricade's collider (or its own x) above its picture, a little wider than a unit's; switched off.</summary>
    public override void CreateHealthBar()
    {
        Physics2D.SyncTransforms();
        var template = Resources.Load<GameObject>(HealthBarResource);
        if (template == null)
        {
            Log.Error($"Barricade: no \"{HealthBarResource}\" resource; \"{gameObject.Name}\" has no health bar");
            return;
        }
        var bar = GameObject.Instantiate(template);
        bar.Transform.SetParent(transform, keepWorld: false);
        var collider = GetComponentInChildren<Collider2D>(includeInactive: true);
        float x = collider != null ? collider.Bounds.Center.X : transform.Position.X;
        float top = renderer != null ? renderer.Bounds.Max.Y : transform.Position.Y + 1.5f;
        bar.Transform.Position = new Vector3(x, top + HealthBarLift, 0f);
        bar.Transform.LocalScale = new Vector3(bar.Transform.LocalScale.X * 0.6f, bar.Transform.LocalScale.Y * 0.6f, bar.Transform.LocalScale.Z);
        originalHealthBarScale = bar.Transform.LocalScale;
        healthBar = GetComponentInChildren<HealthBar>(includeInactive: true);
        bar.SetActive(false);
    }

    /// <summary>Nothing: a barricade never moves.</summary>
    protected override void StepPhysics() { }

    /// <summary>The health bar: hidden while the barricade is whole or broken, then showing its health from the first blow.</summary>
    // PERF: every barricade, every frame; a few field reads.
    protected override void StepFrame()
    {
        var bar = healthBar;
        if (!Exists.Alive(bar)) return;
        if (IsDead())
        {
            if (bar!.gameObject.ActiveSelf) bar.gameObject.SetActive(false);
            return;
        }
        if (health != MaxHealth && !bar!.gameObject.ActiveSelf)
        {
            bar.gameObject.SetActive(true);
            return;
        }
        if (bar!.gameObject.ActiveSelf) bar.SetBarAmount(health / MaxHealth, 0.1f);
    }

    public override void Poison(int amount) { }
    public override void Freeze() { }
    public override void Slow(float timeToSlowFor) { }
    public override void Burn(float burnAmount) { }

    /// <summary>
    /// Breaks: out of the battle's list, bar and object off, the crash where it stood and, when that is on
    /// screen, the pooled smoke there.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        health = 0f;
        var gc = GameController.Instance;
        if (Exists.Alive(gc)) gc!.Barricades?.barricades.Remove(this);
        if (Exists.Alive(healthBar)) healthBar!.gameObject.SetActive(false);
        var p = transform.Position;
        SoundManager.PlayRandomSound(DestroySound, p, 1f, true, 128, SoundManager.MIXER_GROUP.DEFAULT);
        var camera = Exists.Alive(gc) ? gc!.GameCamera : null;
        if (camera != null && Exists.Alive(camera) && camera.IsOnScreen(p))
        {
            var smoke = Pools.GetEffect(EffectNames.BarricadeDestroySmoke);
            if (smoke != null)
            {
                smoke.Transform.Position = new Vector3(p.X, p.Y, p.Y);
                foreach (var r in smoke.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingLayer = SortingLayers.Foreground;
            }
        }
        ThrowRubble(p);
        gameObject.SetActive(false);
    }

    // Fifty bursts of chips along the barricade's width and depth, at the middle of the field's band.
    private static void ThrowRubble(Vector3 at)
    {
        var emitter = Brimvale.Game.Effects.StoneParticleSystem.instance;
        if (emitter == null || !Exists.Alive(emitter)) return;
        float y = BattlefieldPresenter.PercentDownBattleField(0.5f);
        var random = _rubble ??= new RandomGenerator(5);
        emitter.shapeLength = 0.3f;
        for (int i = 0; i < RubbleBursts; i++)
        {
            emitter.transform.Position = new Vector3(at.X - 0.5f + random.Value(), y, -0.5f - 6f * random.Value());
            emitter.Emit(random.Range(1, 3));
        }
    }

    private const int RubbleBursts = 50;
    [ThreadStatic] private static RandomGenerator? _rubble;

    public override float DamagePerAttack() => 0f;
    public override float DamagePerSecond() => 0f;
}
