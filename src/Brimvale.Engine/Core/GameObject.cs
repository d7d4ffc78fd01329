namespace Brimvale.Engine;

/// <summary>
/// A thing in a scene: a name, tag and layer, an active flag, a transform and its components.
/// An object made while no runtime is current, or loaded as a template, lives outside every scene:
/// it is never stepped and its components never receive callbacks until it is instantiated.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Makes a live object in the active scene of the current runtime.</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.Current?.SceneManager.ActiveScene) { }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        ActiveInHierarchy = _activeSelf && scene != null;
        scene?.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref s_layerChanges);
        }
    }
    private int _layer;

    // PERF: counts the layer changes of all objects, so a collider reads its object's layer again only after one
    private static int s_layerChanges;
    internal static int LayerChanges => s_layerChanges;

    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active, and part of a live scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once destroyed: a destroyed object is gone and must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The scene the object belongs to; none for templates and objects outside any runtime.</summary>
    public Scene? Scene { get; internal set; }

    internal bool IsLive => Scene != null && !IsDestroyed;
    internal int RootIndex => Scene?.Roots.IndexOf(this) ?? -1;
    // PERF: the list itself, so engine walks over an object's components call it directly (not through an interface)
    internal List<Component> Components => _components;

    /// <summary>
    /// Counts the changes of what <see cref="GetComponent{T}"/> can find here: a component added, removed,
    /// put in another's place or destroyed. While it stands, a component found here before is still the one found.
    /// </summary>
    // PERF: an interface animator keeps the component each track writes to and looks again only after a change
    internal int ComponentChanges { get; private set; }

    internal void NoteComponentChange() => ComponentChanges++;

    /// <summary>
    /// Told when this object's own flag is switched off and when the object is destroyed, after the
    /// switch-off callbacks have run; one listener at most (the pool the object belongs to). Copies do not
    /// inherit it.
    /// </summary>
    public ISwitchOffListener? SwitchOffListener { get; set; }

    /// <summary>Switches the object on or off. Children follow; callbacks run now.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
        if (!value) SwitchOffListener?.SwitchedOff(this);
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent?.GameObject;
        bool now = _activeSelf && Scene != null && !IsDestroyed && (parent == null || parent.ActiveInHierarchy);
        // PERF: unchanged here, so unchanged below. A child's state follows its own flag, its scene and ours;
        // a change of a child's flag or parent refreshes that child itself, and a tree changes scene as a whole,
        // its root refreshed after. Switching on a pool member thus skips the switched-off parts under it.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // PERF: index loops; a callback may add components, which are then handled by AddComponent itself
            for (int i = 0; i < _components.Count; i++) _components[i].ObjectActivated();
            for (int i = 0; i < Transform.Children.Count; i++) Transform.Children[i].GameObject.RefreshActiveInHierarchy();
        }
        else
        {
            for (int i = 0; i < Transform.Children.Count; i++) Transform.Children[i].GameObject.RefreshActiveInHierarchy();
            for (int i = 0; i < _components.Count; i++) _components[i].ObjectDeactivated();
        }
    }

    internal void DetachFromParentList()
    {
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
    }

    internal void AttachToParentList()
    {
        if (Transform.Parent == null) Scene?.AddRoot(this);
        else if (Transform.Parent.GameObject.Scene != Scene) MoveToScene(Transform.Parent.GameObject.Scene);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Scene = scene;
        if (Transform.Parent == null) scene?.AddRoot(this);
        foreach (var c in Transform.Children) c.GameObject.MoveToScene(scene);
    }

    /// <summary>Adds a component; on a live active object its creation and switch-on callbacks run now.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot make {type}")));

    internal Component AddComponent(Component c)
    {
        GuardAlive();
        c.Attach(this);
        _components.Add(c);
        ComponentChanges++;
        UI.CanvasGroup.NoteIfGroup(c);
        if (ActiveInHierarchy) c.ObjectActivated();
        return c;
    }

    internal void AddComponentSilently(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentChanges++;
        UI.CanvasGroup.NoteIfGroup(c);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentChanges++;
        UI.CanvasGroup.NoteIfGroup(c);
    }

    internal void ReplaceComponentSilently(Component old, Component replacement)
    {
        replacement.Attach(this);
        _components[_components.IndexOf(old)] = replacement;
        ComponentChanges++;
        UI.CanvasGroup.NoteIfGroup(old);
        UI.CanvasGroup.NoteIfGroup(replacement);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First match on this object or below it, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (!includeInactive && !go._activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First match on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && t.GameObject.Scene != null) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    private void GuardAlive()
    {
        if (IsDestroyed) throw new ObjectDisposedException(Name, $"GameObject \"{Name}\" was destroyed");
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    // ---- statics in the shape game code expects ----

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (!obj.IsLive) { Runtime.DestroyTree(obj, callbacks: false); return; }
        Runtime.Require().QueueDestroy(obj, delay);
    }

    /// <summary>Destroys now, running switch-off and disposal callbacks at once.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.DestroyTree(obj, callbacks: obj.IsLive);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        if (Runtime.Current == null || !c.gameObject.IsLive) { c.DestroySelf(); return; }
        Runtime.Current.QueueDestroy(c);
    }

    /// <summary>Copies a live object or a template into the active scene (or under <paramref name="parent"/>).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Instantiate(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, float rotation = 0f,
        Transform? parent = null) => ObjectCloner.Instantiate(original, parent, position, rotation);

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Instantiate(original.gameObject, parent, null, null);
        return (T)ObjectCloner.Counterpart(original, original.gameObject, copy);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, float rotation = 0f, Transform? parent = null)
        where T : Component
    {
        var copy = ObjectCloner.Instantiate(original.gameObject, parent, position, rotation);
        return (T)ObjectCloner.Counterpart(original, original.gameObject, copy);
    }

    /// <summary>Keeps a root object alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.Require().SceneManager.MakePersistent(obj);

    public static GameObject? Find(string name) => Runtime.Require().FindByName(name);
    public static GameObject? FindWithTag(string tag) => Runtime.Require().FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Require().FindAllWithTag(tag);
}

/// <summary>Hears of an object's own flag being switched off, or of its destruction (see <see cref="GameObject.SwitchOffListener"/>).</summary>
public interface ISwitchOffListener
{
    /// <summary>The object's own flag went off, or the object was destroyed (<see cref="GameObject.IsDestroyed"/> then says so).</summary>
    void SwitchedOff(GameObject obj);
}
