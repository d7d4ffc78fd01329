using System.Numerics;

namespace Brimvale.Engine;

/// <summary>
/// Pointer and keyboard state of one runtime for this frame, fed by the host before each tick. Screen
/// positions are in pixels from the top-left corner. "Down" and "up" hold for exactly the frame they happened in.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new(), _down = new(), _up = new();
    private readonly bool[] _mouseHeld = new bool[3], _mouseDown = new bool[3], _mouseUp = new bool[3];

    public Vector2 MousePosition { get; private set; }
    public float ScrollDelta { get; private set; }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _mouseUp[b];
    public bool AnyKeyDown => _down.Count > 0 || _mouseDown[0] || _mouseDown[1] || _mouseDown[2];

    /// <summary>Begins a new input frame: clears the one-frame edges.</summary>
    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        ScrollDelta = 0f;
    }

    public void SetKey(KeyCode k, bool held)
    {
        if (held && _held.Add(k)) _down.Add(k);
        else if (!held && _held.Remove(k)) _up.Add(k);
    }

    public void SetMouse(Vector2 position, int button, bool held)
    {
        MousePosition = position;
        if (button is < 0 or >= 3) return;
        if (held && !_mouseHeld[button]) _mouseDown[button] = true;
        if (!held && _mouseHeld[button]) _mouseUp[button] = true;
        _mouseHeld[button] = held;
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;
    public void AddScroll(float delta) => ScrollDelta += delta;
}
