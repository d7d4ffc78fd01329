using System.Runtime.CompilerServices;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A named animation of one rig: bone timelines, events and a duration. Immutable once built; the same
/// clip is played by every skeleton of its rig.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Name of the empty animation that <see cref="AnimationState.SetEmptyAnimation"/> plays.</summary>
    public const string EmptyName = "<empty>";

    private static readonly BoneTimeline[] NoTimelines = [];
    private static readonly EventData[] NoEvents = [];

    private readonly BoneTimeline[] _timelines;
    private readonly EventData[] _events;
    // the events' times, in the same order: looking for the events a frame passes reads these alone
    private readonly float[] _eventTimes;
    // Which (bone, property) pairs this clip keys: a crossfade holds the outgoing clip at full weight where
    // the incoming one will cover it, so shared bones blend straight from one pose to the other.
    private readonly bool[] _keyed;
    // The timelines again, grouped by bone (each bone's in their own order), and where each bone's begin:
    // a bone posed on its own walks its own timelines alone.
    private readonly BoneTimeline[] _byBone;
    private readonly int[] _boneStart;

    /// <summary>The animation that keys nothing and lasts no time, mixed to when a track fades out.</summary>
    public static AnimationClip Empty { get; } = new(EmptyName, 0f, null, NoTimelines, NoEvents);

    internal AnimationClip(string name, float duration, SkeletonData? rig, BoneTimeline[] timelines, EventData[] events)
    {
        Name = name;
        Duration = duration;
        Rig = rig;
        _timelines = timelines;
        _events = events;
        _eventTimes = new float[events.Length];
        for (int i = 0; i < events.Length; i++) _eventTimes[i] = events[i].Time;
        int bones = rig?.Bones.Count ?? 0;
        _keyed = new bool[bones * 3];
        foreach (var t in timelines)
        {
            if ((uint)t.BoneIndex >= (uint)bones) throw new ArgumentException($"Timeline of clip \"{name}\" names bone {t.BoneIndex}, which its rig lacks");
            _keyed[t.BoneIndex * 3 + (int)t.Property] = true;
        }
        _boneStart = new int[bones + 1];
        foreach (var t in timelines) _boneStart[t.BoneIndex + 1]++;
        for (int b = 0; b < bones; b++) _boneStart[b + 1] += _boneStart[b];
        _byBone = new BoneTimeline[timelines.Length];
        var next = new int[bones];
        foreach (var t in timelines) _byBone[_boneStart[t.BoneIndex] + next[t.BoneIndex]++] = t;
    }

    public string Name { get; }
    /// <summary>Length in seconds; a track entry's animation end.</summary>
    public float Duration { get; }
    /// <summary>The rig whose bones the timelines drive; none for <see cref="Empty"/>.</summary>
    public SkeletonData? Rig { get; }
    public IReadOnlyList<BoneTimeline> Timelines => _timelines;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<EventData> Events => _events;
    internal EventData[] EventArray => _events;
    internal float[] EventTimes => _eventTimes;
    public bool IsEmpty => ReferenceEquals(this, Empty);
    /// <summary>Whether the clip has no timelines, so applying it changes nothing.</summary>
    internal bool KeysNothing => _timelines.Length == 0;

    /// <summary>Whether the clip keys that property of that bone.</summary>
    public bool Keys(int boneIndex, TimelineProperty property)
    {
        int i = boneIndex * 3 + (int)property;
        return (uint)i < (uint)_keyed.Length && _keyed[i];
    }

    /// <summary>
    /// A new clip of the same duration holding only the bone timelines (rotation, translation, scale) of
    /// bones whose name <paramref name="keepBone"/> accepts, and no events. The new clip is not added to the rig.
    /// </summary>
    public AnimationClip FilteredByBones(string newName, Predicate<string> keepBone)
    {
        ArgumentException.ThrowIfNullOrEmpty(newName);
        ArgumentNullException.ThrowIfNull(keepBone);
        if (Rig == null) return new AnimationClip(newName, Duration, null, NoTimelines, NoEvents);
        var kept = new List<BoneTimeline>(_timelines.Length);
        foreach (var t in _timelines)
            if (keepBone(Rig.Bones[t.BoneIndex].Name)) kept.Add(t);
        return new AnimationClip(newName, Duration, Rig, kept.ToArray(), NoEvents);
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/> as the clip stands at <paramref name="time"/> seconds, firing no
    /// events: each keyed bone property moves from its current value toward the clip's by
    /// <paramref name="alpha"/> (1 replaces it). Unkeyed bones keep their pose. Call
    /// <see cref="Skeleton.UpdateWorldTransform"/> afterwards to see the result in world positions.
    /// </summary>
    /// <param name="loop">Wrap <paramref name="time"/> into the clip; otherwise it is held at the ends.</param>
    public void Apply(Skeleton skeleton, float time, bool loop = false, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (_timelines.Length == 0) return;
        CheckRig(skeleton);
        // over a put-off pose the clip joins it, applied when the pose is carried out
        if (skeleton.DeferClip(this, time, loop, alpha)) return;
        ApplyCore(skeleton, time, loop, alpha, alpha, null);
    }

    /// <exception cref="ArgumentException">The skeleton is of another rig.</exception>
    internal void CheckRig(Skeleton skeleton)
    {
        // PERF: asked for every clip of every figure's pose each frame; the failure is kept out of line
        if (!ReferenceEquals(skeleton.Data, Rig)) ThrowOtherRig(skeleton);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void ThrowOtherRig(Skeleton skeleton) =>
        throw new ArgumentException($"Clip \"{Name}\" belongs to rig \"{Rig?.Name}\", not to \"{skeleton.Data.Name}\"");

    /// <summary>
    /// Applies with <paramref name="heldAlpha"/> on the properties that <paramref name="heldBy"/> also keys
    /// and <paramref name="alpha"/> on the others, writing the bones' pose directly (the rig was checked).
    /// </summary>
    // PERF: runs for every playing track of every figure whose pose is needed; no allocation.
    internal void ApplyCore(Skeleton skeleton, float time, bool loop, float alpha, float heldAlpha, AnimationClip? heldBy)
    {
        time = ClipTime(time, loop);
        var poses = skeleton.PoseArray;
        var setups = skeleton.SetupArray;
        var timelines = _timelines;
        for (int i = 0; i < timelines.Length; i++)
        {
            var t = timelines[i];
            int b = t.BoneIndex;
            ApplyTimeline(t, ref poses[b], setups[b], time, alpha, heldAlpha, heldBy);
        }
    }

    /// <summary>
    /// As <see cref="ApplyCore"/> at a time already mapped into the clip (see <see cref="ClipTime"/>), on one
    /// bone alone; the bone ends exactly as a whole application leaves it, as no timeline reads another bone.
    /// </summary>
    // PERF: a bone follower poses a few bones of a figure; each walks only its own timelines
    internal void ApplyToBone(ref BonePose bone, in BoneSetup setup, int boneIndex, float clipTime, float alpha, float heldAlpha, AnimationClip? heldBy)
    {
        var byBone = _byBone;
        int end = _boneStart[boneIndex + 1];
        for (int i = _boneStart[boneIndex]; i < end; i++)
            ApplyTimeline(byBone[i], ref bone, setup, clipTime, alpha, heldAlpha, heldBy);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyTimeline(BoneTimeline t, ref BonePose bone, in BoneSetup setup, float time, float alpha, float heldAlpha, AnimationClip? heldBy)
    {
        float a = heldBy != null && heldBy.Keys(t.BoneIndex, t.Property) ? heldAlpha : alpha;
        if (a <= 0f) return;
        t.Evaluate(time, out var x, out var y);
        switch (t.Property)
        {
            case TimelineProperty.Rotate:
            {
                float target = setup.Rotation + x;
                bone.Rotation = a >= 1f ? target : bone.Rotation + WrapDegrees(target - bone.Rotation) * a;
                break;
            }
            case TimelineProperty.Translate:
                bone.X += (setup.X + x - bone.X) * MathF.Min(a, 1f);
                bone.Y += (setup.Y + y - bone.Y) * MathF.Min(a, 1f);
                break;
            case TimelineProperty.Scale:
                bone.ScaleX += (setup.ScaleX * x - bone.ScaleX) * MathF.Min(a, 1f);
                bone.ScaleY += (setup.ScaleY * y - bone.ScaleY) * MathF.Min(a, 1f);
                break;
        }
    }

    /// <summary>A track time mapped into the clip: wrapped when looping, held at the ends otherwise.</summary>
    internal float ClipTime(float time, bool loop) => ClipTime(Duration, time, loop);

    /// <summary>As <see cref="ClipTime(float, bool)"/>, for a clip of that duration.</summary>
    internal static float ClipTime(float duration, float time, bool loop)
    {
        if (duration <= 0f) return 0f;
        if (loop)
        {
            time %= duration;
            return time < 0f ? time + duration : time;
        }
        return time < 0f ? 0f : time > duration ? duration : time;
    }

    /// <summary>An angle difference brought into [-180, 180), so mixes turn the short way round.</summary>
    internal static float WrapDegrees(float d)
    {
        d %= 360f;
        if (d >= 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    public override string ToString() => Name;
}
