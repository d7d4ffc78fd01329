using System.Runtime.CompilerServices;
namespace Brimvale.Engine.Animation;

/// <summary>
/// Plays animations of one rig on numbered tracks and poses a skeleton with them. Higher tracks are
/// applied over lower ones, each weighted by its entry's <see cref="TrackEntry.Alpha"/>; a new entry
/// fades in over the one it replaces for its <see cref="TrackEntry.MixDuration"/>.
/// <para>
/// Notifications (<see cref="Start"/>, <see cref="Complete"/>, <see cref="End"/>, <see cref="Event"/>) are
/// delivered after the call that caused them has finished its work, so a subscriber may set or clear
/// animations from inside a notification. Events fire only from the current entry of each track, never
/// from an entry that is fading out.
/// </para>
/// </summary>
public sealed class AnimationState
{
    /// <summary>Highest track number accepted.</summary>
    public const int MaxTrackIndex = 63;

    private enum NoticeKind { Start, Complete, End, Event }

    private readonly record struct Notice(NoticeKind Kind, TrackEntry Entry, EventData? Event);

    // PERF: the first tracks (all a unit uses) are held in the state itself, so that asking for a track's entry, which
    // the game does many times a frame, reads one line of the state and no array; the rest follow in an array of
    // their own. A track at or past the count has never been used and holds none.
    private const int FirstTrackCount = 4;
    private FirstTracks _firstTracks;
    private TrackEntry?[]? _laterTracks;
    private int _trackCount;

    [InlineArray(FirstTrackCount)]
    private struct FirstTracks
    {
        private TrackEntry? _entry;
    }
    private TrackList? _trackList;
    // PERF: kept as arrays with their counts in the state itself, so the frames with nothing to tell (most
    // frames of most figures) look at no other object
    private Notice[] _notices = new Notice[16];
    private int _noticeCount;
    // ended entries: waiting until their notices are out, then free to be handed out again
    private TrackEntry[] _ended = new TrackEntry[8];
    private int _endedCount;
    private readonly Stack<TrackEntry> _free = new(8);
    private const int MaxFree = 16;
    private bool _draining;

    public AnimationState(AnimationStateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public AnimationStateData Data { get; }
    /// <summary>
    /// Entries that have ended (or were dropped from a queue) are handed out again for later animations
    /// rather than made anew, so a figure that keeps playing allocates nothing; off by default. Whoever holds
    /// an entry past the call that gave it must then compare its <see cref="TrackEntry.Serial"/>.
    /// </summary>
    public bool RecycleEntries { get; set; }

    /// <summary>Speed of every track; 0 holds them all.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Current entry of each track number (none for an empty track).</summary>
    public IReadOnlyList<TrackEntry?> Tracks => _trackList ??= new TrackList(this);

    /// <summary>An entry began playing on its track.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>An entry reached the end of its animation (for a looping one: each loop).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>An entry left its track: cleared, or faded out under the entry that replaced it.</summary>
    public event Action<TrackEntry>? End;
    /// <summary>A keyed event of the current animation on any track was passed.</summary>
    public event Action<AnimationEvent>? Event;

    /// <summary>The entry playing (or waiting to start) on the track; none for an empty or unknown track.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TrackEntry? GetCurrent(int trackIndex) =>
        (uint)trackIndex < FirstTrackCount ? _firstTracks[trackIndex] : LaterTrack(trackIndex);

    private TrackEntry? LaterTrack(int trackIndex) =>
        (uint)trackIndex < (uint)_trackCount ? _laterTracks![trackIndex - FirstTrackCount] : null;

    // The slot of a track below the count.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref TrackEntry? Track(int trackIndex)
    {
        if (trackIndex < FirstTrackCount) return ref _firstTracks[trackIndex];
        return ref _laterTracks![trackIndex - FirstTrackCount];
    }

    /// <summary>Plays the named animation of the rig on the track at once; see <see cref="SetAnimation(int, AnimationClip, bool)"/>.</summary>
    /// <exception cref="ArgumentException">The rig has no animation of that name.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, Find(animationName), loop);

    /// <summary>
    /// Plays <paramref name="animation"/> on the track at once, replacing what plays there (which fades out
    /// over the new entry's mix duration, by default the pair's mix) and dropping what was queued.
    /// </summary>
    public TrackEntry SetAnimation(int trackIndex, AnimationClip animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        EnsureTrack(trackIndex);
        var current = Track(trackIndex);
        var entry = NewEntry(trackIndex, animation, loop);
        if (current != null)
        {
            DropQueue(current);
            if (current.Started)
            {
                entry.MixingFrom = current;
                entry.MixDuration = Data.GetMix(current.Animation, animation);
            }
            else Retire(current);
        }
        Track(trackIndex) = entry;
        Begin(entry);
        Drain();
        return entry;
    }

    /// <summary>Queues the named animation of the rig; see <see cref="AddAnimation(int, AnimationClip, bool, float)"/>.</summary>
    /// <exception cref="ArgumentException">The rig has no animation of that name.</exception>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, Find(animationName), loop, delay);

    /// <summary>
    /// Queues <paramref name="animation"/> after the last entry of the track. With a positive
    /// <paramref name="delay"/> it starts that many seconds after the entry before it started; otherwise at
    /// that entry's end (the end of the loop in progress for a looping current entry) plus the delay.
    /// On an empty track it starts at once, or after a positive delay.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, AnimationClip animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        EnsureTrack(trackIndex);
        var entry = NewEntry(trackIndex, animation, loop);
        var last = Track(trackIndex);
        if (last == null)
        {
            Track(trackIndex) = entry;
            if (delay > 0f) entry.Delay = delay;
            else Begin(entry);
            Drain();
            return entry;
        }
        bool lastIsCurrent = true;
        while (last.Next != null)
        {
            last = last.Next;
            lastIsCurrent = false;
        }
        entry.MixDuration = Data.GetMix(last.Animation, animation);
        entry.Delay = delay > 0f ? delay : MathF.Max(0f, EndOf(last, lastIsCurrent) + delay);
        last.Next = entry;
        return entry;
    }

    /// <summary>Fades what plays on the track out over <paramref name="mixDuration"/> seconds; the track is then empty.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        var e = SetAnimation(trackIndex, AnimationClip.Empty, false);
        e.MixDuration = MathF.Max(0f, mixDuration);
        return e;
    }

    /// <summary>Queues a fade-out of the track's last entry over <paramref name="mixDuration"/>, starting as <see cref="AddAnimation(int, AnimationClip, bool, float)"/> says.</summary>
    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        var e = AddAnimation(trackIndex, AnimationClip.Empty, false, delay);
        e.MixDuration = MathF.Max(0f, mixDuration);
        return e;
    }

    /// <summary>Empties the track at once, without a fade; its entries end.</summary>
    public void ClearTrack(int trackIndex)
    {
        if ((uint)trackIndex >= (uint)_trackCount) return;
        var current = Track(trackIndex);
        if (current == null) return;
        Track(trackIndex) = null;
        DropQueue(current);
        EndChain(current);
        Drain();
    }

    /// <summary>Empties every track at once.</summary>
    public void ClearTracks()
    {
        bool wasDraining = _draining;
        _draining = true;
        try
        {
            for (int i = 0; i < _trackCount; i++) ClearTrack(i);
        }
        finally { _draining = wasDraining; }
        Drain();
    }

    /// <summary>
    /// Advances every track by <paramref name="delta"/> seconds (times <see cref="TimeScale"/> and each
    /// entry's own time scale): fades progress, queued entries start when due, finished fades to the empty
    /// animation empty their track, and events passed by the current entries are delivered.
    /// </summary>
    // PERF: runs for every figure each frame; allocation-free.
    public void Update(float delta)
    {
        if (!(delta > 0f)) delta = 0f;
        delta *= TimeScale;
        // nothing in the walk adds or removes a track (notices wait for the drain at its end)
        int count = _trackCount;
        for (int i = 0; i < count; i++)
        {
            ref var track = ref Track(i);
            var current = track;
            if (current == null) continue;
            float step = delta * current.TimeScale;
            if (!current.Started)
            {
                current.Delay -= step;
                if (current.Delay > 0f) continue;
                step = -current.Delay;
                current.Delay = 0f;
                Begin(current);
            }
            if (current.MixingFrom != null) UpdateMixingFrom(current, delta);
            Advance(current, step);

            while (current.Next is { } next && current.TrackTime >= next.Delay)
            {
                // Carry only the part of this frame's advance that lies past the start, in seconds.
                float over = current.TrackTime - next.Delay;
                float seconds = current.TimeScale > 0f ? MathF.Min(over / current.TimeScale, delta) : 0f;
                current.Next = null;
                next.Delay = 0f;
                next.MixingFrom = current;
                next.MixTime = seconds;
                track = next;
                Begin(next);
                AdvanceNext(next, seconds * next.TimeScale);
                current = next;
            }

            if (current.IsEmptyAnimation && current.MixingFrom == null && current.Next == null)
            {
                track = null;
                EndChain(current);
            }
        }
        // PERF: most frames of most figures have nothing to tell or hand out again, and then the drain does nothing
        if (_noticeCount != 0 || _endedCount != 0) Drain();
    }

    /// <summary>
    /// Whether an <see cref="Update"/> could change nothing now but the entries' track times: every entry has
    /// started and played its clip out without looping (or its clip has no length), nothing fades in or waits
    /// behind it, and no notice is due. The pose such a state asks for stays the same, as a clip that does not
    /// loop holds still past its end.
    /// </summary>
    internal bool IsSettled
    {
        get
        {
            if (_noticeCount != 0 || _endedCount != 0 || _draining) return false;
            for (int i = 0; i < _trackCount; i++)
            {
                var e = Track(i);
                if (e == null) continue;
                if (!e.Started || e.MixingFrom != null || e.Next != null || e.IsEmptyAnimation) return false;
                float d = e.Duration;
                if (d > 0f && (e.Loop || !(e.TrackTime >= d))) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/>: bones start from the rest pose and each track is applied in
    /// order. Returns whether any track played. Call <see cref="Skeleton.UpdateWorldTransform"/> afterwards.
    /// </summary>
    public bool Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        // over a put-off pose the application joins it, carried out with it when a bone is next looked at
        if (skeleton.DeferSetupPose()) return CollectSteps(skeleton, overPutOff: true);
        bool applied = CollectPose(skeleton);
        skeleton.RunPoseSteps();
        return applied;
    }

    /// <summary>
    /// Asks for the pose <see cref="Apply"/> and <see cref="Skeleton.UpdateWorldTransform"/> would make now,
    /// and leaves it to be made when a bone of <paramref name="skeleton"/> is next read or written: the
    /// tracks' times and weights are taken now, so what the bones then show is the same.
    /// </summary>
    // PERF: runs for every figure each frame; allocation-free once the skeleton's step buffer has grown.
    internal void PoseWhenNeeded(Skeleton skeleton)
    {
        CollectPose(skeleton);
        skeleton.PutOffPose();
    }

    // The clips, times and weights of the pose, in the order they are applied, into the skeleton's step buffer.
    private bool CollectPose(Skeleton skeleton)
    {
        skeleton.BeginPoseSteps();
        return CollectSteps(skeleton, overPutOff: false);
    }

    // Each started track's clip, after the clips it fades from, as a step of the pose being asked for or as one
    // laid over a put-off pose.
    private bool CollectSteps(Skeleton skeleton, bool overPutOff)
    {
        bool applied = false;
        int count = _trackCount;
        for (int i = 0; i < count; i++)
        {
            var e = Track(i);
            if (e == null || !e.Started) continue;
            applied = true;
            float mix = 1f;
            if (e.MixingFrom != null)
            {
                mix = e.MixFraction;
                CollectFading(e.MixingFrom, skeleton, 1f - mix, e.Animation, overPutOff);
            }
            if (overPutOff) skeleton.DeferPoseStep(e, e.Alpha * mix, e.Alpha * mix, null);
            else skeleton.AddPoseStep(e, e.Alpha * mix, e.Alpha * mix, null);
        }
        return applied;
    }

    // The outgoing entry keeps its full weight on what the incoming clip also keys (the incoming one then
    // blends over it), and fades by the remaining share on the rest, so nothing sags toward the rest pose.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CollectFading(TrackEntry from, Skeleton skeleton, float share, AnimationClip heldBy, bool overPutOff)
    {
        if (from.MixingFrom != null)
            CollectFading(from.MixingFrom, skeleton, share * (1f - from.MixFraction), from.Animation, overPutOff);
        if (overPutOff) skeleton.DeferPoseStep(from, from.Alpha * share, from.Alpha, heldBy);
        else skeleton.AddPoseStep(from, from.Alpha * share, from.Alpha, heldBy);
    }

    private void UpdateMixingFrom(TrackEntry to, float delta)
    {
        var from = to.MixingFrom!;
        if (from.MixingFrom != null) UpdateMixingFrom(from, delta);
        // Mix progress follows the state's clock, not the entry's speed, so a held (time scale 0) entry still fades in.
        to.MixTime += delta;
        if (to.MixTime >= to.MixDuration)
        {
            to.MixingFrom = null;
            EndChain(from);
        }
        else from.TrackTime += delta * from.TimeScale;
    }

    // a queued entry that has just started: once in its life, so kept out of the frame update's own code
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AdvanceNext(TrackEntry e, float step) => Advance(e, step);

    // PERF: inlined into the frame update, where every playing entry of every figure comes through once a frame
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance(TrackEntry e, float step)
    {
        if (!(step > 0f)) return;
        float before = e.TrackTime;
        float after = before + step;
        e.TrackTime = after;
        float duration = e.Duration;
        if (duration <= 0f) return;
        if (!e.Loop)
        {
            if (before >= duration) return;
            bool reachedEnd = after >= duration;
            QueueEvents(e, before, reachedEnd ? duration : after, reachedEnd);
            if (reachedEnd) AddNotice(new Notice(NoticeKind.Complete, e, null));
            return;
        }
        // PERF: the time the last advance reached is where this one starts, unless it was written since: its loop
        // count and place in the loop are taken from then rather than worked out again
        float loopsBefore, from;
        if (BitConverter.SingleToInt32Bits(before) == e.LoopedTimeBits)
        {
            loopsBefore = e.LoopedCount;
            from = e.LoopedPlace;
        }
        else
        {
            loopsBefore = MathF.Floor(before / duration);
            from = Math.Clamp(before - loopsBefore * duration, 0f, duration);
        }
        float loopsAfter = MathF.Floor(after / duration);
        float to = Math.Clamp(after - loopsAfter * duration, 0f, duration);
        e.LoopedTimeBits = BitConverter.SingleToInt32Bits(after);
        e.LoopedCount = loopsAfter;
        e.LoopedPlace = to;
        if (loopsAfter == loopsBefore)
        {
            QueueEvents(e, from, to, false);
            return;
        }
        QueueEvents(e, from, duration, true);
        AddNotice(new Notice(NoticeKind.Complete, e, null));
        // A step spanning several loops delivers one more whole loop at most, so a long hitch cannot flood subscribers.
        if (loopsAfter - loopsBefore > 1f)
        {
            QueueEvents(e, 0f, duration, true);
            AddNotice(new Notice(NoticeKind.Complete, e, null));
        }
        QueueEvents(e, 0f, to, false);
    }

    // Events at times in [from, to), or [from, to] when the window closes at the clip's end.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void QueueEvents(TrackEntry e, float from, float to, bool inclusiveEnd)
    {
        // PERF: no event of the clip lies between the two times kept on the entry, so a window inside them passes
        // none, and most frames read the entry alone
        float low = e.EventGapLow, high = e.EventGapHigh;
        if (low < from && (to < high || (to == high && !inclusiveEnd))) return;
        QueueEventsFromClip(e, from, to, inclusiveEnd);
    }

    private void QueueEventsFromClip(TrackEntry e, float from, float to, bool inclusiveEnd)
    {
        var clip = e.Animation;
        var times = clip.EventTimes;
        for (int i = 0; i < times.Length; i++)
        {
            float time = times[i];
            if (time < from) continue;
            if (time > to || (time == to && !inclusiveEnd)) break;
            AddNotice(new Notice(NoticeKind.Event, e, clip.EventArray[i]));
        }
        e.NoteEventGap(times, to);
    }

    private static float EndOf(TrackEntry e, bool isCurrent)
    {
        float d = e.Duration;
        if (isCurrent && e.Loop && d > 0f) return (MathF.Floor(e.TrackTime / d) + 1f) * d;
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddNotice(in Notice notice)
    {
        // PERF: a notice nobody subscribes to, which would be told first before any handler runs (no notice waits
        // and no drain is under way), could reach nobody: none is kept, so a figure's frame with only such news
        // (a loop completed, a track started or ended) drains nothing
        if (_noticeCount == 0 && !_draining && !Heard(notice.Kind)) return;
        if (_noticeCount == _notices.Length) Array.Resize(ref _notices, _notices.Length * 2);
        _notices[_noticeCount++] = notice;
    }

    // whether anyone subscribes to that kind of notice now
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Heard(NoticeKind kind) => kind switch
    {
        NoticeKind.Start => Start != null,
        NoticeKind.Complete => Complete != null,
        NoticeKind.End => End != null,
        _ => Event != null,
    };

    private void Begin(TrackEntry e)
    {
        e.Started = true;
        AddNotice(new Notice(NoticeKind.Start, e, null));
    }

    private void DropQueue(TrackEntry e)
    {
        for (var n = e.Next; n != null;)
        {
            var after = n.Next;
            Retire(n);
            n = after;
        }
        e.Next = null;
    }

    private TrackEntry NewEntry(int trackIndex, AnimationClip animation, bool loop)
    {
        TrackEntry entry;
        if (_free.Count > 0)
        {
            entry = _free.Pop();
            entry.Free = false;
            entry.Reset(trackIndex, animation, loop);
        }
        else entry = new TrackEntry(trackIndex, animation, loop);
        entry.IsActive = true;
        return entry;
    }

    // The entry has left its track for good; with recycling on it is handed out again once its notices are out.
    private void Retire(TrackEntry e)
    {
        e.IsActive = false;
        if (!RecycleEntries) return;
        if (_endedCount == _ended.Length) Array.Resize(ref _ended, _ended.Length * 2);
        _ended[_endedCount++] = e;
    }

    private void EndChain(TrackEntry e)
    {
        for (var x = e; x != null;)
        {
            Retire(x);
            if (x.Started) AddNotice(new Notice(NoticeKind.End, x, null));
            var older = x.MixingFrom;
            x.MixingFrom = null;
            x = older;
        }
    }

    private void Drain()
    {
        // PERF: most frames of most figures have nothing to tell
        if (_draining) return;
        if (_noticeCount == 0)
        {
            if (_endedCount > 0) Recycle();
            return;
        }
        _draining = true;
        try
        {
            // Subscribers may add notices while we walk: read by index until none are left.
            for (int i = 0; i < _noticeCount; i++)
            {
                var n = _notices[i];
                switch (n.Kind)
                {
                    case NoticeKind.Start: Start?.Invoke(n.Entry); break;
                    case NoticeKind.Complete: Complete?.Invoke(n.Entry); break;
                    case NoticeKind.End: End?.Invoke(n.Entry); break;
                    case NoticeKind.Event: Event?.Invoke(new AnimationEvent(n.Entry, n.Event!)); break;
                }
            }
        }
        finally
        {
            Array.Clear(_notices, 0, _noticeCount);
            _noticeCount = 0;
            _draining = false;
        }
        Recycle();
    }

    /// <summary>
    /// With <see cref="RecycleEntries"/> on, makes free entries until <paramref name="count"/> wait to be handed
    /// out (at most the number kept free), so that a figure made ahead of need allocates none when it starts playing.
    /// </summary>
    public void ReserveEntries(int count)
    {
        if (!RecycleEntries) return;
        count = Math.Min(count, MaxFree);
        // a placeholder clip: every entry handed out is reset with its own
        while (_free.Count < count) _free.Push(new TrackEntry(0, ReservedClip, false) { Free = true });
    }

    private static readonly AnimationClip ReservedClip = new("(reserved)", 0f, null, [], []);

    private void Recycle()
    {
        if (_endedCount == 0) return;
        for (int i = 0; i < _endedCount; i++)
        {
            var e = _ended[i];
            // an entry is retired once per life; the flag keeps it from being handed out twice regardless
            if (_free.Count < MaxFree && !e.IsActive && !e.Free)
            {
                e.Free = true;
                _free.Push(e);
            }
        }
        Array.Clear(_ended, 0, _endedCount);
        _endedCount = 0;
    }

    private void EnsureTrack(int trackIndex)
    {
        if ((uint)trackIndex > MaxTrackIndex)
            throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, $"Track numbers run from 0 to {MaxTrackIndex}");
        if (trackIndex < _trackCount) return;
        int later = trackIndex + 1 - FirstTrackCount;
        if (later > (_laterTracks?.Length ?? 0)) Array.Resize(ref _laterTracks, Math.Max((_laterTracks?.Length ?? 0) * 2, Math.Max(later, 4)));
        _trackCount = trackIndex + 1;
    }

    private AnimationClip Find(string animationName)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        return Data.SkeletonData.FindAnimation(animationName)
               ?? throw new ArgumentException($"Skeleton \"{Data.SkeletonData.Name}\" has no animation \"{animationName}\"", nameof(animationName));
    }

    // The tracks as callers see them: a read-only view of the state's array up to its count.
    private sealed class TrackList(AnimationState state) : IReadOnlyList<TrackEntry?>
    {
        public int Count => state._trackCount;

        public TrackEntry? this[int index] =>
            (uint)index < (uint)state._trackCount ? state.Track(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<TrackEntry?> GetEnumerator()
        {
            for (int i = 0; i < state._trackCount; i++) yield return state.Track(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
