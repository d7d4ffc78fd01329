using Brimvale.Engine.Animation;
using System.Runtime.CompilerServices;

namespace Brimvale.Game.Entities;

// Which of the unit's animation lists name the clip a track plays: asked many times a frame (attacking,
// running, falling, guarding) and nearly always about the same clip, so each answer is kept with the list
// and clip it was found for and the names are compared again only when either changes.
public partial class Unit
{
    /// <summary>
    /// Whether one clip is named in one list of animation names, kept: asked again about the same list (by
    /// reference) and the same clip it answers from memory; a replaced list (a kind switching its set) or
    /// another clip is looked up afresh. Lists are never changed in place.
    /// </summary>
    protected struct ClipNameMatch
    {
        private string[]? _names;
        private AnimationClip? _clip;
        private bool _listed;

        /// <summary>Whether <paramref name="names"/> holds the name of <paramref name="clip"/>; false for no list.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Lists(string[]? names, AnimationClip clip)
        {
            if (!ReferenceEquals(clip, _clip) || !ReferenceEquals(names, _names))
            {
                _listed = ListsAnimation(names, clip.Name);
                _names = names;
                _clip = clip;
            }
            return _listed;
        }
    }

    /// <summary>
    /// Whether one clip has one animation name, kept as <see cref="ClipNameMatch"/> keeps a list's answer: asked
    /// again about the same name (by reference) and the same clip it answers from memory.
    /// </summary>
    protected struct ClipNamedMatch
    {
        private string? _name;
        private AnimationClip? _clip;
        private bool _named;

        /// <summary>Whether <paramref name="clip"/> is named <paramref name="name"/> (ordinal).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Names(string? name, AnimationClip clip)
        {
            if (!ReferenceEquals(clip, _clip) || !ReferenceEquals(name, _name))
            {
                _named = string.Equals(clip.Name, name, StringComparison.Ordinal);
                _name = name;
                _clip = clip;
            }
            return _named;
        }
    }

    // One kept answer per list and track it is asked about; kinds keep their own for their own lists.
    [NonSerialized] private protected ClipNameMatch _attackOn0, _attackSecondLineOn0, _attackWhileBlockingOn0;
    [NonSerialized] private protected ClipNameMatch _fallOn0, _fallLongOn0, _runOn0, _runWhileBlockingOn0;
    [NonSerialized] private protected ClipNameMatch _standOn0, _standWhileBlockingOn0, _transitionToStandOn0, _idleOn0, _blockOn1;

    /// <summary>Whether <paramref name="entry"/> (any track) plays one of <paramref name="names"/>, below <paramref name="fraction"/> of its end.</summary>
    protected static bool PlaysBelow(TrackEntry? entry, string[]? names, float fraction, ref ClipNameMatch match) =>
        entry != null && match.Lists(names, entry.Animation) && entry.AnimationTime < fraction * entry.AnimationEnd;

    /// <summary>Whether <paramref name="entry"/> plays the animation <paramref name="name"/> (none for no name), below <paramref name="fraction"/> of its end.</summary>
    protected static bool PlaysNamedBelow(TrackEntry? entry, string? name, float fraction, ref ClipNamedMatch match) =>
        entry != null && !string.IsNullOrEmpty(name) && match.Names(name, entry.Animation) && entry.AnimationTime < fraction * entry.AnimationEnd;

    /// <summary>
    /// Whether track <paramref name="track"/> plays one of <paramref name="names"/> and its animation time is
    /// below <paramref name="fraction"/> of the animation's end, with the answer about the list kept in
    /// <paramref name="match"/> (one match per list and track). False without a figure or a current entry.
    /// </summary>
    protected bool IsPlayingOneOfBelow(int track, string[]? names, float fraction, ref ClipNameMatch match)
    {
        if (!HasAnimatedFigure()) return false;
        return PlaysBelow(skeletonAnimation!.AnimationState.GetCurrent(track), names, fraction, ref match);
    }

    /// <summary>Whether track 0 plays one of the attack, second-line or attack-while-blocking animations (the base attack set).</summary>
    protected bool PlaysAttackClip(TrackEntry entry)
    {
        var clip = entry.Animation;
        return _attackOn0.Lists(attackAnimations, clip) || _attackSecondLineOn0.Lists(attackAnimationsSecondLine, clip)
               || _attackWhileBlockingOn0.Lists(attackWhileBlockingAnimations, clip);
    }

    /// <summary>The base attack set's test on track 0 below one fraction, each list kept apart (kinds that time all three alike).</summary>
    protected bool IsPlayingBaseAttackBelow(TrackEntry? body, float fraction) =>
        body != null && PlaysAttackClip(body) && body.AnimationTime < fraction * body.AnimationEnd;
}
