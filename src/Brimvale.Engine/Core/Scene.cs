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
        if (_rootSet.Remove(go)) Roots.Remove(go);
    }

    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    public override string ToString() => Name;
}
