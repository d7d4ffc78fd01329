using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// One beam of the statue turret, on a pooled effect: two lines from the turret sweep across the target
/// for <see cref="LifeTime"/> seconds while it takes damage every tenth of a second; the ticks go on after
/// the lines have gone out, until the beam switches itself off at twice its life. A target that dies,
/// goes back to its pool or comes back for the other army is not touched again.
/// </summary>
public class LazerBeam : Component
{
    // Template data, set when the spell is made: not readonly.
#pragma warning disable IDE0044
    [SerializeField] private float lazerLifeTime = 1.5f;
    [SerializeField] private float damageFrequency = 0.1f;
#pragma warning restore IDE0044
    [NonSerialized] private float lastDamageTime;
    [NonSerialized] private UnitLife _target;
    [NonSerialized] private bool _hasTarget;
    /// <summary>Name of the beam's hum.</summary>
    public string lazerRepeatingSound = "LazerHum";
    [NonSerialized] private float damagePerSecond;
    [NonSerialized] private Vector3 lazerOrigin, lazerOrigin2, lazerEndpointA, lazerEndpointB;
    /// <summary>The two beam lines.</summary>
    public LineRenderer? lazerRenderer, lazerRenderer2;
    [NonSerialized] private float t;
    [NonSerialized] private bool endSoundPlayed;
    /// <summary>The glow where the beam ends.</summary>
    public GameObject? groundSmoke;
    [NonSerialized] private Team? team;

    /// <summary>Seconds the lines sweep and show.</summary>
    public float LifeTime => lazerLifeTime;

    /// <summary>Damage per second of this beam.</summary>
    public float DamagePerSecond => damagePerSecond;

    /// <summary>The unit under fire; none before the first shot.</summary>
    public Unit? Target => _hasTarget ? _target.Unit : null;

    /// <summary>Where the lines end now.</summary>
    public Vector3 EndPoint => Vector3.Lerp(lazerEndpointA, lazerEndpointB, Math.Clamp(t / lazerLifeTime, 0f, 1f));

    protected override void OnFirstStep()
    {
        if (lazerRenderer != null) lazerRenderer.SortingLayer = SortingLayers.Stage;
        if (lazerRenderer2 != null) lazerRenderer2.SortingLayer = SortingLayers.Stage;
    }

    /// <summary>Starts a beam from <paramref name="army"/>'s statue turret at <paramref name="unit"/>.</summary>
    public void Init(Unit unit, float damagePerSecondOfBeam, Team army)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(army);
        _target = new UnitLife(unit);
        _hasTarget = true;
        damagePerSecond = damagePerSecondOfBeam;
        team = army;
        float d = army.direction;
        var statue = army.statue;
        var p = TurretPoint(army);
        float z = Exists.Alive(statue) ? statue!.transform.Position.Y - 0.1f : p.Z;
        lazerOrigin = new Vector3(p.X, p.Y + 0.01f, z);
        lazerOrigin2 = new Vector3(p.X + 0.14f * d, p.Y + 0.01f, z);
        var c = Random.InsideUnitCircle;
        var e = unit.transform.Position;
        lazerEndpointA = new Vector3(e.X + c.X, e.Y + c.Y, e.Y + c.Y);
        lazerEndpointB = new Vector3(e.X - c.X, e.Y - c.Y, e.Y - c.Y);
        lastDamageTime = Time.Now;
        if (lazerRenderer != null) lazerRenderer.Enabled = true;
        if (lazerRenderer2 != null) lazerRenderer2.Enabled = true;
        endSoundPlayed = false;
        t = 0f;
        DrawTo(lazerEndpointA);
        if (groundSmoke != null) groundSmoke.SetActive(true);
        RenderLayer.SetRenderLayer(gameObject, e.Y - 0.05f);
        SoundManager.PlayRandomSound(lazerRepeatingSound, e, 0.6f, true, 100, SoundManager.MIXER_GROUP.DUCK2);
    }

    // The turret on the statue, or, for a statue without one, a point near its top.
    private static Vector3 TurretPoint(Team army)
    {
        var statue = army.statue;
        if (!Exists.Alive(statue)) return army.wall.Transform.Position;
        var turret = statue!.towerPowerAnimator;
        if (Exists.Alive(turret)) return turret!.Transform.Position;
        return statue.transform.Position + new Vector3(0f, 5.6f, 0f);
    }

    private void DrawTo(Vector3 q)
    {
        SetLine(lazerRenderer, lazerOrigin, q);
        SetLine(lazerRenderer2, lazerOrigin2, q);
        if (groundSmoke != null) groundSmoke.Transform.Position = q;
    }

    private static void SetLine(LineRenderer? line, Vector3 from, Vector3 to)
    {
        if (line == null) return;
        var points = line.Points;
        if (points.Count != 2)
        {
            points.Clear();
            points.Add(from);
            points.Add(to);
            return;
        }
        points[0] = from;
        points[1] = to;
    }

    protected override void StepFrame()
    {
        if (!_hasTarget) return;
        t += Time.DeltaTime;
        DrawTo(EndPoint);
        if (_target.IsCurrent && _target.Unit.rigidbody2d is { } body)
            lazerEndpointB += new Vector3(body.Velocity.X, body.Velocity.Y, 0f) * Time.DeltaTime;
        if (t > lazerLifeTime - 0.26f && !endSoundPlayed) endSoundPlayed = true;
        if (t > lazerLifeTime)
        {
            if (lazerRenderer != null) lazerRenderer.Enabled = false;
            if (lazerRenderer2 != null) lazerRenderer2.Enabled = false;
        }
        if (t > 2f * lazerLifeTime)
        {
            _hasTarget = false;
            if (groundSmoke != null) groundSmoke.SetActive(false);
            gameObject.SetActive(false);
        }
    }

    protected override void StepPhysics()
    {
        if (!_hasTarget || !(Time.Now - lastDamageTime > damageFrequency)) return;
        if (!_target.IsCurrent) return;
        _target.Unit.Damage(damagePerSecond * damageFrequency, team?.direction ?? 1, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        lastDamageTime = Time.Now;
    }
}
