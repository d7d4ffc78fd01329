namespace Brimvale.Engine;

/// <summary>The "is none" test the game uses for objects that may have been destroyed.</summary>
public static class Exists
{
    public static bool Alive(GameObject? o) => o != null && !o.IsDestroyed;
    public static bool Alive(Component? c) => c != null && !c.IsDestroyed;
}
