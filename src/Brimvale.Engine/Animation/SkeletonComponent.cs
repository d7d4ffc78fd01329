using System.Runtime.CompilerServices;
namespace Brimvale.Engine.Animation;

/// <summary>
/// A figure made of a skeleton posed by an animation state with numbered tracks. The skeleton is made
/// on first use from the template's rig name, skin and animation, so other components may reach its
/// slots and bones in their own creation step. Each frame the state advances, is applied and the world
/// transform is updated. The battlefield figure is <see cref="SkeletonAnimation"/>, the interface figure
/// <see cref="UiSkeleton"/>; slot dressing serves both through this type.
/// </summary>
public abstract class SkeletonComponent : Component, IContentChecked
{
    [SerializeField] private string skeletonDataName = "";
    [SerializeField] private string initialSkinName = "";
    [SerializeField] private string initialAnimation = "";
    [SerializeField] private bool initialLoop = true;
    [SerializeField] private float timeScale = 1f;
    [SerializeField] private Color color = Color.White;

    private SkeletonData? _explicitData;
    private SkeletonData? _data;
    private Skeleton? _skeleton;
    // PERF: the state while it is made and the figure not at rest, none otherwise: the game asks for the state and the
    // skeleton many times a frame, and then reads this field and the skeleton's beside it alone
    private AnimationState? _awakeState;
    private AnimationState? _state;

    // Rest (see RestOnceStill): asked for; out of the frame walk since its frame step in walk RestedAfter of the
    // runtime's resting figures, at BedSlot among them.
    private bool _restOnceStill;
    private bool _atRest;
    internal long RestedAfter;
    internal int BedSlot = -1;

    /// <summary>Name of the rig under content/Skeletons/. Changing it makes a fresh skeleton on next use.</summary>
    public string SkeletonDataName
    {
        get => skeletonDataName;
        set
        {
            value ??= "";
            if (skeletonDataName == value) return;
            skeletonDataName = value;
            _explicitData = null;
            Reset();
        }
    }

    /// <summary>Skin worn when the skeleton is made; empty for the default skin alone.</summary>
    public string InitialSkinName { get => initialSkinName; set => initialSkinName = value ?? ""; }
    /// <summary>Animation set on track 0 when the skeleton is made; empty for none.</summary>
    public string InitialAnimation { get => initialAnimation; set => initialAnimation = value ?? ""; }
    public bool InitialLoop { get => initialLoop; set => initialLoop = value; }

    /// <summary>Whether a rig is set (by name or directly), so <see cref="Skeleton"/> can be made.</summary>
    public bool HasSkeleton
    {
        // PERF: asked by every bone follower each frame; a made skeleton means a rig is set (changing the rig
        // drops it), so the rig's name is read only before the skeleton is made
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _skeleton != null || _explicitData != null || !string.IsNullOrEmpty(skeletonDataName);
    }

    /// <summary>The rig. Setting it directly replaces the rig name and makes a fresh skeleton on next use.</summary>
    /// <exception cref="InvalidOperationException">No rig is set.</exception>
    public SkeletonData SkeletonData
    {
        get => _data ??= _explicitData ?? (string.IsNullOrEmpty(skeletonDataName)
            ? throw new InvalidOperationException($"{Describe()} has no skeleton data")
            : SkeletonLibrary.Get(skeletonDataName));
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Reset();
            _explicitData = value;
            skeletonDataName = value.Name;
        }
    }

    /// <exception cref="InvalidOperationException">No rig is set.</exception>
    public Skeleton Skeleton
    {
        // PERF: read all the time; the made skeleton of a figure awake is returned without a call
        get => _awakeState != null ? _skeleton! : WokenSkeleton();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Skeleton WokenSkeleton()
    {
        if (_atRest) Wake();
        if (_skeleton == null) Initialize();
        return _skeleton!;
    }

    /// <summary>
    /// The skeleton, for reading its pose (to draw it, to follow a bone): unlike <see cref="Skeleton"/> this
    /// leaves a figure at rest (<see cref="RestOnceStill"/>) at rest, as its pose stays what it was. Change
    /// nothing through it.
    /// </summary>
    /// <exception cref="InvalidOperationException">No rig is set.</exception>
    public Skeleton ShownSkeleton
    {
        get
        {
            if (_skeleton == null) Initialize();
            return _skeleton!;
        }
    }

    /// <exception cref="InvalidOperationException">No rig is set.</exception>
    public AnimationState AnimationState
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _awakeState ?? WokenState();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private AnimationState WokenState()
    {
        if (_atRest) Wake();
        if (_skeleton == null) Initialize();
        return _state!;
    }

    /// <summary>Speed of the figure's animation (what slow and freeze change); 0 holds it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (_atRest) Wake();
            timeScale = value;
        }
    }

    /// <summary>Tint multiplied into everything drawn; white leaves the colours as they are.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Seconds the figure advances by in this frame's step, before <see cref="TimeScale"/>.</summary>
    protected abstract float FrameDelta { get; }

    /// <summary>
    /// Makes the skeleton and its state now (also done on first use); with <paramref name="overwrite"/>
    /// makes them afresh, dropping what played and what was dressed.
    /// </summary>
    /// <exception cref="ContentException">The template names a skin or animation the rig lacks.</exception>
    public void Initialize(bool overwrite = false)
    {
        if (_atRest) Wake();
        if (_skeleton != null && !overwrite) return;
        var data = SkeletonData;
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(initialSkinName) && !skeleton.SetSkin(initialSkinName))
            throw new ContentException($"{Describe()}: skeleton \"{data.Name}\" has no skin \"{initialSkinName}\"");
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(new AnimationStateData(data));
        if (!string.IsNullOrEmpty(initialAnimation))
        {
            if (data.FindAnimation(initialAnimation) == null)
                throw new ContentException($"{Describe()}: skeleton \"{data.Name}\" has no animation \"{initialAnimation}\"");
            state.SetAnimation(0, initialAnimation, initialLoop);
            state.Apply(skeleton);
        }
        skeleton.UpdateWorldTransform();
        _skeleton = skeleton;
        _state = state;
        _awakeState = state;
    }

    /// <summary>
    /// Advances the animation state by <paramref name="deltaTime"/> seconds (times <see cref="TimeScale"/>),
    /// poses the skeleton and updates its world transform. The frame step does this on its own; call it
    /// to advance at once (a pose shown before the first frame).
    /// </summary>
    // PERF: once per figure per frame; allocation-free. The pose itself is made when a bone is next read
    // (drawn, followed, asked for), so a figure nobody looks at costs only its state's advance.
    public void Update(float deltaTime)
    {
        if (_atRest) Wake();
        Advance(deltaTime);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance(float deltaTime)
    {
        if (_skeleton == null) Initialize();
        // PERF: the state's advance waits on the state and its entries, one after the other; the skeleton's pose
        // steps, written next, are asked for first so that their load overlaps with that wait
        _skeleton!.FetchPoseSteps();
        _state!.Update(deltaTime * timeScale);
        _state.PoseWhenNeeded(_skeleton);
    }

    protected internal override void OnCreated()
    {
        if (HasSkeleton) Initialize();
        // PERF: the resting figures' room is made with the first figure that may rest, ahead of the fight
        if (AdvancesByFrameDelta) Owner?.MakeRestingFigures();
    }

    // PERF: see HasSkeleton; Advance is inlined here
    protected internal override void StepFrame()
    {
        if (!HasSkeleton) return;
        Advance(FrameDelta);
        if (_restOnceStill) TryRest();
    }

    /// <summary>
    /// Asks the figure to leave the frame walk as soon as nothing it plays can change its pose any more: every
    /// track's clip played out without looping, nothing fading in or queued, no notice due (a fallen unit's
    /// figure once its death has played). Until then it steps as before. At rest it costs nothing a frame. Whatever
    /// reaches its state or skeleton through this component, changes its speed, or switches it off wakes it
    /// first, and it then adds the frames' time it missed one frame at a time, as its steps would have: nothing
    /// differs from a figure that kept stepping. <see cref="ShownSkeleton"/> reads its pose without waking it.
    /// A woken figure stays awake until asked again. Only a battlefield figure, which advances by the frame's
    /// delta, rests.
    /// </summary>
    public void RestOnceStill() => _restOnceStill = true;

    /// <summary>Whether the figure is at rest out of the frame walk (see <see cref="RestOnceStill"/>).</summary>
    public bool IsAtRest => _atRest;

    /// <summary>Whether each frame step advances the figure by the runtime clock's frame delta, which resting figures are owed.</summary>
    private protected virtual bool AdvancesByFrameDelta => false;

    private void TryRest()
    {
        var owner = Owner;
        if (owner == null || !AdvancesByFrameDelta || !_state!.IsSettled) return;
        var bed = owner.RestingFigures;
        RestedAfter = bed.Walks;
        _atRest = true;
        _awakeState = null;
        bed.Add(this);
        Resting = true;
    }

    // Back into the frame walk: first the steps missed, up to the last walk that has passed this figure's turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Wake()
    {
        var bed = Owner!.RestingFiguresIfAny!;
        CatchUp(bed, bed.LastPassed(FrameSlot));
        bed.Remove(this);
        _atRest = false;
        _awakeState = _state;
        _restOnceStill = false;
        Resting = false;
    }

    /// <summary>
    /// Adds the frame walks after <see cref="RestedAfter"/> up to <paramref name="upTo"/> as the frame steps would
    /// have (a settled state only moves its track times) and asks for the pose the last of them would have.
    /// </summary>
    internal void CatchUp(RestingFigures bed, long upTo)
    {
        if (upTo <= RestedAfter) return;
        var state = _state!;
        for (long walk = RestedAfter + 1; walk <= upTo; walk++) state.Update(bed.DeltaOf(walk) * timeScale);
        state.PoseWhenNeeded(_skeleton!);
        RestedAfter = upTo;
    }

    // A figure switched off is owed no later frames: it would not have stepped through them.
    protected internal override void OnSwitchedOff()
    {
        if (_atRest) Wake();
    }

    private void Reset()
    {
        if (_atRest) Wake();
        _data = null;
        _skeleton = null;
        _state = null;
        _awakeState = null;
    }

    /// <summary>
    /// A template's rig, skin and first animation must exist: the figure is made from them on first use,
    /// which is far from the file that asked for them.
    /// </summary>
    void IContentChecked.CheckContent(string where)
    {
        if (_explicitData != null || string.IsNullOrEmpty(skeletonDataName)) return;
        SkeletonData data;
        try
        {
            data = SkeletonLibrary.Get(skeletonDataName);
        }
        catch (ContentException e)
        {
            throw new ContentException($"{where}.skeletonDataName: skeleton \"{skeletonDataName}\" cannot be used ({e.Message})", e);
        }
        if (!string.IsNullOrEmpty(initialSkinName) && data.FindSkin(initialSkinName) == null)
            throw new ContentException($"{where}.initialSkinName: skeleton \"{skeletonDataName}\" has no skin \"{initialSkinName}\"");
        if (!string.IsNullOrEmpty(initialAnimation) && data.FindAnimation(initialAnimation) == null)
            throw new ContentException($"{where}.initialAnimation: skeleton \"{skeletonDataName}\" has no animation \"{initialAnimation}\"");
    }

    private string Describe() => $"{GetType().Name} on \"{(gameObject != null ? gameObject.Name : "?")}\"";
}
