namespace Brimvale.Engine;

/// <summary>A named set of root objects. The persistent scene holds objects kept across scene changes.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();
    // PERF: membership beside the ordered list, so adding a root (every instantiation) is not a walk of all roots.
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => Roots.Count;

    internal void AddRoot(GameObject go)
    {
        if (_rootSet.Add(go)) Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        // Searched from the end: the objects that come and go (projectiles sticking in what they hit, effects) were
        // put back as roots lately, behind the long-lived ones and every pool member made ahead. The set keeps each
        // root in the list once, so the index found is the same as from the front.
        if (_rootSet.Remove(go)) Roots.RemoveAt(LastIndexOf(Roots, go));
    }

    // PERF: the list's own search asks each root's Equals through the default comparer; roots are told apart by
    // reference alone (the set above compares so), so a plain walk from the end finds the same index.
    private static int LastIndexOf(List<GameObject> roots, GameObject go)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(roots);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], go)) return i;
        return -1;
    }

    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    public override string ToString() => Name;
}
