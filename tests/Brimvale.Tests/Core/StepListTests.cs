using Brimvale.Engine;

namespace Brimvale.Tests.Core;

/// <summary>
/// The step lists call, at each one's turn, exactly the components that have had their first step and are
/// active and enabled and not resting, in the order they were first switched on, however components were switched,
/// destroyed and made before.
/// </summary>
public sealed class StepListTests
{
    private sealed class Stepper : Component
    {
        public List<string> Log = null!;
        // registered with the runtime just before this call (which may come inside AddComponent), so this is
        // the order the lists keep
        [ThreadStatic] public static List<Stepper>? Registered;
        protected internal override void OnCreated() => Registered!.Add(this);
        protected internal override void StepFrame() => Log.Add("F" + name);
        protected internal override void StepLate() => Log.Add("L" + name);
    }

    // Steps first each frame and shakes up the others: what it leaves decides who is stepped after it.
    private sealed class Shaker : Component
    {
        public Action Shake = null!;
        protected internal override void StepFrame() => Shake();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Components_switched_destroyed_and_made_between_walks_are_stepped_exactly_when_live(int seed)
    {
        using var rt = new Runtime(seed: 1);
        var random = new System.Random(seed);
        var log = new List<string>();
        var made = new List<Stepper>();
        var registered = Stepper.Registered = new List<Stepper>();
        int names = 0;
        var parents = new List<GameObject>();
        for (int i = 0; i < 4; i++) parents.Add(new GameObject("parent" + i));

        Stepper Make()
        {
            var go = new GameObject((names++).ToString());
            if (random.Next(2) == 0) go.Transform.SetParent(parents[random.Next(parents.Count)].Transform);
            var s = go.AddComponent<Stepper>();
            s.Log = log;
            made.Add(s);
            return s;
        }

        var expected = new List<string>();
        var shaker = new GameObject("shaker").AddComponent<Shaker>();
        shaker.Shake = () =>
        {
            for (int k = random.Next(1, 12); k > 0; k--)
            {
                var alive = made.Where(m => !m.IsDestroyed).ToList();
                var pick = alive.Count > 0 ? alive[random.Next(alive.Count)] : null;
                switch (random.Next(11))
                {
                    case 0: case 7: case 8: case 9: Make(); break;
                    case 1: if (pick != null) pick.Enabled = !pick.Enabled; break;
                    case 2: if (pick != null) pick.gameObject.SetActive(!pick.gameObject.ActiveSelf); break;
                    case 3: var p = parents[random.Next(parents.Count)]; p.SetActive(!p.ActiveSelf); break;
                    case 4: if (pick != null) GameObject.DestroyImmediate(pick.gameObject); break;
                    case 5: if (pick != null) GameObject.Destroy(pick); break; // at the end of the frame
                    case 6: if (pick != null) GameObject.Destroy(pick.gameObject); break;
                    case 10: if (pick != null) pick.Resting = !pick.Resting; break;
                }
            }
            // nothing changes after this until the frame is over: the walks must step exactly these
            var live = registered.Where(m => m.Started && m.IsActiveAndEnabled && !m.Resting).ToList();
            expected.Clear();
            expected.AddRange(live.Select(m => "F" + m.name));
            expected.AddRange(live.Select(m => "L" + m.name));
        };
        for (int i = 0; i < 30; i++) Make();

        for (int frame = 0; frame < 200; frame++)
        {
            log.Clear();
            rt.Tick(1f / 60f);
            Assert.True(expected.SequenceEqual(log), $"frame {frame}: stepped [{string.Join(" ", log)}], live were [{string.Join(" ", expected)}]");
        }
        Assert.Contains(made, m => m.IsDestroyed);
        Assert.Contains(made, m => m.Started && m.IsActiveAndEnabled);
    }
    [Fact]
    public void A_component_switched_by_an_earlier_one_in_the_same_walk_is_stepped_by_how_it_stands_at_its_turn()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        var registered = Stepper.Registered = new List<Stepper>();
        Stepper Make(string name)
        {
            var s = new GameObject(name).AddComponent<Stepper>();
            s.Log = log;
            return s;
        }
        // enough for several words of flags, with the switching component in the middle of one
        var before = Enumerable.Range(0, 70).Select(i => Make("b" + i)).ToList();
        var switcher = new GameObject("switcher").AddComponent<Shaker>();
        switcher.Shake = () => { };
        var after = Enumerable.Range(0, 130).Select(i => Make("a" + i)).ToList();
        rt.Tick(1f / 60f); // every one has had its first step
        after[3].Enabled = false;
        after[100].Enabled = false;

        switcher.Shake = () =>
        {
            before[5].Enabled = false; // already stepped in this walk
            after[0].Enabled = false; // next to the switcher
            after[3].Enabled = true;
            GameObject.DestroyImmediate(after[60].gameObject);
            after[100].Enabled = true;
            after[129].gameObject.SetActive(false); // the last one
            switcher.Shake = () => { };
        };
        log.Clear();
        rt.Tick(1f / 60f);

        bool Live(Stepper m) => m.Started && m.IsActiveAndEnabled;
        var expected = before.Select(m => "F" + m.name)
            .Concat(after.Where(Live).Select(m => "F" + m.name))
            .Concat(registered.Where(Live).Select(m => "L" + m.name))
            .ToList();
        Assert.Contains("Fa3", expected);
        Assert.DoesNotContain("Fa0", expected);
        Assert.Equal(expected, log);
    }
}
