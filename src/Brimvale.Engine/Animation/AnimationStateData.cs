namespace Brimvale.Engine.Animation;

/// <summary>
/// Mix durations between animations of one rig: per pair of names, else <see cref="DefaultMix"/>.
/// Each animation state has its own copy, seeded from the rig's authored mixes, so one unit kind's
/// mixes never leak into another kind that shares the rig.
/// </summary>
public sealed class AnimationStateData
{
    private readonly Dictionary<(string From, string To), float> _mixes = new();

    /// <summary>Starts with the rig's default mix and per-pair mixes.</summary>
    public AnimationStateData(SkeletonData skeletonData)
    {
        ArgumentNullException.ThrowIfNull(skeletonData);
        SkeletonData = skeletonData;
        DefaultMix = skeletonData.DefaultMix;
        foreach (var (from, to, duration) in skeletonData.Mixes) _mixes[(from, to)] = duration;
    }

    public SkeletonData SkeletonData { get; }
    /// <summary>Seconds of mixing between two animations that have no mix of their own.</summary>
    public float DefaultMix { get; set; }

    /// <summary>Sets the mix from one animation to another (by name; the names need not be in the rig).</summary>
    public void SetMix(string fromName, string toName, float duration)
    {
        ArgumentNullException.ThrowIfNull(fromName);
        ArgumentNullException.ThrowIfNull(toName);
        if (duration < 0f || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A mix cannot be negative");
        _mixes[(fromName, toName)] = duration;
    }

    /// <summary>The mix from one animation to the other: the pair's own, else <see cref="DefaultMix"/>.</summary>
    public float GetMix(string fromName, string toName) =>
        _mixes.TryGetValue((fromName, toName), out var d) ? d : DefaultMix;

    public float GetMix(AnimationClip from, AnimationClip to) => GetMix(from.Name, to.Name);
}
