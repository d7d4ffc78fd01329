using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;

namespace Brimvale.Desktop.Scenes;

/// <summary>
/// Plays a <see cref="ShowcaseAct"/> on the figure of its object, step after step round and round, and
/// faces the figure its army's way (or the other way while mirrored) at the size its depth gives it.
/// </summary>
public sealed class ShowcaseFigure : Component
{
    private const int ArmsTrack = 1;
    private const float ArmsFade = 0.15f;

    public ShowcaseKind Kind;

    /// <summary>+1 for a figure that faces right (the left army), -1 for one that faces left.</summary>
    public float Facing
    {
        get => _facing;
        set
        {
            _facing = value < 0f ? -1f : 1f;
            ApplyScale();
        }
    }

    /// <summary>Size for the depth the figure stands at.</summary>
    public float DepthScale
    {
        get => _depthScale;
        set
        {
            _depthScale = value;
            ApplyScale();
        }
    }

    /// <summary>Where in its act's round the figure starts, 0 to 1, so neighbours do not move in step.</summary>
    public float Phase;

    private SkeletonAnimation? _figure;
    private ShowcaseStep[] _steps = [];
    private int _step;
    private float _stepTime;
    private bool _mirrored;
    private float _facing = 1f, _depthScale = 1f;
    private float _speed = 1f;

    /// <summary>The act playing, or none before the first <see cref="Play"/>.</summary>
    public ShowcaseAct? Act { get; private set; }

    /// <summary>Turned to face the other way.</summary>
    public bool Mirrored
    {
        get => _mirrored;
        set
        {
            _mirrored = value;
            ApplyScale();
        }
    }

    /// <summary>Speed of the figure's clips and of its steps; 1 is as authored.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = MathF.Max(0f, value);
            if (Figure is { } f) f.TimeScale = _speed;
        }
    }

    private SkeletonAnimation? Figure => _figure ??= GetComponent<SkeletonAnimation>();

    /// <summary>
    /// Starts <paramref name="act"/> at the figure's <see cref="Phase"/>; the first act cuts in, later
    /// ones fade in over what played.
    /// </summary>
    public void Play(ShowcaseAct act)
    {
        ArgumentNullException.ThrowIfNull(act);
        if (Figure is null) return;
        bool first = Act == null;
        Act = act;
        _steps = act.StepsFor(Kind);
        _step = 0;
        _stepTime = 0f;
        float cycle = act.CycleSeconds(Kind);
        float into = 0f;
        if (cycle > 0f)
        {
            // find the step the phase falls in
            into = Phase * cycle;
            while (_step < _steps.Length - 1 && into >= _steps[_step].Seconds)
            {
                into -= _steps[_step].Seconds;
                _step++;
            }
            _stepTime = into;
        }
        var entry = Begin(_steps[_step], cut: first);
        if (entry == null) return;
        // a clip that plays for the whole act starts part-way through it instead
        entry.TrackTime = cycle > 0f ? into : Phase * entry.AnimationEnd;
    }

    // PERF: every figure every frame; allocation-free until a step changes.
    protected override void StepFrame()
    {
        if (_steps.Length == 0) return;
        var step = _steps[_step];
        if (step.Seconds <= 0f) return;
        _stepTime += Time.DeltaTime * _speed;
        if (_stepTime < step.Seconds) return;
        _stepTime -= step.Seconds;
        _step = (_step + 1) % _steps.Length;
        Begin(_steps[_step], cut: false);
    }

    private TrackEntry? Begin(in ShowcaseStep step, bool cut)
    {
        var figure = Figure;
        if (figure is not { HasSkeleton: true }) return null;
        var state = figure.AnimationState;
        var entry = state.SetAnimation(0, step.Clip, step.Loop);
        if (cut) entry.MixDuration = 0f;
        else if (step.Mix >= 0f) entry.MixDuration = step.Mix;

        var arms = state.GetCurrent(ArmsTrack);
        if (step.ArmsClip is { } armsClip)
        {
            if (arms == null || arms.AnimationName != armsClip)
            {
                var a = state.SetAnimation(ArmsTrack, armsClip, true);
                if (cut)
                {
                    a.MixDuration = 0f;
                    a.TrackTime = Phase * a.AnimationEnd;
                }
            }
        }
        else if (arms is { IsEmptyAnimation: false }) state.SetEmptyAnimation(ArmsTrack, cut ? 0f : ArmsFade);
        return entry;
    }

    private void ApplyScale()
    {
        float facing = _mirrored ? -_facing : _facing;
        transform.LocalScale = new Vector3(facing * _depthScale, _depthScale, 1f);
    }
}
