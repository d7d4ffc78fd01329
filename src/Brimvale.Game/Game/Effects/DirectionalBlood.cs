using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Effects;

/// <summary>
/// A blood splat thrown in the direction of a blow: it falls from the hit height, spreads on the ground,
/// lies a while and fades, then switches itself off. The more splats lie on the field, the shorter their
/// life, but never under 15 s.
/// </summary>
public class DirectionalBlood : Component
{
    /// <summary>The splat.</summary>
    public SpriteRenderer? blood;

    /// <summary>Size of a normal splat and of a big one, in world units.</summary>
    public Vector2 bloodSize = new(0.55f, 0.16f);
    public Vector2 bigBloodSize = new(0.9f, 0.24f);

    /// <summary>Pictures (shape names) of a normal splat and of a big one; empty keeps the renderer's own.</summary>
    public string[] bloodSprites = [];
    public string[] bigBloodSprites = [];

    public float timeToAnimateOverSmallBlood = 0.18f;
    public float timeToAnimateOverBigBlood = 0.15f;

    /// <summary>Life before the crowd rule.</summary>
    public float timeToLive = 8f;

    /// <summary>Fading time at the end of the life.</summary>
    public float timeToFadeOver = 1f;

    /// <summary>Sideways throw per unit of hit height.</summary>
    public float xOffsetDueToHeight = 1f;

    /// <summary>The shortest life whatever the crowd.</summary>
    public const float MinimumLife = 15f;

    /// <summary>Splats on the field at which the crowd rule has cut the life to nothing (before the minimum).</summary>
    public const float Crowd = 50f;

    [ThreadStatic] private static int _numBloodsOnStage;

    /// <summary>Splats switched on in this thread's battle.</summary>
    public static int NumBloodsOnStage => _numBloodsOnStage;

    [NonSerialized] private float _timeToAnimateOver = 0.12f;
    [NonSerialized] private float _t;
    [NonSerialized] private Color _colour = Color.White;
    [NonSerialized] private bool _big;
    // Set once the splat has spread to its full width: from then on every frame would write the same size.
    [NonSerialized] private bool _spread;
    // which picture the next splat takes: turned over by each splat, so neighbours differ, without drawing
    // on the battle's random numbers (a battle must play out the same with or without its looks)
    [ThreadStatic] private static int _nextPicture;
    // the runtime's bed, and this splat's place in it while it rests (-1: it is stepped)
    [NonSerialized] private Bed? _bed;
    [NonSerialized] private int _bedSlot = -1;

    /// <summary>The life of a splat while <paramref name="onStage"/> splats lie on the field.</summary>
    public static float Life(float timeToLive, int onStage) =>
        MathF.Max(MinimumLife, Mathf.Clamp01(1f - onStage / Crowd) * timeToLive);

    protected override void OnCreated()
    {
        blood ??= GetComponentInChildren<SpriteRenderer>(true);
        _bed = Runtime.Require().GetService(static rt =>
        {
            var bed = new Bed();
            rt.AddFrameSystem(bed);
            return bed;
        });
        _bed.Made();
    }

    protected override void OnSwitchedOn()
    {
        _numBloodsOnStage++;
        WriteSpread();
    }

    // A splat switched off while it rests takes the time of the frames it rested through first, so it has the
    // time it would have had (one switched off by a later component's frame step in the same frame lacks that
    // frame's delta; the game switches splats off only themselves, and every new life starts with Setup).
    protected override void OnSwitchedOff()
    {
        _numBloodsOnStage--;
        if (_bedSlot >= 0) _bed!.Remove(this, catchUp: true);
    }

    /// <summary>
    /// Readies a splat already placed at the struck unit: a big one for <paramref name="isCrit"/>, in
    /// <paramref name="color"/>, falling from <paramref name="hitHeight"/> above the feet and thrown
    /// sideways in <paramref name="dir"/> by the height.
    /// </summary>
    public void Setup(bool isCrit, Color color, float hitHeight, int dir)
    {
        if (_bedSlot >= 0) _bed!.Remove(this, catchUp: false);
        _big = isCrit;
        _timeToAnimateOver = isCrit ? timeToAnimateOverBigBlood : timeToAnimateOverSmallBlood;
        _colour = color;
        var pictures = isCrit ? bigBloodSprites : bloodSprites;
        if (blood != null)
        {
            blood.Color = color;
            if (pictures.Length > 0) blood.Shape = pictures[(int)((uint)_nextPicture++ % (uint)pictures.Length)];
        }
        float fall = MathF.Sqrt(MathF.Abs(2f * hitHeight / GameConstants.FakeGravity)) * 0.18f;
        _t = -fall;
        transform.Position += new Vector3(Mathf.Clamp(xOffsetDueToHeight * hitHeight, 0f, 1f) * dir, 0f, 0f);
        WriteSpread();
    }

    // PERF: every frame of every splat on the field; a few float operations, and once the splat has spread
    // (most of its life) its size is not worked out and written again. No life is shorter than MinimumLife,
    // so while the time has not passed the start of fading in the shortest life, neither the fading nor the
    // switching off can come due, and the crowd count (a thread-static read) and the life are not asked for.
    // A spread splat with a while to go before that rests (see Bed) instead of being called for nothing.
    protected override void StepFrame()
    {
        if (!_spread) WriteSpread();
        float quietUntil = MathF.Min(MinimumLife - timeToFadeOver, MinimumLife);
        if (_t <= quietUntil)
        {
            float delta = RuntimeClock.DeltaTime;
            _t += delta;
            if (_spread && _bed != null)
            {
                float left = quietUntil - _t;
                if (left > Bed.LeastRest) _bed.Add(this, delta, left);
            }
            return;
        }
        float life = Life(timeToLive, _numBloodsOnStage);
        if (_t > life - timeToFadeOver && blood != null)
        {
            float x = Mathf.Clamp01((_t - (life - timeToFadeOver)) / timeToFadeOver);
            blood.Color = _colour.WithAlpha((1f - x * x) * _colour.A / 255f);
        }
        if (_t > life)
        {
            gameObject.SetActive(false);
            return;
        }
        _t += RuntimeClock.DeltaTime;
    }

    // The splat spreads from nothing to its full width: 0 while it falls, easing out to 1. The time only grows
    // until the next set-up, so once it has reached the spreading time the size stays what it is now.
    private void WriteSpread()
    {
        if (blood == null) return;
        float spread = _timeToAnimateOver > 0f ? MathF.Sin(Mathf.Clamp01(_t / _timeToAnimateOver) * MathF.PI / 2f) : 1f;
        var size = _big ? bigBloodSize : bloodSize;
        blood.Size = new Vector2(size.X * MathF.Max(spread, 0.001f), size.Y * MathF.Max(spread, 0.001f));
        _spread = _timeToAnimateOver <= 0f || _t >= _timeToAnimateOver;
    }

    /// <summary>
    /// The resting splats of one runtime. A splat that has spread has nothing to do until its time may pass the
    /// start of fading in the shortest life, at least some 14 s later; called every frame meanwhile it would
    /// only add the frame's delta to its time. It rests instead (out of the frame walk), and the bed, run after
    /// each frame walk, keeps the frame deltas since. It wakes a splat after the last frame whose sum could still
    /// leave its time short of that start, and the splat then adds the deltas it missed one by one, in order:
    /// its time is the very float sum the frame-by-frame steps make, and it is stepped again from the next frame.
    /// </summary>
    // PERF: a frame costs one store and one compare while no splat is due; the splats are not touched.
    private sealed class Bed : IFrameSystem
    {
        /// <summary>A splat rests only with more than this many seconds to go.</summary>
        public const float LeastRest = 1f;

        // Frames of deltas kept; a splat that has rested this many frames is woken whatever its time.
        private const int Kept = 4096;

        // How far short of the start the double sum of the deltas may wake a splat: more than the float sum's
        // rounding over Kept additions of times under MinimumLife (each under 2^-21 s).
        private const double Margin = 0.01;

        private readonly float[] _deltas = new float[Kept];
        // frame deltas recorded, and their sum
        private int _frames;
        private double _total;

        private struct Sleeper
        {
            public DirectionalBlood Splat;
            public int From; // the first recorded frame the splat has not added
            public double Due; // the sum at which it may be near the start
        }

        private Sleeper[] _sleepers = new Sleeper[64];
        private int _count;
        // the least due sum and frame count over the sleepers
        private double _nextDue = double.PositiveInfinity;
        private int _nextFrame = int.MaxValue;

        // splats made in this runtime: no more can rest at once
        private int _made;

        // PERF: room for every splat is made as the splats are (pooled ones ahead of the fight), so the bed
        // never grows while they come and go
        public void Made()
        {
            if (++_made > _sleepers.Length) Array.Resize(ref _sleepers, Math.Max(_made, _sleepers.Length * 2));
        }

        // Called in the splat's frame step, after it added the frame's delta, which is recorded after the walk.
        public void Add(DirectionalBlood splat, float delta, float left)
        {
            if (_count == _sleepers.Length) Array.Resize(ref _sleepers, _count * 2);
            double due = _total + delta + left - Margin;
            int from = _frames + 1;
            _sleepers[_count] = new Sleeper { Splat = splat, From = from, Due = due };
            splat._bedSlot = _count++;
            if (due < _nextDue) _nextDue = due;
            if (from + Kept < _nextFrame) _nextFrame = from + Kept;
            splat.Resting = true;
        }

        public void Remove(DirectionalBlood splat, bool catchUp)
        {
            int i = splat._bedSlot;
            if (catchUp) CatchUp(splat, _sleepers[i].From);
            Take(i);
            // the least due sums stay as they are: a wake-up pass that finds nobody due just recomputes them
        }

        public void Update(float scaled, float realDelta)
        {
            _deltas[_frames & (Kept - 1)] = scaled;
            _frames++;
            _total += scaled;
            if (_total >= _nextDue || _frames >= _nextFrame) WakeDue();
        }

        private void WakeDue()
        {
            double nextDue = double.PositiveInfinity;
            int nextFrame = int.MaxValue;
            for (int i = 0; i < _count;)
            {
                ref var s = ref _sleepers[i];
                if (s.Due <= _total || _frames - s.From >= Kept)
                {
                    var splat = s.Splat;
                    CatchUp(splat, s.From);
                    Take(i);
                    continue;
                }
                if (s.Due < nextDue) nextDue = s.Due;
                if (s.From + Kept < nextFrame) nextFrame = s.From + Kept;
                i++;
            }
            _nextDue = nextDue;
            _nextFrame = nextFrame;
        }

        // The splat adds the recorded deltas from frame `from` on, in order, as its frame steps would have.
        private void CatchUp(DirectionalBlood splat, int from)
        {
            float t = splat._t;
            for (int k = from; k < _frames; k++) t += _deltas[k & (Kept - 1)];
            splat._t = t;
        }

        // Takes sleeper i out of the bed (the last one moves into its place) and puts its splat back in the walk.
        private void Take(int i)
        {
            var splat = _sleepers[i].Splat;
            splat._bedSlot = -1;
            splat.Resting = false;
            if (i != --_count)
            {
                _sleepers[i] = _sleepers[_count];
                _sleepers[i].Splat._bedSlot = i;
            }
            _sleepers[_count] = default;
        }
    }
}
