/*
 * Plays one scripted scene twice, with the world's KeepsQuietSlots off and then on, and demands
 * the same text from both after each step. Run makes a fresh Runtime, lets Build lay out the
 * scene, applies the next entry of Changes each third step once the scene has settled, and steps
 * the world. It then writes the slots, touches and poses into one string, with positions, angles
 * and box corners as raw bits. The changes pile up on a single scene, so each entry acts on what
 * the earlier ones left behind.
 */
using System.Numerics;
using System.Text;
using Brimvale.Engine;
using Brimvale.Engine.Physics;

namespace Brimvale.Tests.Physics;

// A collider whose refresh would only compare change counts is left to its slot in the world while they stand, and a
// body whose transform kept its change count is not looked at. A world that looks at every collider and body in full
// each step is the reference: after every kind of change the two must hand the sweep the very same slots, keep the
// same bodies' poses and report the same touches.
public sealed class QuietSlotTests
{
    /// <summary>
    /// What a change can reach and what Run writes out. The lists' order matters: changes pick
    /// colliders and units by index, and the text follows the same order in both runs.
    /// </summary>
    private sealed class Scene
    {
        public readonly List<GameObject> Units = new();
        public readonly List<Collider2D> Colliders = new();
        public readonly List<TouchRecorder> Recorders = new();
        public GameObject Wall = null!;
    }

    /// <summary>
    /// Indexes follow Build: in Colliders 0 to 7 the even ones are boxes and the odd ones circles,
    /// so a wrong index makes the casts here throw; 8 is the wall and 9 the finger. Order counts as
    /// well: an "on" entry undoes the "off" just before it, and "left out, then a new parent" moves
    /// the very box that the entry above left out. A new entry needs no other edit, since the
    /// number of steps comes from the array's length.
    /// </summary>
    private static readonly (string Name, Action<Scene> Change)[] Changes =
    [
        ("trigger flag", s => s.Colliders[0].IsTrigger = false),
        ("offset", s => s.Colliders[1].Offset = new Vector2(0.3f, 0.1f)),
        ("box size", s => ((BoxCollider2D)s.Colliders[0]).Size = new Vector2(1.7f, 0.4f)),
        ("circle radius", s => ((CircleCollider2D)s.Colliders[1]).Radius = 0.6f),
        ("layer", s => s.Colliders[4].gameObject.Layer = 10),
        ("collision matrix", s => Physics2D.IgnoreLayerCollision(8, 9)),
        ("box's own scale", s => s.Colliders[6].transform.LocalScale = new Vector3(1.3f, 0.8f, 1f)),
        ("box's own pose", s => s.Colliders[6].transform.LocalPosition = new Vector3(0.1f, -0.2f, 0f)),
        ("body's scale", s => s.Units[1].Transform.LocalScale = new Vector3(-1.2f, 1f, 1f)),
        ("arm's scale", s => s.Colliders[5].transform.Parent!.LocalScale = new Vector3(1.5f, 1f, 1f)),
        ("arm's pose", s => s.Colliders[5].transform.Parent!.LocalPosition = new Vector3(0.2f, 0.5f, 0f)),
        ("body moved by code", s => s.Units[1].Transform.Position = new Vector3(1.2f, 0.4f, 0f)),
        ("body given its own pose again", s => s.Units[1].Transform.Position = s.Units[1].Transform.Position),
        ("body turned by code", s => s.Units[2].Transform.Rotation = 30f),
        ("wall moved", s => s.Wall.Transform.Position = new Vector3(2.4f, 0.3f, 0f)),
        ("limb to another body", s => s.Colliders[1].transform.SetParent(s.Units[2].Transform, keepWorld: false)),
        ("arm up a level", s => s.Colliders[3].transform.Parent!.SetParent(null)),
        ("left out of touches", s => s.Colliders[2].LeaveOutOfTouches()),
        ("left out, then a new parent", s => s.Colliders[2].transform.SetParent(s.Units[3].Transform, keepWorld: false)),
        ("collider off", s => s.Colliders[4].Enabled = false),
        ("collider on", s => s.Colliders[4].Enabled = true),
        ("body off", s => s.Units[3].GetComponent<Rigidbody2D>()!.Enabled = false),
        ("body on", s => s.Units[3].GetComponent<Rigidbody2D>()!.Enabled = true),
        ("body not simulated", s => s.Units[1].GetComponent<Rigidbody2D>()!.Simulated = false),
        ("body simulated", s => s.Units[1].GetComponent<Rigidbody2D>()!.Simulated = true),
        ("object off and on", s => { s.Units[2].SetActive(false); s.Units[2].SetActive(true); }),
        ("body under another", s => s.Units[3].Transform.SetParent(s.Units[0].Transform)),
        ("body moved under another", s => s.Units[3].Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0f)),
        ("body back on its own", s => s.Units[3].Transform.SetParent(null)),
    ];

    /// <summary>
    /// The full look is the reference. State and SeenHolds are part of the text, so the runs must
    /// agree on which slots are quiet as well as on what the slots hold. A mismatch is reported
    /// with the change last applied before that step.
    /// </summary>
    [Fact]
    public void Quiet_colliders_and_bodies_step_as_a_full_look_at_each_would_after_every_kind_of_change()
    {
        var (general, _) = Run(keepQuiet: false);
        var (kept, quietSeen) = Run(keepQuiet: true);
        Assert.True(quietSeen > 0); // the slots really were left to stand
        for (int step = 0; step < general.Count; step++)
            Assert.True(general[step] == kept[step], $"step {step} ({ChangeAt(step)}):\n{general[step]}\nkept:\n{kept[step]}");
    }

    /// <summary>
    /// Steps 0 to 2 run unchanged, and each change is followed by two steps with no new one, which
    /// gives the slots time to fall quiet again before the next.
    /// </summary>
    private const int Settle = 3, Every = 3;

    /// <summary>
    /// Whole-number division names the latest change: step 7 gives (7 - 3) / 3 = 1, "offset", which
    /// was applied at step 6.
    /// </summary>
    private static string ChangeAt(int step) =>
        step < Settle ? "none" : Changes[Math.Min((step - Settle) / Every, Changes.Length - 1)].Name;

    /// <summary>
    /// Returns one text for each step, and how many times a collider's or a body's slot was found
    /// standing.
    /// </summary>
    private static (List<string> Steps, int QuietSeen) Run(bool keepQuiet)
    {
        using var rt = new Runtime(1);
        var world = PhysicsWorld.Current;
        // Set before Build, so that the whole scene is made and stepped under one setting.
        world.KeepsQuietSlots = keepQuiet;
        var s = Build();
        var steps = new List<string>();
        int quiet = 0;
        int total = Settle + Changes.Length * Every;
        for (int step = 0; step < total; step++)
        {
            if (step >= Settle && (step - Settle) % Every == 0) Changes[(step - Settle) / Every].Change(s);
            // Cleared after the change and before the step, so the text holds just the touches
            // heard during the step.
            foreach (var r in s.Recorders) r.Touched.Clear();
            world.Step(0.02f);
            var sb = new StringBuilder();
            foreach (var c in s.Colliders)
            {
                sb.Append(c.gameObject.Name).Append(':');
                // No slot is asked for here, but "out" still goes into the text, so both runs must
                // drop the same colliders at the same step.
                if (c.IsDestroyed || c.WorldIndex < 0)
                {
                    sb.AppendLine(" out");
                    continue;
                }
                var slot = world.SlotOf(c);
                if (slot.State == ColliderState.Quiet) quiet++;
                sb.Append($" {slot.State} placeable {slot.Placeable} trigger {slot.Trigger} layer {slot.Layer} mask {slot.Mask:x}")
                    .Append($" id {slot.SweepId} on {slot.Attached?.gameObject.Name ?? "-"} pose body {slot.PoseBody != null}")
                    .Append($" box {Bits(slot.LocalMin.X)} {Bits(slot.LocalMin.Y)} {Bits(slot.LocalMax.X)} {Bits(slot.LocalMax.Y)}")
                    .Append($" own box {Bits(c.LocalMin.X)} {Bits(c.LocalMax.Y)} acts {c.ActsAsTrigger} gen {c.Generation}")
                    .AppendLine();
            }
            // Touches are written in the order they were heard, so the same touches in another
            // order also count as a difference.
            foreach (var r in s.Recorders)
                foreach (var other in r.Touched)
                    sb.AppendLine($"touch {r.gameObject.Name} {other.gameObject.Name}");
            foreach (var u in s.Units)
            {
                var rb = u.GetComponent<Rigidbody2D>()!;
                var p = u.Transform.Position;
                sb.Append($"{u.Name} at {Bits(p.X)} {Bits(p.Y)} {Bits(u.Transform.Rotation)}");
                // A body with no place in the world has no slot to read; its transform and kept
                // pose are compared all the same.
                if (rb.WorldIndex >= 0)
                {
                    var slot = world.SlotOf(rb);
                    if (slot.SeenHolds) quiet++;
                    // what the walks read of the body in place of the body itself
                    Assert.Equal((rb.Simulated, rb.OwnMotion), (slot.Simulated, slot.Own));
                    sb.Append($" seen {slot.SeenHolds} {slot.SeenVersion}");
                }
                // the pose the library body is given, not the body's own answer (which looks at the transform first)
                var pose = rb.BodyPose;
                sb.AppendLine($" pose {Bits(pose.p.X)} {Bits(pose.p.Y)} {Bits(pose.q.i)}");
            }
            steps.Add(sb.ToString());
        }
        return (steps, quiet);
    }

    // Four bodies closing in on one another: each with a trigger box on a child, a trigger circle on a grandchild
    // (as a bone's), and a solid wall on its own.
    private static Scene Build()
    {
        var s = new Scene();
        for (int i = 0; i < 4; i++)
        {
            // Layers alternate 8, 9, 8, 9, so the "collision matrix" change cuts off neighbouring
            // units from each other.
            var unit = new GameObject($"unit{i}") { Layer = 8 + i % 2 };
            unit.Transform.Position = new Vector3(i * 1.5f, 0f, 0f);
            var rb = unit.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            // Even units start to the right and odd ones to the left: units 0 and 1 begin 1.5
            // apart and close at 4 a second, so touches begin while the changes go on.
            rb.Velocity = new Vector2(i % 2 == 0 ? 2f : -2f, 0.3f);
            s.Recorders.Add(unit.AddComponent<TouchRecorder>());
            s.Units.Add(unit);
        }
        for (int i = 0; i < 4; i++)
        {
            var box = new GameObject($"box{i}") { Layer = 8 + i % 2 };
            box.Transform.SetParent(s.Units[i].Transform, keepWorld: false);
            var bc = box.AddComponent<BoxCollider2D>();
            bc.Size = new Vector2(0.8f, 1.2f);
            bc.IsTrigger = true;
            s.Recorders.Add(box.AddComponent<TouchRecorder>());
            var arm = new GameObject($"arm{i}");
            arm.Transform.SetParent(s.Units[i].Transform, keepWorld: false);
            var limb = new GameObject($"limb{i}") { Layer = 8 + i % 2 };
            limb.Transform.SetParent(arm.Transform, keepWorld: false);
            // Off the arm's origin, so scaling the arm moves the circle too: a scale of 1.5 along
            // x carries it from 0.4 to 0.6.
            limb.Transform.LocalPosition = new Vector3(0.4f, 0.2f, 0f);
            var cc = limb.AddComponent<CircleCollider2D>();
            cc.Radius = 0.3f;
            cc.IsTrigger = true;
            s.Recorders.Add(limb.AddComponent<TouchRecorder>());
            // in the order the changes name them: 0 box0, 1 limb0, 2 box1, 3 limb1, ...
            s.Colliders.Add(bc);
            s.Colliders.Add(cc);
        }
        s.Wall = new GameObject("wall") { Layer = 9 };
        s.Wall.Transform.Position = new Vector3(2.2f, 0.5f, 0f);
        s.Wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 3f);
        s.Colliders.Add(s.Wall.GetComponent<BoxCollider2D>()!);
        // a shape deeper down than the change counts key, placed afresh every step
        var finger = new GameObject("finger") { Layer = 8 };
        // Hangs from limb2, so the arm's scale and pose changes, which act on arm2, carry it
        // along. It is added last to leave the indexes before it as they are.
        finger.Transform.SetParent(s.Colliders[5].transform, keepWorld: false);
        finger.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var fc = finger.AddComponent<CircleCollider2D>();
        fc.Radius = 0.1f;
        fc.IsTrigger = true;
        s.Colliders.Add(fc);
        return s;
    }

    /// <summary>
    /// Comparing bits is stricter than comparing floats: 0 and -0 are equal as floats but differ
    /// here.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
