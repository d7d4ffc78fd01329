using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Projectiles;

/// <summary>
/// The one projectile of the battle: archers' and castle archers' arrows, the thrown spear, thrown guts
/// and the arrow rain. A pooled effect object with a 2D rigid body (its gravity scale carries the flight),
/// a trigger collider, a flight picture and ground pictures. The launcher takes it from the pool, sets
/// <see cref="damage"/>, <see cref="team"/> and <see cref="launchY"/> (the depth it flies at), places it and
/// calls <see cref="Init"/>. It hits a unit whose collider it touches at about its own depth, lands once it
/// comes down below its launch line, then sticks in what it hit or in the ground, fades and switches itself
/// off, which gives it back to its pool.
/// </summary>
public class Arrow : Component
{
    /// <summary>Share of the damage a statue takes from projectiles with <see cref="hasReducedDamageToStatue"/>.</summary>
    public const float DAMAGE_REDUCTION_TO_STATUE = 0.3f;

    /// <summary>Share of the head-shot bonus a massive unit takes.</summary>
    public const float DAMAGE_REDUCTION_TO_MASSIVE = 0.66f;

    /// <summary>Depth tolerance of a hit on a unit that is not the launcher's target.</summary>
    public const float DepthTolerance = 0.4f;

    /// <summary>Depth tolerance of a hit on the launcher's own target.</summary>
    public const float TargetDepthTolerance = 1f;

    /// <summary>Widest depth tolerance, however often an archer has missed.</summary>
    public const float MaxDepthTolerance = 5f;

    /// <summary>Seconds a landed projectile, or one stuck in a unit, stays before fading, before the crowd factor.</summary>
    public const float StuckSeconds = 45f;

    /// <summary>From this many projectiles switched on, stuck ones fade at once.</summary>
    public const int CrowdOfArrows = 60;

    /// <summary>The collider tags of unit parts that hold projectiles.</summary>
    public const string TagSticky = "BodyColliderSticky", TagBody = "BodyCollider", TagHead = "BodyColliderHead";

    // Per thread, as every battle static: test worlds run side by side.
    [ThreadStatic] private static int _numArrowsActive;

    /// <summary>The launch line: the depth the projectile flies at. Set by the launcher before <see cref="Init"/>.</summary>
    public float launchY;
    [NonSerialized] private Rigidbody2D? rigidbody2d;
    [NonSerialized] private Collider2D? _ownCollider;
    /// <summary>Damage of a hit; set by the launcher.</summary>
    public float damage;
    /// <summary>The launching army; set by the launcher before <see cref="Init"/>.</summary>
    [NonSerialized] public Team? team;
    [NonSerialized] private bool hasStopped;
    [NonSerialized] private Unit? inflictor;
    /// <summary>Speed at draw power 1, world units per second.</summary>
    public float projectileSpeed = 15f;
    /// <summary>A burning effect is attached (<see cref="ArrowEffect"/>).</summary>
    [NonSerialized] public bool hasEffect;
    /// <summary>The attached effect object (a flame); none for none.</summary>
    [NonSerialized] public GameObject? ArrowEffect;
    /// <summary>Passed to the damage pipeline: whether a hit on the back may count double.</summary>
    public bool canApplyDamageToBack = true;
    private Vector3 originalScale;
    /// <summary>Whether the projectile may stay stuck after a hit.</summary>
    public bool doesStickIn = true;
    /// <summary>Whether a head hit is passed on as a head shot.</summary>
    public bool causesHeadShotAnimation = true;
    /// <summary>Poison applied on a hit when above 0.</summary>
    public int poisonAmount;
    /// <summary>Hits on a statue are cut to <see cref="DAMAGE_REDUCTION_TO_STATUE"/>.</summary>
    public bool hasReducedDamageToStatue;
    /// <summary>The picture while flying.</summary>
    public SpriteRenderer? inFlightArrow;
    /// <summary>Pictures of the projectile stuck or lying in the ground; one is shown at random.</summary>
    public SpriteRenderer[] inGroundArrows = [];
    [NonSerialized] private float _timePassedWhileWaitingToFadeOut;
    [NonSerialized] private float _timePassedWhileFadingOut;
    [NonSerialized] private bool isFadingOut;
    [NonSerialized] private float _timeToWaitUntilFadesOut = 0.3f;
    /// <summary>Seconds of fading; set to 1 on every stop.</summary>
    public float fadeOutOver = 1f;
    // Whether this object's switch-on was counted, so a switch-off never takes away what was not added.
    [NonSerialized] private bool _counted;
    // Whether this life's launch was counted on its army.
    [NonSerialized] private Team? _countedTeam;
    // The pictures' own colours, taken at the first launch: fading lowers only their alpha.
    [NonSerialized] private Color[]? _groundColours;
    [NonSerialized] private Color _flightColour;

    /// <summary>Projectile objects switched on in this battle; set to 0 when a battle starts.</summary>
    public static int NumArrowsActive => _numArrowsActive;

    /// <summary>Forgets the count of a previous battle (whose objects went with its scene).</summary>
    public static void ResetActiveCount() => _numArrowsActive = 0;

    /// <summary>
    /// The downward acceleration of every projectile in flight (negative): the physics world's gravity,
    /// which the battle sets from <see cref="GameConstants.ProjectileGravity"/>. Aim and the predicted path
    /// read this, so they always agree with the flight.
    /// </summary>
    public static float FlightGravity => PhysicsWorld.Current.Gravity.Y;

    /// <summary>Whether the projectile has hit something or landed.</summary>
    public bool HasStopped => hasStopped;

    /// <summary>The launching unit; none for the arrow rain.</summary>
    public Unit? Inflictor => inflictor;

    /// <summary>The projectile's body (found on first use).</summary>
    public Rigidbody2D? Body => rigidbody2d ??= GetComponent<Rigidbody2D>();

    protected override void OnSwitchedOn()
    {
        if (_counted) return;
        _counted = true;
        _numArrowsActive++;
    }

    protected override void OnSwitchedOff()
    {
        if (_counted)
        {
            _counted = false;
            _numArrowsActive--;
        }
        if (_countedTeam != null)
        {
            _countedTeam.NumActiveArrows--;
            _countedTeam = null;
        }
    }

    protected override void OnFirstStep() => rigidbody2d ??= GetComponent<Rigidbody2D>();

    /// <summary>
    /// Starts a flight from the object's current position along <paramref name="arrowVector"/> at
    /// <paramref name="drawPower"/> × <see cref="projectileSpeed"/>, launched by <paramref name="launcher"/>
    /// (none for the arrow rain). The flight picture shows, the body flies under gravity with its collider
    /// on, the object leaves any parent and is scaled for its depth.
    /// </summary>
    public void Init(Vector2 arrowVector, float drawPower, Unit? launcher)
    {
        hasStopped = false;
        isFadingOut = false;
        var body = Body;
        if (team != null && _countedTeam == null)
        {
            team.NumActiveArrows++;
            _countedTeam = team;
        }

        TakePictureColours();
        if (inFlightArrow != null)
        {
            inFlightArrow.Enabled = true;
            inFlightArrow.Color = _flightColour;
        }
        for (int i = 0; i < inGroundArrows.Length; i++)
        {
            var g = inGroundArrows[i];
            if (g == null) continue;
            g.Enabled = false;
            g.Color = _groundColours![i];
        }

        transform.SetParent(null, keepWorld: true);
        if (body != null)
        {
            body.IsKinematic = false;
            body.Simulated = true;
            body.FreezeRotation = false;
            // Aim assumes exactly the world's gravity; a template scaling it would land every shot elsewhere.
            body.GravityScale = 1f;
        }
        var own = OwnCollider();
        if (own != null) own.Enabled = true;

        // The body still stands where its last flight ended: it starts from where the launcher put the object.
        var at = transform.Position;
        if (body != null) body.Position = new Vector2(at.X, at.Y);

        float len = arrowVector.Length();
        var dir = len > 0f && float.IsFinite(len) ? arrowVector / len : new Vector2(1f, 0f);
        var velocity = dir * drawPower * projectileSpeed;
        if (body != null) body.Velocity = velocity;

        inflictor = launcher;
        Enabled = true;

        if (originalScale == Vector3.Zero) originalScale = transform.LocalScale;
        transform.LocalScale = originalScale * BattlefieldPresenter.BattlefieldScale(launchY);
        RenderLayer.SetRenderLayer(gameObject, Exists.Alive(launcher) ? launcher!.transform.Position.Y : launchY);
        TurnTo(velocity);
    }

    /// <summary>
    /// Puts the projectile away at once: its object switched off (back to the pool) and out of any parent.
    /// </summary>
    public void SetInActive()
    {
        if (ArrowEffect != null && Exists.Alive(ArrowEffect) && ArrowEffect.Transform.Parent == transform)
        {
            ArrowEffect.Transform.SetParent(null, keepWorld: true);
            ArrowEffect.SetActive(false);
        }
        ArrowEffect = null;
        hasEffect = false;
        gameObject.SetActive(false);
        transform.SetParent(null, keepWorld: true);
        CancelInvoke();
    }

    /// <summary>While flying: lands once below the launch line, else turns along its velocity. Once stuck: waits, fades, goes.</summary>
    // PERF: every projectile, every frame; no allocation.
    protected override void StepFrame()
    {
        if (!hasStopped)
        {
            if (transform.Position.Y < launchY)
            {
                Stop(null, null, true);
                return;
            }
            var body = Body;
            if (body != null) TurnTo(body.Velocity);
            return;
        }
        StuckStep(RuntimeClock.DeltaTime);
    }

    /// <summary>The hit test: a touched collider of an enemy unit (or any barricade) at about the launch depth.</summary>
    protected override void OnTouched(Collider other)
    {
        if (hasStopped || other == null || other.IsDestroyed) return;
        var parent = other.transform.Parent;
        if (parent == null) return;
        var u = other.GetComponentInParent<Unit>();
        if (u == null) return;

        bool critical = ReferenceEquals(other, u.critCollider2d);
        float w = HitDepthTolerance(u);
        if (u.IsDead()) return;
        bool isBarricade = u.type == Unit.Type.BARRICADE;
        if (!isBarricade && (u.Team == null || ReferenceEquals(u.Team, team))) return;

        float uy = u.transform.Position.Y;
        if (MathF.Abs(uy - launchY) < w)
        {
            if (!isBarricade && !StandsBeyondOwnWall(u)) return;
        }
        else if (!isBarricade) return;

        bool head = ReferenceEquals(other, u.headShotCollider2d);
        float headBonus = HeadShotBonus(Exists.Alive(inflictor) ? inflictor : null, u);
        if (hasReducedDamageToStatue && u.type == Unit.Type.STATUE) damage *= DAMAGE_REDUCTION_TO_STATUE;
        float amount = damage + (critical ? u.critBonusDamageInflictedToSelf : head ? headBonus : 0f);

        var body = Body;
        float vx = body != null ? body.Velocity.X : 0f;
        u.Damage(amount, vx >= 0f ? 1f : -1f, Exists.Alive(inflictor) ? inflictor : null, head && causesHeadShotAnimation, true,
            Unit.DAMAGE_TYPE.NORMAL, critical, transform.Position, canApplyDamageToBack);
        if (poisonAmount > 0) u.Poison(poisonAmount);

        bool stick;
        var tag = other.gameObject.Tag;
        if (u.type != Unit.Type.STATUE && tag != TagSticky && tag != TagBody && tag != TagHead) stick = false;
        else stick = TouchedDuringLastStep(other.Bounds, vx, body != null ? body.Velocity.Y : 0f);
        if (head && u.IsDead()) stick = false;
        Stop(other, u, stick);
    }

    /// <summary>
    /// How far off the launch depth a unit may stand and still be hit: <see cref="DepthTolerance"/>, or
    /// <see cref="TargetDepthTolerance"/> for the launcher's own target; an archer's misses in a row widen it
    /// by one each after the first; never over <see cref="MaxDepthTolerance"/>.
    /// </summary>
    public float HitDepthTolerance(Unit u)
    {
        float w = DepthTolerance;
        var who = Exists.Alive(inflictor) ? inflictor : null;
        if (who != null && who.ai != null && ReferenceEquals(who.ai.target, u)) w = TargetDepthTolerance;
        if (who is Archer archer) w += MathF.Max(0f, archer.NumArrowsLaunchedWithoutDamagingATarget - 1);
        return MathF.Min(w, MaxDepthTolerance);
    }

    /// <summary>The extra damage of a head shot by <paramref name="launcher"/> on <paramref name="struck"/>: the launcher's bonus, cut for massive units; none without a launcher.</summary>
    public static float HeadShotBonus(Unit? launcher, Unit struck)
    {
        float bonus = launcher != null ? launcher.headShotBonusDamage : 0f;
        return struck.IsMassive() ? bonus * DAMAGE_REDUCTION_TO_MASSIVE : bonus;
    }

    // Strictly on the field side of its own wall: a garrisoned unit is out of reach.
    private static bool StandsBeyondOwnWall(Unit u)
    {
        var t = u.Team;
        if (t == null || !Exists.Alive(t.wall)) return true;
        int d = t.direction;
        return u.transform.Position.X * d > t.wall.Transform.Position.X * d;
    }

    // Whether the projectile's collider overlapped the touched one at some point of the last physics step. A
    // fast projectile is reported a step after it went in, often already out the other side; it is then put
    // back on its path where it crossed the collider, so it sticks in what it hit rather than in the air beyond.
    private bool TouchedDuringLastStep(Bounds touched, float vx, float vy)
    {
        var own = OwnCollider();
        if (own == null) return false;
        var now = own.Bounds;
        if (Overlaps2D(touched, now)) return true;
        var back = new Vector3(vx, vy, 0f) * Time.FixedDeltaTime;
        var before = new Bounds(now.Center - back, now.Extents);
        var swept = Bounds.FromMinMax(Vector3.Min(now.Min, before.Min), Vector3.Max(now.Max, before.Max));
        if (!Overlaps2D(touched, swept) || vx == 0f) return false;
        var p = transform.Position;
        float x = Math.Clamp(p.X, touched.Min.X, touched.Max.X);
        float t = (p.X - x) / vx;
        transform.Position = new Vector3(x, p.Y - vy * t, p.Z);
        return true;
    }

    private static bool Overlaps2D(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    /// <summary>
    /// Ends the flight once: with <paramref name="c"/> the collider hit (none for a landing), <paramref name="u"/>
    /// the unit hit, and whether the projectile may stay stuck.
    /// </summary>
    private void Stop(Collider? c, Unit? u, bool stick)
    {
        if (hasStopped) return;
        hasStopped = true;
        var body = Body;
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.IsKinematic = true;
            body.Simulated = false;
            body.FreezeRotation = true;
        }
        bool sticky = c != null && c.gameObject.Tag == TagSticky;
        if (c == null || sticky) ShowGroundPicture();
        var own = OwnCollider();
        if (own != null) own.Enabled = false;

        // A hit that does not keep the projectile puts it away below; unless the flame's impact is placed from the
        // stuck position first, it needs no stay under what it hit (parenting there and back costs two scene
        // list edits per hit).
        bool putAway = !stick || !doesStickIn;
        bool flameBurnsOut = hasEffect && ArrowEffect != null && Exists.Alive(ArrowEffect) && ArrowEffect.ActiveSelf;
        if (c != null && putAway && !flameBurnsOut)
        {
            if (u != null) u.SetArrowWasStuckIn();
        }
        else if (c != null)
        {
            transform.SetParent(c.transform, keepWorld: true);
            if (u != null) u.SetArrowWasStuckIn();
            var lp = transform.LocalPosition;
            // Stuck in a body, the shaft shows in front of the figure; otherwise the figure hides its tip.
            transform.LocalPosition = new Vector3(lp.X, lp.Y, sticky ? -0.02f : 0.02f);
        }
        else
        {
            SoundManager.PlayRandomSound("ArrowImpact", transform.Position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        }

        if (flameBurnsOut)
        {
            float r = transform.Rotation * Mathf.Deg2Rad;
            var impact = Pools.GetEffect(EffectNames.ArrowImpact);
            if (impact != null) impact.Transform.Position = transform.Position + 0.3f * new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
            // The flame burns out where it is; the projectile goes on without it.
            ArrowEffect!.Transform.SetParent(null, keepWorld: true); // flameBurnsOut holds only with an effect
            ArrowEffect.SetActive(false);
            ArrowEffect = null;
            hasEffect = false;
        }
        fadeOutOver = 1f;

        _timePassedWhileWaitingToFadeOut = 0f;
        _timePassedWhileFadingOut = 0f;
        isFadingOut = false;
        if (putAway)
        {
            SetInActive();
            return;
        }
        // Only the ground and the unit parts made to hold projectiles keep them; anything else (stone, wood) lets them fade at once.
        bool holds = c == null || (u != null && u.type != Unit.Type.STATUE && IsHoldingTag(c.gameObject.Tag));
        _timeToWaitUntilFadesOut = holds ? StuckSeconds : 0f;
    }

    private static bool IsHoldingTag(string tag) => tag == TagSticky || tag == TagBody || tag == TagHead;

    // The stuck projectile's wait (shorter the more projectiles are on), then its fade.
    private void StuckStep(float dt)
    {
        if (!isFadingOut)
        {
            // PERF: the wait, which reads the thread's crowd count, is worked out only while it is waited out
            float wait = Mathf.Clamp01(1f - _numArrowsActive / (float)CrowdOfArrows) * _timeToWaitUntilFadesOut;
            if (_timePassedWhileWaitingToFadeOut > wait) isFadingOut = true;
            _timePassedWhileWaitingToFadeOut += dt;
            return;
        }
        float x = _timePassedWhileFadingOut / fadeOutOver;
        if (x < 1f)
        {
            TakePictureColours();
            float a = 1f - x;
            // Whichever picture shows fades: one stuck through a body keeps its flight picture.
            for (int i = 0; i < inGroundArrows.Length; i++)
            {
                var g = inGroundArrows[i];
                if (g != null) g.Color = _groundColours![i].WithAlpha(a * (_groundColours[i].A / 255f));
            }
            if (inFlightArrow != null && inFlightArrow.Enabled) inFlightArrow.Color = _flightColour.WithAlpha(a * (_flightColour.A / 255f));
        }
        else
        {
            SetInActive();
            return;
        }
        _timePassedWhileFadingOut += dt;
    }

    /// <summary>Seconds this stuck projectile waits before it fades, as the crowd of projectiles stands now.</summary>
    public float CurrentWaitBeforeFade => Mathf.Clamp01(1f - _numArrowsActive / (float)CrowdOfArrows) * _timeToWaitUntilFadesOut;

    private void ShowGroundPicture()
    {
        if (inFlightArrow != null) inFlightArrow.Enabled = false;
        int shown = -1;
        if (inGroundArrows.Length > 0) shown = Engine.Random.Range(0, inGroundArrows.Length);
        for (int i = 0; i < inGroundArrows.Length; i++)
        {
            var g = inGroundArrows[i];
            if (g == null) continue;
            g.Color = _groundColours != null ? _groundColours[i] : g.Color;
            g.Enabled = i == shown;
        }
    }

    // The pictures' own colours are taken when the arrow is made, so a pooled arrow's first flight allocates nothing.
    protected override void OnCreated() => TakePictureColours();

    private void TakePictureColours()
    {
        if (_groundColours != null) return;
        _groundColours = new Color[inGroundArrows.Length];
        for (int i = 0; i < inGroundArrows.Length; i++) _groundColours[i] = inGroundArrows[i]?.Color ?? Color.White;
        _flightColour = inFlightArrow?.Color ?? Color.White;
    }

    private void TurnTo(Vector2 v)
    {
        if (v == Vector2.Zero) return;
        float angle = MathF.Atan2(v.Y, v.X) * Mathf.Rad2Deg;
        var body = Body;
        if (body != null && body.Simulated) body.Rotation = angle;
        else transform.Rotation = angle;
    }

    // Kept once found: a projectile's components never change (the body is kept the same way).
    private Collider2D? OwnCollider() => _ownCollider ??= GetComponent<Collider2D>();
}
