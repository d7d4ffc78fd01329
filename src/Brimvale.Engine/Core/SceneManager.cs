namespace Brimvale.Engine;

/// <summary>
/// Scenes by name, each built by code registered with <see cref="Register"/>. Loading replaces every object
/// of the active scene (persistent objects stay) at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly Runtime _runtime;
    private (string Name, AsyncOperation Op)? _pending;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Empty");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised with (old, new) when the active scene changes.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Registers (or replaces) the code that builds a scene of that name.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool HasScene(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>
    /// Starts loading a scene. Progress reaches 0.9 on the next frame; while
    /// <see cref="AsyncOperation.AllowSceneActivation"/> is false it holds there, otherwise the scene
    /// becomes active at the end of that frame.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\" is registered");
        var op = new AsyncOperation();
        _pending = (name, op);
        return op;
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        root.MoveToScene(PersistentScene);
    }

    /// <summary>Called by the runtime at the end of each frame.</summary>
    internal void EndOfFrame()
    {
        if (_pending is not { } p) return;
        if (p.Op.Progress < 0.9f) { p.Op.Progress = 0.9f; if (!p.Op.AllowSceneActivation) return; }
        if (!p.Op.AllowSceneActivation) return;
        _pending = null;
        Activate(p.Name);
        p.Op.Finish();
    }

    private void Activate(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) Runtime.DestroyTree(root, callbacks: true);
        old.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        _runtime.Clock.SceneLoadTime = _runtime.Clock.FrameTime;
        _builders[name](scene);
        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
    }
}
