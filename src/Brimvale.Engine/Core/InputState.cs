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

    // Releases that came in the same frame as their press, held back to the next frame.
    private readonly List<KeyCode> _keyUpsLatched = new();
    private readonly bool[] _mouseUpLatched = new bool[3];

    public Vector2 MousePosition { get; private set; }
    public float ScrollDelta { get; private set; }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _mouseUp[b];
    public bool AnyKeyDown => _down.Count > 0 || _mouseDown[0] || _mouseDown[1] || _mouseDown[2];

    /// <summary>Begins a new input frame: clears the one-frame edges, then lets go of what was tapped in the last one.</summary>
    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        ScrollDelta = 0f;
        for (int i = 0; i < _keyUpsLatched.Count; i++)
            if (_held.Remove(_keyUpsLatched[i])) _up.Add(_keyUpsLatched[i]);
        _keyUpsLatched.Clear();
        for (int b = 0; b < 3; b++)
        {
            if (!_mouseUpLatched[b]) continue;
            _mouseUpLatched[b] = false;
            _mouseHeld[b] = false;
            _mouseUp[b] = true;
        }
    }

    /// <summary>
    /// The key's state as the host sees it now. A release that comes in the same frame as its press is held
    /// back to the start of the next frame, so the key is down in this one and a tap shorter than a frame
    /// still counts.
    /// </summary>
    public void SetKey(KeyCode k, bool held)
    {
        if (held)
        {
            _keyUpsLatched.Remove(k);
            if (_held.Add(k)) _down.Add(k);
        }
        else if (_down.Contains(k))
        {
            if (!_keyUpsLatched.Contains(k)) _keyUpsLatched.Add(k);
        }
        else if (_held.Remove(k)) _up.Add(k);
    }

    /// <summary>The button's state and the pointer's position; a release latches as with <see cref="SetKey"/>.</summary>
    public void SetMouse(Vector2 position, int button, bool held)
    {
        MousePosition = position;
        if (button is < 0 or >= 3) return;
        if (held)
        {
            _mouseUpLatched[button] = false;
            if (!_mouseHeld[button]) _mouseDown[button] = true;
            _mouseHeld[button] = true;
        }
        else if (_mouseDown[button]) _mouseUpLatched[button] = true;
        else if (_mouseHeld[button])
        {
            _mouseUp[button] = true;
            _mouseHeld[button] = false;
        }
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;
    public void AddScroll(float delta) => ScrollDelta += delta;
}
