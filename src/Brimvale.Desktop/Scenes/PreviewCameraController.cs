using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Desktop.Scenes;

/// <summary>
/// Scrolls the camera of its object along the battlefield: dragging with the pointer moves the field with
/// it (and a flick carries on a little after release), the arrow keys pan. The view never shows beyond
/// <see cref="FieldLeft"/> and <see cref="FieldRight"/>; a field narrower than the view stays centred.
/// Runs on real time, so it works while the game is paused.
/// </summary>
public sealed class PreviewCameraController : Component
{
    public float FieldLeft = -30f;
    public float FieldRight = 30f;

    /// <summary>Arrow-key speed in world units per second.</summary>
    public float KeySpeed = 14f;

    /// <summary>How fast a flick dies away after release, per second.</summary>
    public float FlickDamping = 6f;

    private Camera? _camera;
    private bool _dragging;
    private float _lastPointerX;
    private float _velocity;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnFirstStep() => SetX(transform.Position.X);

    protected override void StepFrame()
    {
        if (_camera == null) return;
        float dt = Time.UnscaledDeltaTime;
        float x = transform.Position.X;
        float pointerX = Input.MousePosition.X;

        if (Input.GetMouseButtonDown(0))
        {
            _dragging = true;
            _velocity = 0f;
            _lastPointerX = pointerX;
        }
        if (_dragging && !Input.GetMouseButton(0)) _dragging = false;

        if (_dragging)
        {
            // the field follows the finger: dragging right moves the view left
            float dx = -(pointerX - _lastPointerX) / _camera.PixelsPerUnit;
            _lastPointerX = pointerX;
            x += dx;
            if (dt > 0f) _velocity = Mathf.Lerp(_velocity, dx / dt, 0.5f);
        }
        else if (_velocity != 0f)
        {
            x += _velocity * dt;
            _velocity *= MathF.Exp(-FlickDamping * dt);
            if (MathF.Abs(_velocity) < 0.05f) _velocity = 0f;
        }

        float keys = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        if (keys != 0f)
        {
            x += keys * KeySpeed * dt;
            _velocity = 0f;
        }
        SetX(x);
    }

    /// <summary>The range the camera's x is held in for the current view width: (min, max), equal when the field is narrower than the view.</summary>
    public (float Min, float Max) Limits()
    {
        float half = (_camera?.ViewWidth ?? 0f) / 2f;
        float min = FieldLeft + half, max = FieldRight - half;
        if (min > max) min = max = (FieldLeft + FieldRight) / 2f;
        return (min, max);
    }

    private void SetX(float x)
    {
        var (min, max) = Limits();
        float clamped = Mathf.Clamp(x, min, max);
        if (clamped != x) _velocity = 0f;
        var p = transform.Position;
        transform.Position = new Vector3(clamped, p.Y, p.Z);
    }
}
