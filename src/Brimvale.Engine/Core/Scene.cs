namespace Brimvale.Engine;

/// <summary>A named set of root objects. The persistent scene holds objects kept across scene changes.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => Roots.Count;

    internal void AddRoot(GameObject go)
    {
        if (!Roots.Contains(go)) Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => Roots.Remove(go);

    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    public override string ToString() => Name;
}
