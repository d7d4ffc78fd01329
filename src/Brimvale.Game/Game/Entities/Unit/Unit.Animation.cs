using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using System.Runtime.CompilerServices;

namespace Brimvale.Game.Entities;

// How a unit uses its figure's tracks: 0 the body (run, stand, idle, attack, falls, death, cheering),
// 1 the upper body over it (block poses, the arms-only run), 3 hit reactions faded by alpha.
public partial class Unit
{
    /// <summary>The figure's local scale taken at the first <see cref="Init"/>.</summary>
    // PERF: read by every frame step (the depth scale); declared here so that it is the first of the unit's
    // struct fields and lies next to its flags (see the layout note in Unit.cs)
    public Vector3 originalScale = Vector3.One;

    // PERF: the box's height kept for the frame step (Unit.LifeCycle.cs); declared here, right after
    // originalScale, so that it shares that line of the object instead of taking a line of its own
    [NonSerialized] private BoxHeightKey _boxHeight;

    /// <summary>Name of the arms-only run built from the first run animation.</summary>
    public const string RunWithOnlyArmsName = "RunWithOnlyArms";

    // One arms-only run per run clip: clips are shared, unchanging rig data, so every figure of a rig plays the same one.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AnimationClip, AnimationClip> ArmsOnlyRuns = new();

    /// <summary>Mix from a knock-down to a stand or idle animation.</summary>
    public const float KnockdownMixDuration = 0.05f;

    /// <summary>
    /// The one way a unit plays an animation. With <paramref name="playAfter"/> the animation is queued after
    /// what plays on the track (unless the same name is already queued there and <paramref name="forcePlay"/>
    /// is clear). Otherwise it replaces what plays, mixing by the figure's defaults; an empty name clears the
    /// track; the same animation at the same speed is never restarted unless forced.
    /// </summary>
    /// <returns>The new entry, whose time scale is <paramref name="timeScale"/>; none when nothing changed,
    /// the track was cleared, the unit has no figure, or the figure's rig has no such animation.</returns>
    public TrackEntry? PlayAnimation(string animation, bool loop, float timeScale, int track, bool playAfter, bool forcePlay)
    {
        var state = FigureState();
        if (state == null) return null;
        animation ??= "";
        var current = state.GetCurrent(track);
        if (playAfter)
        {
            if (animation.Length == 0) return null;
            if (current != null && current.Next != null && !forcePlay && current.Next.AnimationName == animation) return null;
            var queuedClip = FindClip(animation);
            if (queuedClip == null) return null;
            var queued = state.AddAnimation(track, queuedClip, loop, 0f);
            queued.TimeScale = timeScale;
            return queued;
        }
        if (animation.Length == 0)
        {
            state.ClearTrack(track);
            return null;
        }
        if (current != null && !forcePlay && PlaysNamed(track, current.Animation, animation) && current.TimeScale == timeScale) return null;
        var clip = FindClip(animation);
        if (clip == null) return null;
        var entry = state.SetAnimation(track, clip, loop);
        entry.TimeScale = timeScale;
        return entry;
    }

    // PERF: most units ask every frame to play what already plays on the body or upper-body track; the answer
    // about the name is kept per track, so the names are compared only when the clip or the name changes.
    [NonSerialized] private ClipNamedMatch _playedOn1;

    private bool PlaysNamed(int track, AnimationClip clip, string name) => track switch
    {
        0 => _on0.Names(BodyClipList.Played, name, clip),
        1 => _playedOn1.Names(name, clip),
        _ => string.Equals(clip.Name, name, StringComparison.Ordinal),
    };

    /// <summary>A uniformly random element of <paramref name="array"/>; the empty name for a missing or empty array.</summary>
    /// <remarks>The empty name clears a track when played, so callers that must not clear test the array first.</remarks>
    public string RandomAnimation(string[]? array)
    {
        if (array == null || array.Length == 0) return "";
        return array[Rng.Range(0, array.Length)] ?? "";
    }

    /// <summary>Whether track 0 plays one of the run or run-while-blocking animations.</summary>
    public bool IsRunning()
    {
        var e = Track0();
        return e != null && PlaysRun(e);
    }

    // Whether the body track's entry e plays one of the run or run-while-blocking animations.
    private bool PlaysRun(TrackEntry e) =>
        _on0.Lists(BodyClipList.Run, runAnimations, e.Animation) || _on0.Lists(BodyClipList.RunWhileBlocking, runWhileBlockingAnimations, e.Animation);

    /// <summary>Whether track 0 plays one of the stand or transition-to-stand animations.</summary>
    public bool IsInStandAnimation()
    {
        var e = Track0();
        return e != null && (_on0.Lists(BodyClipList.Stand, standAnimations, e.Animation) || _on0.Lists(BodyClipList.TransitionToStand, transitionToStandAnimations, e.Animation));
    }

    /// <summary>Whether track 0 plays the unit-selected reaction and is not yet 90 % through it.</summary>
    public bool IsInUnitSelectAnimation()
    {
        var e = Track0();
        return e != null && e.AnimationName == unitSelectedAnimation && e.AnimationTime < 0.9f * e.AnimationEnd;
    }

    /// <summary>Builds the arms-only run and the knock-down mixes, once per unit object.</summary>
    protected override void OnFirstStep() => PrepareFigure();

    // The figure's arms-only run (one per run clip, shared by every figure of the rig) and the knockdown mixes;
    // run once per object, ahead of need for a pooled one (and again, changing nothing, at its first step).
    private void PrepareFigure()
    {
        // Templates link the figure; look it up only when one does not (this runs once per object).
        var figure = skeletonAnimation ?? gameObject.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        if (figure == null || !figure.HasSkeleton) return;

        var run = runAnimations is { Length: > 0 } ? figure.SkeletonData.FindAnimation(runAnimations[0]) : null;
        if (run != null)
            basicRunWithOnlyArms = ArmsOnlyRuns.GetValue(run,
                static r => r.FilteredByBones(RunWithOnlyArmsName, static bone => bone.Contains("arm", StringComparison.Ordinal)));

        var mixes = figure.AnimationState.Data;
        foreach (var knockdown in knockdownAnimations)
        {
            foreach (var stand in standAnimations) mixes.SetMix(knockdown, stand, KnockdownMixDuration);
            foreach (var idle in idleAnimations) mixes.SetMix(knockdown, idle, KnockdownMixDuration);
        }
    }

    /// <summary>
    /// The frame's choice of body animation while the unit may run: keep running, stop and stand, start
    /// running, or stand (with the odd idle). Run by <see cref="StepFrame"/>; kinds that replace the frame step may call it.
    /// </summary>
    // PERF: every unit, every frame; reads the tracks and allocates nothing unless an animation changes.
    protected void RunStandAndIdleUpdate()
    {
        float speed = BodySpeed();
        float sinceRun = Now - lastRunCommand;
        // PERF: the body track is read once, for the running test and for the run that goes on: choosing the run
        // animation and its speed plays nothing (the choice may draw), so what plays then is still this entry
        var body = Track0();
        if (body != null && PlaysRun(body))
        {
            if (speed < 0.1f || (sinceRun > 0.6f && speed < 0.3f))
            {
                GoToStand();
                return;
            }
            var run = ChooseRunAnimation();
            if (run.Length == 0) return;
            float runSpeed = GetRunModifier();
            // the one case PlayAnimation leaves as it is: the same run at the same speed (most frames of a runner)
            if (_on0.Names(BodyClipList.Played, run, body.Animation) && body.TimeScale == runSpeed) return;
            PlayAnimation(run, true, runSpeed, 0, false, false);
            return;
        }
        if (speed > 0.15f && sinceRun < 0.5f)
        {
            var run = ChooseRunAnimation();
            if (run.Length == 0) return;
            PlayAnimation(run, true, GetRunModifier(), 0, false, false);
            // Start at a random point of the stride so a column of units does not step in unison.
            var e = Track0();
            if (e != null) e.TrackTime = Rng.Range(0f, 1f);
            return;
        }
        if (!IsInUnitSelectAnimation()) StandAndIdle();
    }

    /// <summary>Plays a stand animation when track 0 has nothing; run by <see cref="StepFrame"/> after <see cref="RunStandAndIdleUpdate"/>.</summary>
    protected void StandIfTrackEmpty()
    {
        var state = FigureState();
        if (state == null || state.GetCurrent(0) != null) return;
        var stand = ChooseStandAnimation(IsBlocking());
        if (stand.Length > 0) PlayAnimation(stand, true, 1f, 0, false, false);
    }

    private void GoToStand()
    {
        timeTransitionedToStanding = Now;
        var stand = RandomAnimation(standAnimations);
        if (standWhileBlockingAnimations.Length > 0 && IsBlocking())
        {
            PlayAnimation(RandomAnimation(standWhileBlockingAnimations), true, 1f, 0, false, false);
            return;
        }
        if (transitionToStandAnimations.Length > 0 && IsTransitionToStandDue())
        {
            PlayAnimation(RandomAnimation(transitionToStandAnimations), false, 1f, 0, false, false);
            PlayAnimation(stand, true, 1f, 0, true, false);
            return;
        }
        if (stand.Length > 0) PlayAnimation(stand, true, 1f, 0, false, false);
    }

    // A defending unit that has come to rest facing the enemy, untouched and not fighting for a while, settles into its stance.
    private bool IsTransitionToStandDue()
    {
        if (Team == null || Team.stance != Team.Stance.DEFEND) return false;
        float now = Now;
        return now - lastDamagedTime >= 3f && now - lastTimeDamagedATarget >= 3f && directionFacing == Team.direction;
    }

    private void StandAndIdle()
    {
        var enemyFront = Team?.enemyTeam?.mostForwardUnit;
        if (idleAnimations.Length > 0 && enemyFront != null && IsIdleDue(enemyFront))
        {
            PlayAnimation(RandomAnimation(idleAnimations), idleAnimationGapTime == 0f, 1f, 0, false, false);
            float g = idleAnimationGapTime;
            nextIdleAnimationGapTime = g / 2f + Rng.Range(g / 2f, g);
            lastIdleAnimationPlayTime = Now;
        }
        bool blocking = IsBlocking();
        if (IsInIdleAnimation() && !blocking) return;
        var stand = ChooseStandAnimation(blocking);
        var e = Track0();
        if (stand.Length > 0 && e != null && e.Next == null) PlayAnimation(stand, true, 1f, 0, false, false);
    }

    private bool IsIdleDue(Unit enemyFront)
    {
        // The chance is drawn on every frame the test is reached, as the idle rate per frame is tuned on that.
        bool lucky = Rng.Value() < idleAnimationChance;
        float now = Now;
        return now - timeTransitionedToStanding > timeAfterStandingThatCanIdle + nextIdleAnimationGapTime
               && now - lastIdleAnimationPlayTime > nextIdleAnimationGapTime
               && lucky
               && MathF.Abs(enemyFront.transform.Position.X - transform.Position.X) > 12f;
    }

    private bool IsInIdleAnimation()
    {
        var e = Track0();
        return e != null && _on0.Lists(BodyClipList.Idle, idleAnimations, e.Animation) && (e.AnimationTime < 0.95f * e.AnimationEnd || e.Loop);
    }

    // A unit with several run (or stand) animations keeps the one it is playing: a fresh random pick every frame
    // would restart the animation whenever the pick changed, and the figure would stutter on its first pose.
    /// <summary>The run animation to play now; kinds that walk differently while busy override it.</summary>
    /// <remarks>It may draw but must not play anything: the run step checks what plays before asking.</remarks>
    protected virtual string ChooseRunAnimation()
    {
        // PERF: the guard is asked first (it reads the clock, the unit's guard time and, while it guards, its tracks,
        // without side effects); most runners are not guarding, and their walks while guarding are then not looked at
        return IsBlocking() && runWhileBlockingAnimations.Length > 0
            ? KeepOrPick(runWhileBlockingAnimations, BodyClipList.RunWhileBlocking)
            : KeepOrPick(runAnimations, BodyClipList.Run);
    }

    private string ChooseStandAnimation(bool blocking)
    {
        return blocking && standWhileBlockingAnimations.Length > 0
            ? KeepOrPick(standWhileBlockingAnimations, BodyClipList.StandWhileBlocking)
            : KeepOrPick(standAnimations, BodyClipList.Stand);
    }

    private string KeepOrPick(string[] set, BodyClipList slot)
    {
        // PERF: a set that names the body's clip is answered from the clip's kept answers, and the set itself is
        // not read (most runners and standers, every frame): of several names the one playing is kept; one name is
        // the clip's own, drawn for as RandomAnimation draws it
        var e = Track0();
        if (e != null && _on0.Lists(slot, set, e.Animation))
        {
            if (!_on0.HasMany(slot)) Rng.Range(0, 1);
            return e.AnimationName;
        }
        return RandomAnimation(set);
    }

    /// <summary>The figure's track state; none for a unit without a figure or rig.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private AnimationState? FigureState()
    {
        var figure = skeletonAnimation;
        return figure != null && figure.HasSkeleton ? figure.AnimationState : null;
    }

    /// <summary>What plays on track 0; none without a figure or entry.</summary>
    private TrackEntry? Track0() => FigureState()?.GetCurrent(0);

    private AnimationClip? FindClip(string name)
    {
        var clip = skeletonAnimation!.SkeletonData.FindAnimation(name);
        if (clip == null) Log.Warning($"{gameObject.Name}: the figure has no animation \"{name}\"");
        return clip;
    }

    private static bool Contains(string[]? names, string name)
    {
        if (names == null) return false;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return true;
        return false;
    }
}
