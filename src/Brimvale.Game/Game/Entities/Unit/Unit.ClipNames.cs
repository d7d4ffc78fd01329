using Brimvale.Engine.Animation;
using System.Runtime.CompilerServices;

namespace Brimvale.Game.Entities;

// Which of the unit's animation lists name the clip a track plays: asked many times a frame (attacking,
// running, falling, guarding) and nearly always about the same clip, so each answer is kept with the list
// and clip it was found for and the names are compared again only when either changes. The body track's
// answers are kept together, for one clip at a time.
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

    /// <summary>The lists (and single names) of animations asked about the body track's clip, each with its slot in <see cref="ClipAnswers"/>.</summary>
    // Ordered by how often a frame asks: the first six lie within 64 bytes of the kept clip.
    protected enum BodyClipList
    {
        Attack, AttackSecondLine, AttackWhileBlocking, Fall, FallLong, Run,
        RunWhileBlocking, Played, Kind1, Idle, Stand, Kind2, StandWhileBlocking, TransitionToStand,
        /// <summary>The number of slots.</summary>
        Count,
    }

    /// <summary>
    /// Whether one clip is named in each of many lists (or has each of some names), kept together as
    /// <see cref="ClipNameMatch"/> keeps one list's: the answers are all about the clip last asked about, one slot
    /// per list, each with the list (or name) it was found for. Asked again about that clip and the same list (by
    /// reference) a slot answers from memory; another clip forgets every answer, a replaced list its own.
    /// </summary>
    // PERF: a unit asks about its body clip against up to a dozen lists a frame; one clip for all of them and a
    // reference per list take 128 bytes of the unit, where a match per list took 24 each (over 300, six lines).
    protected struct ClipAnswers
    {
        private AnimationClip? _clip;
        // a bit per slot each (BodyClipList.Count is at most 16): the answer is known, the list names the clip,
        // the list holds more than one name
        private ushort _known, _listed, _many;
        private AskedFor _askedFor;

        /// <summary>Whether <paramref name="names"/> holds the name of <paramref name="clip"/>; false for no list.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Lists(BodyClipList slot, string[]? names, AnimationClip clip)
        {
            int bit = 1 << (int)slot;
            if (ReferenceEquals(clip, _clip) && (_known & bit) != 0 && ReferenceEquals(_askedFor[(int)slot], names))
                return (_listed & bit) != 0;
            return Keep(slot, names, clip, ListsAnimation(names, clip.Name), names is { Length: > 1 });
        }

        /// <summary>
        /// Whether the list <see cref="Lists"/> was last asked about in <paramref name="slot"/> holds more than one
        /// name: kept with its answer, as an array's length never changes. Asked right after that call.
        /// </summary>
        public readonly bool HasMany(BodyClipList slot) => (_many & (1 << (int)slot)) != 0;

        /// <summary>Whether <paramref name="clip"/> is named <paramref name="name"/> (ordinal).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Names(BodyClipList slot, string? name, AnimationClip clip)
        {
            int bit = 1 << (int)slot;
            if (ReferenceEquals(clip, _clip) && (_known & bit) != 0 && ReferenceEquals(_askedFor[(int)slot], name))
                return (_listed & bit) != 0;
            return Keep(slot, name, clip, string.Equals(clip.Name, name, StringComparison.Ordinal), false);
        }

        private bool Keep(BodyClipList slot, object? askedFor, AnimationClip clip, bool answer, bool many)
        {
            if (!ReferenceEquals(clip, _clip))
            {
                _clip = clip;
                _known = 0;
            }
            int bit = 1 << (int)slot;
            _askedFor[(int)slot] = askedFor;
            _known = (ushort)(_known | bit);
            _listed = (ushort)(answer ? _listed | bit : _listed & ~bit);
            _many = (ushort)(many ? _many | bit : _many & ~bit);
            return answer;
        }

        [InlineArray((int)BodyClipList.Count)]
        private struct AskedFor
        {
            private object? _first;
        }
    }

    // The answers about the body track's clip, for the base lists and two of the kind's own; the upper-body track
    // keeps one match per list.
    [NonSerialized] private protected ClipAnswers _on0;
    [NonSerialized] private protected ClipNameMatch _blockOn1;

    /// <summary>Whether the body track's <paramref name="entry"/> plays one of <paramref name="names"/>, below <paramref name="fraction"/> of its end (the answer kept in <paramref name="slot"/>).</summary>
    protected bool PlaysBelow(TrackEntry? entry, string[]? names, float fraction, BodyClipList slot) =>
        entry != null && _on0.Lists(slot, names, entry.Animation) && entry.AnimationTime < fraction * entry.AnimationEnd;

    /// <summary>Whether the body track's <paramref name="entry"/> plays the animation <paramref name="name"/> (none for no name), below <paramref name="fraction"/> of its end.</summary>
    protected bool PlaysNamedBelow(TrackEntry? entry, string? name, float fraction, BodyClipList slot) =>
        entry != null && !string.IsNullOrEmpty(name) && _on0.Names(slot, name, entry.Animation) && entry.AnimationTime < fraction * entry.AnimationEnd;

    /// <summary>
    /// Whether track 0 plays one of <paramref name="names"/> and its animation time is below
    /// <paramref name="fraction"/> of the animation's end, with the answer about the list kept in its
    /// <paramref name="slot"/>. False without a figure or a current entry.
    /// </summary>
    protected bool IsPlayingOneOfBelow(string[]? names, float fraction, BodyClipList slot)
    {
        if (!HasAnimatedFigure()) return false;
        return PlaysBelow(skeletonAnimation!.AnimationState.GetCurrent(0), names, fraction, slot);
    }

    /// <summary>Whether track 0 plays one of the attack, second-line or attack-while-blocking animations (the base attack set).</summary>
    protected bool PlaysAttackClip(TrackEntry entry)
    {
        var clip = entry.Animation;
        return _on0.Lists(BodyClipList.Attack, attackAnimations, clip) || _on0.Lists(BodyClipList.AttackSecondLine, attackAnimationsSecondLine, clip)
               || _on0.Lists(BodyClipList.AttackWhileBlocking, attackWhileBlockingAnimations, clip);
    }

    /// <summary>The base attack set's test on track 0 below one fraction, each list kept apart (kinds that time all three alike).</summary>
    protected bool IsPlayingBaseAttackBelow(TrackEntry? body, float fraction) =>
        body != null && PlaysAttackClip(body) && body.AnimationTime < fraction * body.AnimationEnd;
}
