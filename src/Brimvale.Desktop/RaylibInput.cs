using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop;

/// <summary>
/// Copies the window's mouse and keyboard into a runtime's <see cref="InputState"/> once a frame. The left
/// button stands in for a finger on the screen; buttons are numbered 0 left, 1 right, 2 middle.
/// </summary>
internal static class RaylibInput
{
    private static readonly (KeyCode Code, KeyboardKey Key, KeyboardKey Alternative)[] Keys =
    [
        (KeyCode.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (KeyCode.Space, KeyboardKey.Space, KeyboardKey.Null),
        (KeyCode.Return, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (KeyCode.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (KeyCode.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (KeyCode.LeftArrow, KeyboardKey.Left, KeyboardKey.Null),
        (KeyCode.RightArrow, KeyboardKey.Right, KeyboardKey.Null),
        (KeyCode.UpArrow, KeyboardKey.Up, KeyboardKey.Null),
        (KeyCode.DownArrow, KeyboardKey.Down, KeyboardKey.Null),
        (KeyCode.A, KeyboardKey.A, KeyboardKey.Null), (KeyCode.B, KeyboardKey.B, KeyboardKey.Null),
        (KeyCode.C, KeyboardKey.C, KeyboardKey.Null), (KeyCode.D, KeyboardKey.D, KeyboardKey.Null),
        (KeyCode.E, KeyboardKey.E, KeyboardKey.Null), (KeyCode.F, KeyboardKey.F, KeyboardKey.Null),
        (KeyCode.G, KeyboardKey.G, KeyboardKey.Null), (KeyCode.H, KeyboardKey.H, KeyboardKey.Null),
        (KeyCode.I, KeyboardKey.I, KeyboardKey.Null), (KeyCode.J, KeyboardKey.J, KeyboardKey.Null),
        (KeyCode.K, KeyboardKey.K, KeyboardKey.Null), (KeyCode.L, KeyboardKey.L, KeyboardKey.Null),
        (KeyCode.M, KeyboardKey.M, KeyboardKey.Null), (KeyCode.N, KeyboardKey.N, KeyboardKey.Null),
        (KeyCode.O, KeyboardKey.O, KeyboardKey.Null), (KeyCode.P, KeyboardKey.P, KeyboardKey.Null),
        (KeyCode.Q, KeyboardKey.Q, KeyboardKey.Null), (KeyCode.R, KeyboardKey.R, KeyboardKey.Null),
        (KeyCode.S, KeyboardKey.S, KeyboardKey.Null), (KeyCode.T, KeyboardKey.T, KeyboardKey.Null),
        (KeyCode.U, KeyboardKey.U, KeyboardKey.Null), (KeyCode.V, KeyboardKey.V, KeyboardKey.Null),
        (KeyCode.W, KeyboardKey.W, KeyboardKey.Null), (KeyCode.X, KeyboardKey.X, KeyboardKey.Null),
        (KeyCode.Y, KeyboardKey.Y, KeyboardKey.Null), (KeyCode.Z, KeyboardKey.Z, KeyboardKey.Null),
        (KeyCode.Alpha0, KeyboardKey.Zero, KeyboardKey.Kp0), (KeyCode.Alpha1, KeyboardKey.One, KeyboardKey.Kp1),
        (KeyCode.Alpha2, KeyboardKey.Two, KeyboardKey.Kp2), (KeyCode.Alpha3, KeyboardKey.Three, KeyboardKey.Kp3),
        (KeyCode.Alpha4, KeyboardKey.Four, KeyboardKey.Kp4), (KeyCode.Alpha5, KeyboardKey.Five, KeyboardKey.Kp5),
        (KeyCode.Alpha6, KeyboardKey.Six, KeyboardKey.Kp6), (KeyCode.Alpha7, KeyboardKey.Seven, KeyboardKey.Kp7),
        (KeyCode.Alpha8, KeyboardKey.Eight, KeyboardKey.Kp8), (KeyCode.Alpha9, KeyboardKey.Nine, KeyboardKey.Kp9),
        (KeyCode.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
        (KeyCode.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
        (KeyCode.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
        (KeyCode.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
        (KeyCode.F1, KeyboardKey.F1, KeyboardKey.Null), (KeyCode.F2, KeyboardKey.F2, KeyboardKey.Null),
        (KeyCode.F3, KeyboardKey.F3, KeyboardKey.Null), (KeyCode.F4, KeyboardKey.F4, KeyboardKey.Null),
        (KeyCode.F5, KeyboardKey.F5, KeyboardKey.Null), (KeyCode.F12, KeyboardKey.F12, KeyboardKey.Null),
    ];

    // Keys pressed since the last frame, from the window's queue of presses (which keeps a press even
    // when its release came before the frame looked at the key).
    private static readonly HashSet<KeyboardKey> PressedSinceLastFrame = new();

    /// <summary>Copies the window's input; keys for which <paramref name="scripted"/> answers true are left to a script.</summary>
    public static void Feed(InputState input, Func<KeyCode, bool>? scripted = null)
    {
        var mouse = Raylib.GetMousePosition();
        input.SetMouse(mouse, 0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouse(mouse, 1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouse(mouse, 2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        PressedSinceLastFrame.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) PressedSinceLastFrame.Add((KeyboardKey)key);
        FeedKeys(input, PressedSinceLastFrame, static k => Raylib.IsKeyDown(k), scripted);
    }

    /// <summary>
    /// Every mapped key into <paramref name="input"/>: held when the window holds it now; a key pressed since
    /// the last frame but no longer held is pressed and released, which the input state turns into a press
    /// this frame and a release the next.
    /// </summary>
    internal static void FeedKeys(InputState input, IReadOnlySet<KeyboardKey> pressed, Func<KeyboardKey, bool> isDown,
        Func<KeyCode, bool>? scripted = null)
    {
        foreach (var (code, key, alt) in Keys)
        {
            if (scripted != null && scripted(code)) continue;
            bool down = isDown(key) || (alt != KeyboardKey.Null && isDown(alt));
            if (!down && (pressed.Contains(key) || (alt != KeyboardKey.Null && pressed.Contains(alt)))) input.SetKey(code, true);
            input.SetKey(code, down);
        }
    }
}
