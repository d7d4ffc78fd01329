namespace Brimvale.Engine.UI;

/// <summary>Compares objects by where they come in a depth-first walk of the scenes (parents before children).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // one is the other's ancestor: the ancestor comes first
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent != null) return x.Parent.Children.IndexOf(x).CompareTo(x.Parent.Children.IndexOf(y));
        var sx = x.GameObject.Scene;
        var sy = y.GameObject.Scene;
        if (sx != sy)
        {
            // objects kept across scene changes come after the loaded scene's
            var persistent = Runtime.Current?.SceneManager.PersistentScene;
            bool px = sx != null && sx == persistent;
            bool py = sy != null && sy == persistent;
            if (px != py) return px ? 1 : -1;
        }
        return x.GameObject.RootIndex.CompareTo(y.GameObject.RootIndex);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
