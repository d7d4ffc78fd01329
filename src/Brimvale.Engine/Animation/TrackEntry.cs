namespace Brimvale.Engine.Animation;

/// <summary>
/// One animation on one track of an <see cref="AnimationState"/>: playing now, fading out under the
/// entry that replaced it, or queued. By default an entry is never reused once it has ended, so holding
/// on to one is safe; it simply stops changing. A state with <see cref="AnimationState.RecycleEntries"/>
/// hands ended entries out again for later animations: whoever keeps an entry past the call that gave
/// it then also keeps its <see cref="Serial"/>, and takes the entry for ended once the serial differs.
/// </summary>
public sealed class TrackEntry
{
    private float _trackTime;
    private static int _serials;

    internal TrackEntry(int trackIndex, AnimationClip animation, bool loop) => Reset(trackIndex, animation, loop);

    /// <summary>Made fresh for a new animation: every field as a new entry has it, and a new <see cref="Serial"/>.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Animation), nameof(AnimationName))]
    internal void Reset(int trackIndex, AnimationClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        AnimationName = animation.Name;
        Duration = animation.Duration;
        KeysNothing = animation.KeysNothing;
        IsEmptyAnimation = animation.IsEmpty;
        Rig = animation.Rig;
        // a clip without events has none anywhere; one with events has no span known before it is first looked at
        bool hasEvents = animation.EventTimes.Length > 0;
        EventGapLow = hasEvents ? float.PositiveInfinity : float.NegativeInfinity;
        EventGapHigh = hasEvents ? float.NegativeInfinity : float.PositiveInfinity;
        Loop = loop;
        _trackTime = 0f;
        LoopedTimeBits = NoLoopedTime;
        Delay = 0f;
        TimeScale = 1f;
        Alpha = 1f;
        MixDuration = 0f;
        MixTime = 0f;
        Next = null;
        MixingFrom = null;
        IsActive = false;
        Started = false;
        Serial = ++_serials;
    }

    // The track time a looping advance last reached (its bits; a NaN, which the track time never is, for none),
    // with its whole loops and its place in the loop: see AnimationState.Advance.
    private const int NoLoopedTime = -1;
    internal int LoopedTimeBits = NoLoopedTime;
    internal float LoopedCount, LoopedPlace;

    // PERF: what a frame's advance and pose read of the clip, kept with the entry so that a step touches the clip
    // itself only when an event may be passed
    internal float Duration;
    internal bool KeysNothing;
    internal SkeletonData? Rig;

    // Times between which the clip has no event (an empty span, which holds no window, while none is known): the
    // frames a playing entry spends between its events look for them without reading the clip.
    internal float EventGapLow, EventGapHigh;

    /// <summary>Keeps the span between the clip's last event before <paramref name="time"/> and its first event at or after it.</summary>
    internal void NoteEventGap(float[] times, float time)
    {
        float low = float.NegativeInfinity, high = float.PositiveInfinity;
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            if (t < time) { if (t > low) low = t; }
            else if (t >= time) { if (t < high) high = t; }
            // a time that orders with nothing (either is NaN) leaves no span known
            else { low = float.PositiveInfinity; high = float.NegativeInfinity; break; }
        }
        EventGapLow = low;
        EventGapHigh = high;
    }

    /// <summary>Differs for each animation the entry has been handed out for (see <see cref="AnimationState.RecycleEntries"/>).</summary>
    public int Serial { get; private set; }

    public int TrackIndex { get; private set; }
    public AnimationClip Animation { get; private set; }
    // PERF: kept with the entry (see Duration): the game asks for it of the body track many times a frame
    public string AnimationName { get; private set; }
    // PERF: kept with the entry (see Duration): asked of every track each frame
    public bool IsEmptyAnimation { get; private set; }
    public bool Loop { get; set; }

    /// <summary>
    /// Seconds this entry has played, scaled by its own and the state's time scale. Writing it jumps the
    /// animation: events between the old and the new time do not fire; events from the new time on do.
    /// </summary>
    public float TrackTime
    {
        get => _trackTime;
        set => _trackTime = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Position within the animation in seconds: wrapped when looping, held at the end otherwise.</summary>
    // PERF: from the duration kept with the entry, without reading the clip
    public float AnimationTime => AnimationClip.ClipTime(Duration, _trackTime, Loop);
    /// <summary>The animation's length in seconds.</summary>
    public float AnimationEnd => Duration;

    /// <summary>
    /// For a queued entry: the track time of the entry before it at which this one starts. For an entry
    /// put on an empty track with a delay: seconds still to wait before it starts.
    /// </summary>
    public float Delay { get; set; }

    /// <summary>Speed of this entry relative to the state; 0 holds it where it is.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Weight of this entry over the tracks below it (or over the setup pose on the lowest track), 0 to 1.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Seconds over which this entry fades in over the one it replaced; 0 cuts at once.</summary>
    public float MixDuration { get; set; }
    /// <summary>Seconds of the fade-in that have passed.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry queued to play after this one, or none.</summary>
    public TrackEntry? Next { get; internal set; }
    /// <summary>The entry this one is fading in over, or none once the mix is done.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The animation has reached its end at least once (for a looping one: finished a loop).</summary>
    public bool IsComplete => _trackTime >= Duration;

    /// <summary>Still on its track, current or fading out; false once it has ended or was dropped from the queue.</summary>
    public bool IsActive { get; internal set; }

    /// <summary>Waiting in its state's free list to be handed out again.</summary>
    internal bool Free { get; set; }

    /// <summary>Has begun playing (false only for an entry put on an empty track that is still waiting out its delay).</summary>
    internal bool Started { get; set; }

    /// <summary>Fraction of the fade-in done, 0 to 1.</summary>
    internal float MixFraction => MixDuration <= 0f ? 1f : MathF.Min(1f, MixTime / MixDuration);

    public override string ToString() => $"{TrackIndex}:{Animation.Name}";
}
