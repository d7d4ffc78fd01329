using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Effects;

/// <summary>
/// The battle's stone-chip emitter: statues and barricades that are struck or break throw chips of stone
/// from wherever the emitter is moved to. A chip flies up and out, falls, tumbles, bounces once on the
/// ground and fades. The chips are a fixed set of child sprites made with the emitter and reused (the oldest
/// gives way when all fly), so emitting allocates nothing. Their looks draw on a random source of their own,
/// so a battle plays out the same with or without them. <see cref="instance"/> is the last emitter to start.
/// </summary>
public class StoneParticleSystem : Component
{
    /// <summary>Chips that can fly at once.</summary>
    public int maxParticles = 96;

    /// <summary>Width along x of the line the chips start from; set before each emit by the caller.</summary>
    public float shapeLength = 2f;

    public float lifeTime = 0.9f;
    public float gravity = -14f;
    public Color color = Color.FromHex("#a7a096");

    [ThreadStatic] private static StoneParticleSystem? _instance;

    /// <summary>The scene's emitter; none before one starts or once it is destroyed.</summary>
    public static StoneParticleSystem? instance => _instance;

    [NonSerialized] private SpriteRenderer[] _chips = [];
    [NonSerialized] private Vector2[] _velocity = [];
    [NonSerialized] private float[] _age = [], _ground = [], _spin = [];
    [NonSerialized] private int _next;
    // Chips this emitter switched on and has not switched off yet; none flying, the frame step has nothing to walk.
    [NonSerialized] private int _inFlight;
    [NonSerialized] private readonly RandomGenerator _random = new(7);

    /// <summary>Chips in flight now.</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            foreach (var c in _chips) if (c.gameObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void OnCreated()
    {
        _chips = new SpriteRenderer[maxParticles];
        _velocity = new Vector2[maxParticles];
        _age = new float[maxParticles];
        _ground = new float[maxParticles];
        _spin = new float[maxParticles];
        for (int i = 0; i < maxParticles; i++)
        {
            var go = new GameObject("Chip");
            go.Transform.SetParent(transform, false);
            var r = go.AddComponent<SpriteRenderer>();
            r.Shape = SpriteShapes.Chip;
            r.SortingLayer = SortingLayers.Foreground;
            go.SetActive(false);
            _chips[i] = r;
        }
    }

    protected override void OnFirstStep() => _instance = this;

    protected override void OnDisposed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Throws <paramref name="count"/> chips from the emitter's place, spread along x by <see cref="shapeLength"/>.</summary>
    public void Emit(int count)
    {
        _instance ??= this;
        var at = transform.Position;
        for (int k = 0; k < count && _chips.Length > 0; k++)
        {
            int i = _next;
            _next = (_next + 1) % _chips.Length;
            var chip = _chips[i];
            float x = at.X + (_random.Value() - 0.5f) * shapeLength;
            float size = 0.06f + 0.08f * _random.Value();
            chip.Size = new Vector2(size, size * 0.8f);
            float shade = 0.75f + 0.25f * _random.Value();
            chip.Color = new Color((byte)(color.R * shade), (byte)(color.G * shade), (byte)(color.B * shade), 255);
            chip.transform.Position = new Vector3(x, at.Y + 0.3f + 0.6f * _random.Value(), at.Y - 0.3f);
            _velocity[i] = new Vector2((_random.Value() - 0.5f) * 5f, 2.5f + 3.5f * _random.Value());
            _ground[i] = at.Y - 0.1f - 0.4f * _random.Value();
            _spin[i] = (_random.Value() - 0.5f) * 900f;
            _age[i] = 0f;
            if (!chip.gameObject.ActiveSelf) _inFlight++;
            chip.gameObject.SetActive(true);
        }
        if (_inFlight > 0) Resting = false;
    }

    // PERF: a fixed array walked once a frame; nothing allocated
    protected override void StepFrame()
    {
        // PERF: most frames no chip flies: the emitter then rests out of the walk until it throws some
        if (_inFlight == 0)
        {
            Resting = true;
            return;
        }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < _chips.Length; i++)
        {
            var chip = _chips[i];
            if (!chip.gameObject.ActiveSelf) continue;
            _age[i] += dt;
            if (_age[i] > lifeTime)
            {
                chip.gameObject.SetActive(false);
                _inFlight--;
                continue;
            }
            var t = chip.transform;
            var p = t.Position;
            var v = _velocity[i];
            v.Y += gravity * dt;
            p.X += v.X * dt;
            p.Y += v.Y * dt;
            if (p.Y < _ground[i] && v.Y < 0f)
            {
                p.Y = _ground[i];
                v = new Vector2(v.X * 0.4f, -v.Y * 0.3f);
                _spin[i] *= 0.4f;
            }
            _velocity[i] = v;
            t.Position = p;
            t.LocalRotation += _spin[i] * dt;
            float fade = Mathf.Clamp01((lifeTime - _age[i]) / 0.3f);
            chip.Color = chip.Color.WithAlpha(fade);
        }
    }
}
