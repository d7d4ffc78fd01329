/*
 * Names the keys as plain enum values counted up from None at 0, so a default KeyCode is None.
 */
namespace Brimvale.Engine;

/// <summary>The keys the game reads.</summary>
public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F3, F4, F5, F12,
}
