using System.Runtime.CompilerServices;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A posed instance of a rig: bones with local and world transforms, slots with their current
/// attachments, the current skin, and the skeleton's own position, scale and mirroring.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private float _x, _y, _scaleX = 1f, _scaleY = 1f;

    // A pose put off until someone looks at a bone: the clips to apply over the setup pose, in order, as
    // an animation state would have applied them when the pose was asked for. Headless battles pose
    // figures that nobody looks at, so most frames never pay for the pose.
    // PERF: the first steps (a figure's one or two clips) are held in the skeleton itself, beside the counts that
    // collecting a pose writes, so that a frame's pose reads no array; more follow in an array of their own.
    private const int FirstStepCount = 2;
    private FirstSteps _firstSteps;
    private PoseStep[]? _laterSteps;
    private int _poseStepCount;

    [InlineArray(FirstStepCount)]
    private struct FirstSteps
    {
        private PoseStep _step;
    }
    private bool _posePending;

    // What was done to the put-off pose after it was asked for, in order, carried out after it: clips laid
    // over it, bones turned by hand, world transform updates.
    private AfterStep[] _afterSteps = new AfterStep[4];
    private int _afterStepCount;

    // Bones already brought to the put-off pose on their own (see EnsurePosedUpTo) carry the serial of the
    // pose they show; the serial moves on whenever what the put-off pose will make changes.
    private int _poseSerial;
    // how many pose steps and after steps have their clip time worked out (see PoseChain)
    private int _timedSteps, _timedAfterSteps;
    // A put-off pose nobody carried out, asked for again unchanged (the same clips at the same clip times and
    // weights, nothing done over either): the bones brought to it on their own still show it and keep its serial.
    // While collecting: the put-off pose's serial and steps, and whether every step so far matches its own.
    private int _putOffSerial, _putOffStepCount;
    private bool _sameAsPutOff;
    // The root's placement the put-off pose's world transform is made with, taken when the pose was put off: moving,
    // scaling or mirroring the figure afterwards shows only at the next world transform update, so it poses nothing.
    private Placement _posePlacement;

    /// <summary>The root's offset and scale a world transform update is made with.</summary>
    private struct Placement
    {
        public float X, Y, ScaleX, ScaleY;
    }

    /// <summary>One clip of a put-off pose, with the arguments it is applied with.</summary>
    // PERF: a clip's fields alone (40 bytes, not the 64 of a step that may also turn a bone or update the world
    // transform), so that a figure's one or two steps lie on fewer lines
    private struct PoseStep
    {
        public AnimationClip? Clip;
        public AnimationClip? HeldBy;
        public float Time;
        // Time mapped into the clip, worked out once the first bone is posed on its own
        public float ClipTime;
        public float Alpha;
        public float HeldAlpha;
        public bool Loop;
    }

    /// <summary>
    /// A change made after the pose was put off: a clip laid over it (as a pose step), a bone's rotation set (a
    /// bone and no clip), the bones' return to the setup pose (neither, marked as such) or a world transform
    /// update (neither, with the root's placement it is made with).
    /// </summary>
    private struct AfterStep
    {
        public AnimationClip? Clip;
        public Bone? Bone;
        public float Rotation;
        public float Time;
        public bool Loop;
        public bool Setup;
        public Placement Root;
        // as a pose step's
        public float ClipTime;
        public float Alpha;
        public float HeldAlpha;
        public AnimationClip? HeldBy;
    }

    /// <summary>Makes a skeleton in the setup pose with the default skin's setup attachments, world transform updated.</summary>
    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        var setups = data.SetupArray;
        _poses = new BonePose[setups.Length];
        for (int i = 0; i < _poses.Length; i++) _poses[i] = new BonePose(setups[i]);
        _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.Bones[i];
            _bones[i] = new Bone(bd, this, bd.Parent == null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var sd = data.Slots[i];
            _slots[i] = new Slot(sd, _bones[sd.Bone.Index], this);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    internal Bone[] BoneArray => _bones;
    internal BonePose[] PoseArray => _poses;
    internal BoneSetup[] SetupArray => Data.Setups;
    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => _slots;
    /// <summary>The skin set by <see cref="SetSkin(string?)"/>; none means the default skin alone.</summary>
    public Skin? Skin { get; private set; }
    public Bone RootBone => _bones[0];

    // The bones' pose numbers, indexed as the bones (their rest poses and parents are the rig's, see SetupArray).
    // PERF: declared after the fields a frame's pose collecting reads, which it would otherwise move further apart
    private readonly BonePose[] _poses;

    // A put-off pose keeps the placement it was asked for with (see _posePlacement): changing it poses nothing.

    /// <summary>Offset of the root in skeleton space.</summary>
    public float X
    {
        get => _x;
        set => _x = value;
    }

    public float Y
    {
        get => _y;
        set => _y = value;
    }

    /// <summary>Horizontal scale of the whole figure; negative mirrors it (see <see cref="FlipX"/>).</summary>
    public float ScaleX
    {
        get => _scaleX;
        set => _scaleX = value;
    }

    public float ScaleY
    {
        get => _scaleY;
        set => _scaleY = value;
    }

    /// <summary>Mirrored left-right: the figure faces -x. Setting keeps the size of <see cref="ScaleX"/>.</summary>
    public bool FlipX
    {
        get => _scaleX < 0f;
        set => ScaleX = value ? -MathF.Abs(_scaleX) : MathF.Abs(_scaleX);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>The bone of that name, or none.</summary>
    public Bone? FindBone(string name)
    {
        int i = Data.FindBoneIndex(name);
        return i < 0 ? null : _bones[i];
    }

    /// <summary>The slot of that name, or none.</summary>
    public Slot? FindSlot(string name)
    {
        int i = Data.FindSlotIndex(name);
        return i < 0 ? null : _slots[i];
    }

    /// <summary>Recomputes every bone's world transform from the local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        if (!_posePending)
        {
            UpdateWorldTransformCore(Placed());
            return;
        }
        // a put-off pose ends with such an update; one asked for after other changes to it, or with the root
        // placed otherwise, is done after them
        if (_afterStepCount == 0 ? SamePlacement(_posePlacement) : IsWorldUpdate(_afterSteps[_afterStepCount - 1]) && SamePlacement(_afterSteps[_afterStepCount - 1].Root))
            return;
        ref var s = ref AddAfterStep();
        s.Clip = null;
        s.Bone = null;
        s.HeldBy = null;
        s.Setup = false;
        s.Root = Placed();
    }

    private static bool IsWorldUpdate(in AfterStep s) => s.Clip == null && s.Bone == null && !s.Setup;

    // the root's placement now
    private Placement Placed() => new() { X = _x, Y = _y, ScaleX = _scaleX, ScaleY = _scaleY };

    // whether the root is placed as it was, bit for bit
    private bool SamePlacement(in Placement p) =>
        SameBits(p.X, _x) && SameBits(p.Y, _y) && SameBits(p.ScaleX, _scaleX) && SameBits(p.ScaleY, _scaleY);

    // PERF: once per figure per frame at most, and only for figures whose bones are looked at.
    private void UpdateWorldTransformCore(in Placement root)
    {
        float sx = root.ScaleX, sy = root.ScaleY, x = root.X, y = root.Y;
        var poses = _poses;
        var setups = Data.Setups;
        for (int i = 0; i < poses.Length; i++)
        {
            int p = setups[i].Parent;
            if (p < 0) poses[i].UpdateWorldTransform(sx, 0f, 0f, sy, x, y);
            else
            {
                ref readonly var q = ref poses[p];
                poses[i].UpdateWorldTransform(q.A, q.B, q.C, q.D, q.WorldX, q.WorldY);
            }
        }
    }

    /// <summary>Bones to their rest pose and slots to their setup attachments.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        EnsurePosed();
        SetBonesToSetupPoseCore();
    }

    internal void SetBonesToSetupPoseCore()
    {
        var poses = _poses;
        var setups = Data.Setups;
        for (int i = 0; i < poses.Length; i++) poses[i].SetToSetup(setups[i]);
    }

    // ---- poses put off until a bone is looked at ----

    /// <summary>Whether a pose was asked for and not yet carried out.</summary>
    internal bool PosePending => _posePending;

    /// <summary>
    /// Carries out a put-off pose: bones to the setup pose, the clips applied in order, world transform
    /// updated, exactly as if it had been done when it was asked for. Every public reader and writer of
    /// the pose calls this first, so nobody can tell the pose was put off.
    /// </summary>
    // PERF: every bone property read goes through here; the check inlines, the pose itself does not.
    internal void EnsurePosed()
    {
        if (_posePending) PoseNow();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PoseNow()
    {
        _posePending = false;
        RunPoseSteps();
        UpdateWorldTransformCore(_posePlacement);
        var after = _afterSteps;
        for (int i = 0; i < _afterStepCount; i++)
        {
            ref var s = ref after[i];
            if (s.Clip != null) s.Clip.ApplyCore(this, s.Time, s.Loop, s.Alpha, s.HeldAlpha, s.HeldBy);
            else if (s.Bone != null) _poses[s.Bone._index].Rotation = s.Rotation;
            else if (s.Setup) SetBonesToSetupPoseCore();
            else UpdateWorldTransformCore(s.Root);
        }
        _afterStepCount = 0;
        _timedAfterSteps = 0;
    }

    /// <summary>
    /// Brings <paramref name="bone"/> and its ancestors, and no other bone, to a put-off pose: their local
    /// pose and world transform end exactly as <see cref="EnsurePosed"/> would leave them, and the pose stays
    /// put off for the rest. Engine code that reads one bone's fields directly calls this first.
    /// </summary>
    // PERF: a bone follower reads one bone of a figure nobody else looks at; its chain is a few bones of many.
    internal void EnsurePosedUpTo(Bone bone) => EnsurePosedUpTo(bone._index);

    /// <summary>As <see cref="EnsurePosedUpTo(Bone)"/>, for the bone of that index.</summary>
    internal void EnsurePosedUpTo(int boneIndex)
    {
        if (_posePending && _poses[boneIndex].PosedSerial != _poseSerial) PoseChain(boneIndex);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PoseChain(int bone)
    {
        // each clip's time is mapped into it once per pose, however many bones are then posed on their own
        for (int i = _timedSteps; i < _poseStepCount; i++)
        {
            ref var s = ref Step(i);
            s.ClipTime = s.Clip!.ClipTime(s.Time, s.Loop);
        }
        _timedSteps = _poseStepCount;
        var after = _afterSteps;
        for (int i = _timedAfterSteps; i < _afterStepCount; i++)
        {
            ref var s = ref after[i];
            if (s.Clip != null) s.ClipTime = s.Clip.ClipTime(s.Time, s.Loop);
        }
        _timedAfterSteps = _afterStepCount;
        // World transforms are made from the local pose alone, and each update remakes every bone's: what the
        // bones show is the last update's, made from the local pose as it stood then.
        int lastWorld = -1;
        for (int i = _afterStepCount - 1; i >= 0; i--)
            if (IsWorldUpdate(after[i])) { lastWorld = i; break; }
        PoseBone(bone, _poseSerial, lastWorld);
    }

    // The bone after its ancestors not yet posed (a posed bone's ancestors are posed too). Each bone's pose is
    // made from its own setup, timelines and rotations alone, and its world transform from its parent's: a bone
    // posed on its own ends exactly as the whole pose leaves it.
    private void PoseBone(int index, int serial, int lastWorld)
    {
        var poses = _poses;
        ref readonly var setup = ref Data.Setups[index];
        int p = setup.Parent;
        if (p >= 0 && poses[p].PosedSerial != serial) PoseBone(p, serial, lastWorld);
        ref var b = ref poses[index];
        b.SetToSetup(setup);
        for (int i = 0; i < _poseStepCount; i++)
        {
            ref var s = ref Step(i);
            s.Clip!.ApplyToBone(ref b, setup, index, s.ClipTime, s.Alpha, s.HeldAlpha, s.HeldBy);
        }
        if (_afterStepCount > 0) ApplyAfterStepsTo(ref b, setup, index, 0, lastWorld);
        if (p < 0)
        {
            ref readonly var root = ref lastWorld < 0 ? ref _posePlacement : ref _afterSteps[lastWorld].Root;
            b.UpdateWorldTransform(root.ScaleX, 0f, 0f, root.ScaleY, root.X, root.Y);
        }
        else
        {
            ref readonly var q = ref poses[p];
            b.UpdateWorldTransform(q.A, q.B, q.C, q.D, q.WorldX, q.WorldY);
        }
        if (_afterStepCount > 0) ApplyAfterStepsTo(ref b, setup, index, lastWorld + 1, _afterStepCount);
        b.PosedSerial = serial;
    }

    // The after steps from..to (exclusive) on one bone: clips laid over it, rotations set on it by hand and its
    // returns to the setup pose.
    private void ApplyAfterStepsTo(ref BonePose b, in BoneSetup setup, int index, int from, int to)
    {
        var after = _afterSteps;
        for (int i = from; i < to; i++)
        {
            ref var s = ref after[i];
            if (s.Clip != null) s.Clip.ApplyToBone(ref b, setup, index, s.ClipTime, s.Alpha, s.HeldAlpha, s.HeldBy);
            else if (s.Bone != null)
            {
                if (s.Bone._index == index) b.Rotation = s.Rotation;
            }
            else if (s.Setup) b.SetToSetup(setup);
        }
    }

    /// <summary>Starts collecting the clips of a pose (any put-off pose must have been carried out or be dropped).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void BeginPoseSteps()
    {
        // a put-off pose with steps over it or carried out in whole is never taken up again
        _sameAsPutOff = _posePending && _afterStepCount == 0;
        _putOffSerial = _poseSerial;
        _putOffStepCount = _poseStepCount;
        _poseSerial++;
        _posePending = false;
        _poseStepCount = 0;
        _afterStepCount = 0;
        _timedSteps = 0;
        _timedAfterSteps = 0;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> clips in a put-off pose, so poses mixing up to that many make nothing,
    /// nor an application of as many over it (with its return to the setup pose and a few steps of code around it).
    /// </summary>
    public void ReservePoseSteps(int count)
    {
        if (count > FirstStepCount + (_laterSteps?.Length ?? 0)) Array.Resize(ref _laterSteps, count - FirstStepCount);
        if (_afterSteps.Length < count + AfterStepsBesideClips) Array.Resize(ref _afterSteps, count + AfterStepsBesideClips);
    }

    // after steps reserved beside an application's clips: its return to the setup pose, the world update after it,
    // and a bone turned by hand with its own world update
    private const int AfterStepsBesideClips = 4;

    /// <summary>Adds an entry's clip at its track time to the pose being collected; a clip of another rig fails here, as applying it would.</summary>
    // PERF: reads what it needs of the clip from the entry, so collecting a pose does not touch the clip; inlined
    // into the collecting of every figure's pose each frame
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddPoseStep(TrackEntry e, float alpha, float heldAlpha, AnimationClip? heldBy)
    {
        // clips that key nothing pose nothing
        if (e.KeysNothing) return;
        var clip = e.Animation;
        if (!ReferenceEquals(Data, e.Rig)) clip.CheckRig(this);
        float time = e.TrackTime;
        bool loop = e.Loop;
        if (_poseStepCount >= FirstStepCount) MakeRoomForStep();
        ref var s = ref Step(_poseStepCount++);
        // the slot still holds the put-off pose's step of the same place, if it had one
        if (_sameAsPutOff && (_poseStepCount > _putOffStepCount || !SameStep(s, clip, e.Duration, time, loop, alpha, heldAlpha, heldBy)))
            _sameAsPutOff = false;
        // written in place, its clip time worked out when used;
        // PERF: a figure poses the same clips frame after frame, and a reference written only when it differs
        // costs no write barrier
        if (!ReferenceEquals(s.Clip, clip)) s.Clip = clip;
        s.Time = time;
        s.Loop = loop;
        s.Alpha = alpha;
        s.HeldAlpha = heldAlpha;
        if (!ReferenceEquals(s.HeldBy, heldBy)) s.HeldBy = heldBy;
    }

    // Whether the step poses every bone as the clip at that time with those weights does: the same clip, weights
    // and clip time (a clip that does not loop holds still past its end); compared bit for bit, the time first as
    // it is what differs from frame to frame while a figure moves.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SameStep(in PoseStep s, AnimationClip clip, float duration, float time, bool loop, float alpha, float heldAlpha, AnimationClip? heldBy) =>
        s.Loop == loop
        && (loop ? SameBits(s.Time, time) : SameBits(AnimationClip.ClipTime(duration, s.Time, false), AnimationClip.ClipTime(duration, time, false)))
        && ReferenceEquals(s.Clip, clip) && ReferenceEquals(s.HeldBy, heldBy)
        && SameBits(s.Alpha, alpha) && SameBits(s.HeldAlpha, heldAlpha);

    /// <summary>
    /// While a pose is put off, a clip applied over it (as <see cref="AnimationClip.Apply"/> applies one) joins
    /// it instead of carrying it out now; false when no pose is put off.
    /// </summary>
    internal bool DeferClip(AnimationClip clip, float time, bool loop, float alpha)
    {
        if (!_posePending) return false;
        ref var s = ref AddAfterStep();
        if (!ReferenceEquals(s.Clip, clip)) s.Clip = clip;
        s.Bone = null;
        s.HeldBy = null;
        s.Setup = false;
        s.Time = time;
        s.Loop = loop;
        s.Alpha = alpha;
        s.HeldAlpha = alpha;
        return true;
    }

    /// <summary>While a pose is put off, a bone's rotation set over it joins it instead of carrying it out now; false when no pose is put off.</summary>
    // PERF: an archer turns its aiming bone every frame; headless, nobody may look at it before the next pose
    internal bool DeferRotation(Bone bone, float rotation)
    {
        if (!_posePending) return false;
        ref var s = ref AddAfterStep();
        s.Clip = null;
        s.HeldBy = null;
        s.Setup = false;
        if (!ReferenceEquals(s.Bone, bone)) s.Bone = bone;
        s.Rotation = rotation;
        return true;
    }

    /// <summary>
    /// While a pose is put off, the bones' return to the setup pose joins it (the start of an animation state's
    /// application over it, whose clips follow through <see cref="DeferPoseStep"/>); false when no pose is put off.
    /// </summary>
    // PERF: a guard applies its figure's tracks at once when it raises its guard; headless, nobody looks at them
    // before the next pose
    internal bool DeferSetupPose()
    {
        if (!_posePending) return false;
        ref var s = ref AddAfterStep();
        s.Clip = null;
        s.Bone = null;
        s.HeldBy = null;
        s.Setup = true;
        return true;
    }

    /// <summary>As <see cref="AddPoseStep"/>, for an application over a put-off pose (see <see cref="DeferSetupPose"/>).</summary>
    internal void DeferPoseStep(TrackEntry e, float alpha, float heldAlpha, AnimationClip? heldBy)
    {
        if (e.KeysNothing) return;
        var clip = e.Animation;
        if (!ReferenceEquals(Data, e.Rig)) clip.CheckRig(this);
        ref var s = ref AddAfterStep();
        if (!ReferenceEquals(s.Clip, clip)) s.Clip = clip;
        s.Bone = null;
        s.HeldBy = heldBy;
        s.Setup = false;
        s.Time = e.TrackTime;
        s.Loop = e.Loop;
        s.Alpha = alpha;
        s.HeldAlpha = heldAlpha;
    }

    // The next after step, for the caller to write: a clip step reads its clip, time, loop and weights, a rotation its
    // bone and rotation, and a world update no more than that it has neither clip nor bone, so the rest is left as it was.
    // PERF: an archer adds a rotation and a world update over its figure's pose every frame; a reference written only
    // when it differs (the same clip or bone as the last time in that place) costs no write barrier
    private ref AfterStep AddAfterStep()
    {
        _poseSerial++;
        if (_afterStepCount == _afterSteps.Length) Array.Resize(ref _afterSteps, _afterSteps.Length * 2);
        return ref _afterSteps[_afterStepCount++];
    }

    /// <summary>The pose step of that place, below the room made for steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref PoseStep Step(int i)
    {
        if (i < FirstStepCount) return ref _firstSteps[i];
        return ref _laterSteps![i - FirstStepCount];
    }

    // room for the step after the last, in the later steps
    private void MakeRoomForStep()
    {
        int later = _poseStepCount + 1 - FirstStepCount, length = _laterSteps?.Length ?? 0;
        if (later > length) Array.Resize(ref _laterSteps, Math.Max(length * 2, Math.Max(later, FirstStepCount)));
    }

    /// <summary>Asks the processor to start loading the pose steps a pose collected next writes; nothing else.</summary>
    // PERF: the skeleton is read once a frame, so its steps are seldom in the cache
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void FetchPoseSteps() => CacheHint.Fetch(ref _firstSteps[0]);

    /// <summary>Bones to the setup pose and the collected clips applied over it, now.</summary>
    internal void RunPoseSteps()
    {
        SetBonesToSetupPoseCore();
        for (int i = 0; i < _poseStepCount; i++)
        {
            ref var s = ref Step(i);
            s.Clip!.ApplyCore(this, s.Time, s.Loop, s.Alpha, s.HeldAlpha, s.HeldBy);
        }
    }

    /// <summary>Leaves the collected pose, with its world transform, to be carried out when a bone is next looked at.</summary>
    internal void PutOffPose()
    {
        // PERF: a figure held still (a clip past its end, a frozen figure) asks for the same pose frame after frame;
        // its followers' bones are then posed once
        if (_sameAsPutOff && _poseStepCount == _putOffStepCount && SamePlacement(_posePlacement)) _poseSerial = _putOffSerial;
        else _poseSerial++;
        _sameAsPutOff = false;
        _posePlacement = Placed();
        _posePending = true;
    }

    /// <summary>Every slot shows its setup attachment again (as the current skin resolves it).</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var s in _slots) s.SetToSetupPose();
    }

    /// <summary>
    /// The attachment of that name for the slot: from the current skin, else from the default skin;
    /// none when neither has it.
    /// </summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        if (Skin != null && Skin.GetAttachment(slotIndex, attachmentName) is { } a) return a;
        return Data.DefaultSkin.GetAttachment(slotIndex, attachmentName);
    }

    /// <summary>The attachment of that name for the named slot, or none when the slot or the attachment is missing.</summary>
    public Attachment? GetAttachment(string slotName, string attachmentName)
    {
        int i = Data.FindSlotIndex(slotName);
        return i < 0 ? null : GetAttachment(i, attachmentName);
    }

    /// <summary>
    /// Shows the named attachment on the named slot; a none or empty name empties the slot. Returns false,
    /// changing nothing, when the slot or the attachment does not exist.
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName) => SetAttachment(slotName, attachmentName, out _);

    /// <summary>As <see cref="SetAttachment(string, string?)"/>, with the reason for a failure in <paramref name="error"/>.</summary>
    public bool SetAttachment(string slotName, string? attachmentName, out string? error)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            error = $"Skeleton \"{Data.Name}\" has no slot \"{slotName}\"";
            return false;
        }
        if (string.IsNullOrEmpty(attachmentName))
        {
            slot.Attachment = null;
            error = null;
            return true;
        }
        var a = GetAttachment(slot.Data.Index, attachmentName);
        if (a == null)
        {
            error = $"Slot \"{slotName}\" of skeleton \"{Data.Name}\" has no attachment \"{attachmentName}\" in skin \"{Skin?.Name ?? SkeletonData.DefaultSkinName}\"";
            return false;
        }
        slot.Attachment = a;
        error = null;
        return true;
    }

    /// <summary>
    /// Wears the skin of that name (none or empty: the default skin alone). A slot showing an attachment
    /// shows the new skin's attachment of the same name (none when no skin has it); an empty slot whose
    /// setup attachment the old skin lacked shows the new skin's. Returns false, changing nothing, when
    /// the rig has no such skin.
    /// </summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            SetSkin((Skin?)null);
            return true;
        }
        var skin = Data.FindSkin(skinName);
        if (skin == null) return false;
        SetSkin(skin);
        return true;
    }

    /// <summary>Wears <paramref name="skin"/> (none: the default skin alone); see <see cref="SetSkin(string?)"/>.</summary>
    public void SetSkin(Skin? skin)
    {
        if (skin == Data.DefaultSkin) skin = null;
        if (skin == Skin) return;
        var old = Skin;
        Skin = skin;
        foreach (var s in _slots)
        {
            int i = s.Data.Index;
            if (s.Attachment != null) s.Attachment = GetAttachment(i, s.Attachment.Name);
            // A slot left empty only because the old skin had no part for it is dressed by the new one;
            // a slot the game emptied on purpose stays empty.
            else if (s.Data.AttachmentName is { } setup
                     && (old?.GetAttachment(i, setup) ?? Data.DefaultSkin.GetAttachment(i, setup)) == null)
                s.Attachment = GetAttachment(i, setup);
        }
    }

    public override string ToString() => Data.Name;
}
