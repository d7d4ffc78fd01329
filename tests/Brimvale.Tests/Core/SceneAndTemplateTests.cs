/*
 * Checks how object trees are searched, built from JSON templates, copied, carried across scene
 * changes and ordered as scene roots. The template tests go through Build, which turns JSON into a
 * GameObject tree that the test then inspects or passes to Instantiate. Objects are made without
 * naming a runtime, so the one held in _rt must exist before a test body runs; the instantiation
 * test confirms that copies land in its active scene.
 */
using System.Numerics;
using System.Text.Json;
using Brimvale.Engine;
using CsCheck;

namespace Brimvale.Tests.Core;

public sealed class SceneAndTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with its
    /// own runtime, and Dispose ends it before its objects can reach another case.
    /// </summary>
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    public enum Kind { Small, Large }

    [Serializable]
    public sealed class Stats
    {
        public int hp;
        public List<int> levels = new();
    }

    /// <summary>
    /// Its fields cover the forms a template value can take: a number, an enum by name, a vector
    /// from an array, a reference by path, a nested object and a list. Renaming a field or the
    /// class breaks the JSON below, which finds both by name.
    /// </summary>
    public sealed class Soldier : Component
    {
        public float speed;
        public Kind kind;
        public Vector2 offset;
        public Transform? head;
        public GameObject? effect;
        public Stats stats = new();
        public int[] costs = [];
        private int _runtimeOnly = 7;
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
    }

    /// <summary>
    /// Calls the builder by reflection, so the compiler does not check the type name, method name
    /// or arguments. An exception thrown inside arrives wrapped in TargetInvocationException.
    /// "Test/Soldier" is the name that load errors must repeat.
    /// </summary>
    private static GameObject Build(string json) =>
        (GameObject)typeof(Resources).Assembly.GetType("Brimvale.Engine.TemplateBuilder")!
            .GetMethod("Build")!.Invoke(null, ["Test/Soldier", JsonDocument.Parse(json).RootElement])!;

    private const string SoldierJson = """
    { "name": "Soldier", "components": [ { "type": "Soldier", "fields": {
        "speed": 2.5, "kind": "Large", "offset": [1, 2], "head": "Body/Head",
        "stats": { "hp": 40, "levels": [1, 2] }, "costs": [10, 20] } } ],
      "children": [ { "name": "Body", "children": [ { "name": "Head", "position": [0, 1.5, 0] } ] } ] }
    """;

    // A path's parts name children one level each; an empty part, a trailing slash or a missing name finds nothing.
    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Head", "Head")]
    [InlineData("Body/Head/Eye", "Eye")]
    [InlineData("Body/Arm", "Arm")] // the first child of that name
    [InlineData("Head", null)]
    [InlineData("Body/Leg", null)]
    [InlineData("", null)]
    [InlineData("Body/", null)]
    [InlineData("Body//Head", null)]
    [InlineData("/Body", null)]
    [InlineData("Bod", null)]
    [InlineData("Body/Head/Eye/Lid", null)]
    public void A_path_finds_the_child_its_parts_name_level_by_level(string path, string? found)
    {
        var root = new GameObject("Root");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, keepWorld: false);
        var head = new GameObject("Head");
        head.Transform.SetParent(body.Transform, keepWorld: false);
        new GameObject("Eye").Transform.SetParent(head.Transform, keepWorld: false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform, keepWorld: false);
        new GameObject("Arm").Transform.SetParent(body.Transform, keepWorld: false);

        var t = root.Transform.Find(path);
        Assert.Equal(found, t?.GameObject.Name);
        // Two children are called Arm, so the name alone cannot show which was found; only
        // identity proves that the first one wins.
        if (path == "Body/Arm") Assert.Same(arm.Transform, t);
    }

    [Fact]
    public void Templates_set_fields_by_name_and_resolve_references_inside_the_tree()
    {
        var template = Build(SoldierJson);
        var s = template.GetComponent<Soldier>()!;
        Assert.Equal(2.5f, s.speed);
        Assert.Equal(Kind.Large, s.kind);
        Assert.Equal(new Vector2(1, 2), s.offset);
        // The JSON holds the text "Body/Head", and the field must end up as the Transform at that
        // path under the template's own root.
        Assert.Same(template.Transform.Find("Body/Head"), s.head);
        Assert.Equal(40, s.stats.hp);
        Assert.Null(template.Scene); // a template is outside every scene
    }

    [Theory]
    [InlineData("""{ "components": [ { "type": "NoSuchThing" } ] }""", "NoSuchThing")]
    [InlineData("""{ "components": [ { "type": "Soldier", "fields": { "sped": 1 } } ] }""", "sped")]
    [InlineData("""{ "components": [ { "type": "Soldier", "fields": { "kind": "Huge" } } ] }""", "Huge")]
    [InlineData("""{ "components": [ { "type": "Soldier", "fields": { "head": "Nowhere" } } ] }""", "Nowhere")]
    [InlineData("""{ "colour": 1 }""", "colour")]
    public void Bad_template_data_fails_at_load_naming_the_file_and_field(string json, string named)
    {
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => Build(json));
        // The outer exception comes only from the reflective call; the loader's own error is the
        // inner one, and IsType demands exactly ContentException.
        var ce = Assert.IsType<ContentException>(e.InnerException);
        Assert.Contains("Test/Soldier", ce.Message);
        Assert.Contains(named, ce.Message);
    }

    [Fact]
    public void Instances_are_independent_copies_with_remapped_references()
    {
        var template = Build(SoldierJson);
        var a = GameObject.Instantiate(template);
        // Instantiating through a component copies its whole object and returns the matching
        // component of the copy, so b is a Soldier. The copy is taken before a is changed below: a
        // shared list would then show [1, 2, 3] in b, and a shared array 99.
        var b = GameObject.Instantiate(a.GetComponent<Soldier>()!);
        var sa = a.GetComponent<Soldier>()!;
        sa.stats.levels.Add(3);
        sa.costs[0] = 99;
        sa.RuntimeOnly = 1;

        Assert.Same(a.Transform.Find("Body/Head"), sa.head);
        Assert.Same(b.transform.Find("Body/Head"), b.head);
        Assert.Equal([1, 2], b.stats.levels);
        Assert.Equal(10, b.costs[0]);
        Assert.Equal(7, b.RuntimeOnly); // private state starts fresh
        Assert.Equal([1, 2], template.GetComponent<Soldier>()!.stats.levels);
        Assert.Equal(_rt.SceneManager.ActiveScene, a.Scene);
    }

    [Fact]
    public void Scene_change_replaces_objects_but_keeps_persistent_ones_and_notifies()
    {
        _rt.SceneManager.Register("Game", scene => new GameObject("made by Game"));
        var keep = new GameObject("keep");
        GameObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("drop");
        string? loaded = null;
        _rt.SceneManager.SceneLoaded += s => loaded = s.Name;
        // Puts half a second on the clock before the load. The two short ticks after it add only
        // 0.02 s, so the final check under 0.05 passes only if the load restarted that time.
        _rt.Tick(0.5f);
        _rt.SceneManager.LoadScene("Game");
        _rt.Tick(0.01f);
        _rt.Tick(0.01f);
        Assert.Equal("Game", loaded);
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("made by Game"));
        Assert.True(Time.TimeSinceSceneLoad < 0.05f);
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_content_folder()
    {
        Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>("../../etc/passwd"));
    }

    // Objects leave and rejoin the root list as they are parented and unparented (projectiles sticking in what
    // they hit); the others keep their order and a rejoining one goes last, whichever position it left from.
    [Fact]
    public void Roots_keep_their_order_as_objects_are_parented_and_unparented_again()
    {
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 9]).Array[1, 60].Sample(script =>
        {
            var holder = new GameObject("Holder");
            var objs = Enumerable.Range(0, 10).Select(i => new GameObject("O" + i)).ToArray();
            var model = new List<GameObject> { holder };
            model.AddRange(objs);
            // All samples share one scene, where roots from earlier samples remain, so the
            // comparison is narrowed to this sample's objects.
            var mine = model.ToHashSet();
            foreach (var (pick, other) in script)
            {
                var o = objs[pick];
                if (o.Transform.Parent == null)
                {
                    // under the holder or under another object that may itself be a child
                    var parent = other == pick ? holder.Transform : objs[other].Transform;
                    // Skips a move that would close a loop. With O2 already under O5, picking 5
                    // with other 2 would put O5 beneath its own child, so O5 stays a root and the
                    // model is left alone.
                    if (parent.IsChildOf(o.Transform)) continue;
                    o.Transform.SetParent(parent, keepWorld: true);
                    model.Remove(o);
                }
                else
                {
                    o.Transform.SetParent(null, keepWorld: true);
                    model.Add(o);
                }
                Assert.Equal(model, o.Scene!.GetRootGameObjects().Where(mine.Contains));
            }
        }, iter: 200, threads: 1); // one runtime: samples must not run at once
    }
}
