/*
 * Forwards each read to the InputState of the current runtime, fetched anew through
 * Runtime.Require, so no input is stored here and a change of runtime shows on the next read.
 */
using System.Numerics;

namespace Brimvale.Engine;

/// <summary>The current runtime's <see cref="InputState"/>, in the shape game code reads it.</summary>
public static class Input
{
    private static InputState S => Runtime.Require().Input;

    public static Vector2 MousePosition => S.MousePosition;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    /// <summary>
    /// Buttons run from 0 to 2; any other number gives false.
    /// </summary>
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool AnyKeyDown => S.AnyKeyDown;
}
