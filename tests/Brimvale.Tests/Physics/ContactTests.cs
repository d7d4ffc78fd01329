/*
 * Runs small scenes through the engine's 2D physics and checks which bodies hold each other up and
 * which touches reach components. The tests share one path: open a Runtime, build objects with the
 * helpers below, advance time with Steps or a single Tick, then read positions or what a
 * TouchRecorder has collected. The Runtime comes before the first GameObject or Physics2D call and
 * is disposed when the test ends. Outcomes are judged by geometry, so the sizes, distances and
 * step counts in a scene are chosen together and have to change together.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// Makes a solid box with a body of its own. The layer goes in before the components, so tests
    /// about a later layer change must set it again on the finished object.
    /// </summary>
    private static Rigidbody2D Falling(string name, Vector3 at, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>();
        return go.AddComponent<Rigidbody2D>(); // after the collider: it must still take it over
    }

    /// <summary>
    /// Makes a collider with no body, so it stays put. With its centre at -0.5 and a height of 1,
    /// its top face lies at exactly y = 0, and the resting heights in the tests are counted from
    /// there. It spans x from -10 to 10, which leaves room for a second body at x = 4.
    /// </summary>
    private static BoxCollider2D Ground(int layer = 0)
    {
        var go = new GameObject("ground") { Layer = layer };
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(20f, 1f);
        return box;
    }

    /// <summary>A weightless trigger that records what it touches.</summary>
    private static (Collider2D Trigger, TouchRecorder Recorder) Trigger(string name, Vector3 at, bool withBody = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var rec = go.AddComponent<TouchRecorder>();
        // Without a body the trigger is static and cannot meet another static collider, so a scene
        // needs a body on at least one side. Here the body precedes the collider, the reverse of
        // the order in Falling.
        if (withBody) go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var c = go.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        return (c, rec);
    }

    /// <summary>
    /// A solid box without a body: it meets a trigger only if that trigger has one, which is the
    /// default in Trigger.
    /// </summary>
    private static BoxCollider2D Target(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<BoxCollider2D>();
    }

    /// <summary>
    /// Advances n ticks of 0.02 seconds, so 50 steps are one second. Several tests expect a result
    /// after one such tick, so the length must stay enough for a physics step to run.
    /// </summary>
    private static void Steps(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(0.02f);
    }

    [Fact]
    public void A_body_lands_on_a_static_collider()
    {
        using var rt = new Runtime(1);
        Ground();
        var rb = Falling("crate", new Vector3(0f, 3f, 0f));
        Steps(rt, 100);
        // The box is one unit high, so its centre rests half a unit above the ground's top at 0.
        // The last argument compares to one decimal, which allows for the solver's small overlap
        // or gap.
        Assert.Equal(0.5f, rb.transform.Position.Y, 1);
    }

    /// <summary>
    /// Sets the ignored pair before anything is built, then checks it both by asking the matrix in
    /// either order and by dropping a body. A body that was held would stop near 0.5, so a height
    /// below -5 can only mean it went through.
    /// </summary>
    [Theory]
    [InlineData(8, 12, 8, 12)]
    [InlineData(8, 12, 12, 8)] // the matrix is symmetric
    [InlineData(0, 31, 0, 31)] // the last layer works like any other
    public void Ignored_layer_pairs_pass_through_each_other(int bodyLayer, int groundLayer, int ignoreA, int ignoreB)
    {
        using var rt = new Runtime(1);
        Physics2D.IgnoreLayerCollision(ignoreA, ignoreB);
        Assert.True(Physics2D.GetIgnoreLayerCollision(bodyLayer, groundLayer));
        Assert.True(Physics2D.GetIgnoreLayerCollision(groundLayer, bodyLayer));
        // Ignoring a pair must not switch off the whole layer: two bodies on the same layer still
        // collide.
        Assert.False(Physics2D.GetIgnoreLayerCollision(bodyLayer, bodyLayer));

        Ground(groundLayer);
        var rb = Falling("crate", new Vector3(0f, 3f, 0f), bodyLayer);
        Steps(rt, 100);
        Assert.True(rb.transform.Position.Y < -5f);
    }

    [Fact]
    public void Ignoring_a_pair_lets_a_resting_body_fall_and_restoring_it_lets_bodies_land_again()
    {
        using var rt = new Runtime(1);
        Ground(12);
        var rb = Falling("crate", new Vector3(0f, 3f, 0f), 8);
        Steps(rt, 100);
        Assert.Equal(0.5f, rb.transform.Position.Y, 1);

        // The crate is already lying on the ground, so the change has to undo a contact that
        // exists as well as prevent new ones.
        Physics2D.IgnoreLayerCollision(8, 12);
        Steps(rt, 50);
        Assert.True(rb.transform.Position.Y < -2f);

        Physics2D.IgnoreLayerCollision(8, 12, ignore: false);
        // The first crate is below the ground by now and restoring the pair cannot bring it back,
        // so a fresh body shows that landing works again.
        var second = Falling("second", new Vector3(4f, 3f, 0f), 8);
        Steps(rt, 100);
        Assert.Equal(0.5f, second.transform.Position.Y, 1);
    }

    [Fact]
    public void Changing_an_objects_layer_changes_what_it_collides_with()
    {
        using var rt = new Runtime(1);
        Physics2D.IgnoreLayerCollision(9, 12);
        Ground(12);
        var rb = Falling("arrow", new Vector3(0f, 3f, 0f), 0);
        // The collider was built on layer 0, which does collide with 12. The body only falls
        // through if the later layer is the one used.
        rb.gameObject.Layer = 9;
        Steps(rt, 100);
        Assert.True(rb.transform.Position.Y < -5f);
    }

    /// <summary>
    /// Unlike the test above, the body has already settled on the ground when its layer changes, so
    /// a standing contact has to be judged again under the new layer.
    /// </summary>
    [Fact]
    public void A_resting_body_whose_layer_changes_takes_the_new_layers_collisions_at_the_next_step()
    {
        using var rt = new Runtime(1);
        Physics2D.IgnoreLayerCollision(9, 12);
        Ground(12);
        var rb = Falling("arrow", new Vector3(0f, 3f, 0f), 0);
        var other = Falling("other", new Vector3(4f, 3f, 0f), 0);
        Steps(rt, 100);
        Assert.Equal(0.5f, rb.transform.Position.Y, 1);

        // another object's change first, so the body's own comes after colliders have seen one
        other.gameObject.Layer = 9;
        Steps(rt, 2);
        rb.gameObject.Layer = 9;
        Steps(rt, 100);
        Assert.True(rb.transform.Position.Y < -5f);
    }

    /// <summary>
    /// One row goes below the range in the first argument and the other above it in the second, so
    /// both arguments are shown to be checked.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layers_outside_0_to_31_are_refused(int a, int b)
    {
        using var rt = new Runtime(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(a, b));
    }

    [Fact]
    public void A_trigger_reports_a_touch_once_when_it_begins_during_the_physics_step()
    {
        using var rt = new Runtime(1);
        var (_, rec) = Trigger("arrow", new Vector3(-3f, 0f, 0f));
        var target = Target("unit", new Vector3(0f, 0f, 0f));
        rec.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5f, 0f);

        // 30 steps of 0.02 s at speed 5 cover 3 units, from x = -3 to the box's centre at 0. The
        // overlap lasts many steps, so a report per step would give more than one entry.
        Steps(rt, 30); // flies into the box and on to its middle, touching all along
        Assert.Equal([target], rec.Touched);
        Assert.Equal([true], rec.DuringPhysicsStep);
    }

    /// <summary>
    /// The two shapes overlap from the start, so only the halted clock holds the report back. The
    /// first tick at normal speed must then deliver it, which shows that the touch was delayed and
    /// not lost.
    /// </summary>
    [Fact]
    public void No_touch_is_reported_while_time_stands_still()
    {
        using var rt = new Runtime(1);
        var (_, rec) = Trigger("arrow", Vector3.Zero);
        Target("unit", Vector3.Zero);
        rt.Clock.TimeScale = 0f;
        Steps(rt, 10);
        Assert.Empty(rec.Touched);

        rt.Clock.TimeScale = 1f;
        rt.Tick(0.02f);
        Assert.Single(rec.Touched);
    }

    [Fact]
    public void Only_triggers_and_only_switched_on_components_hear_of_a_touch()
    {
        using var rt = new Runtime(1);
        var (trigger, rec) = Trigger("arrow", Vector3.Zero);
        // A second recorder on the same object as the trigger, switched off: the choice of who
        // hears is made per component, not per object.
        var silent = trigger.gameObject.AddComponent<TouchRecorder>();
        silent.Enabled = false;
        var target = Target("unit", Vector3.Zero);
        var targetRec = target.gameObject.AddComponent<TouchRecorder>();
        var (otherTrigger, otherRec) = Trigger("spell", Vector3.Zero, withBody: false);

        rt.Tick(0.02f);
        Assert.Equal(2, rec.Touched.Count);
        Assert.Contains(target, rec.Touched);
        Assert.Contains(otherTrigger, rec.Touched);
        // The spell overlaps the unit as well, but neither has a body, so that pair makes no
        // contact and the arrow is the only entry.
        Assert.Equal([trigger], otherRec.Touched); // trigger meets trigger: both sides hear
        Assert.Empty(targetRec.Touched); // a plain collider does not
        Assert.Empty(silent.Touched);
    }

    /// <summary>
    /// A handler declared on a base class. Its subclass below adds nothing, so a search for
    /// handlers that looked only at a component's own type would miss it.
    /// </summary>
    private class TouchCounter : Component
    {
        public int Count;
        protected internal override void OnTouched(Collider other) => Count++;
    }

    private sealed class InheritedTouchCounter : TouchCounter;

    [Fact]
    public void A_component_that_inherits_its_touch_handler_hears_touches_too()
    {
        using var rt = new Runtime(1);
        var (trigger, rec) = Trigger("arrow", Vector3.Zero);
        var inherited = trigger.gameObject.AddComponent<InheritedTouchCounter>();
        Target("unit", Vector3.Zero);

        rt.Tick(0.02f);
        Assert.Single(rec.Touched);
        Assert.Equal(1, inherited.Count);
    }

    /// <summary>
    /// The boxes overlap and one has a body, so they do meet. Nothing is reported because neither
    /// is a trigger, even though both carry a recorder.
    /// </summary>
    [Fact]
    public void Two_plain_colliders_report_nothing()
    {
        using var rt = new Runtime(1);
        var a = Target("a", Vector3.Zero).gameObject.AddComponent<TouchRecorder>();
        var b = Falling("b", new Vector3(0f, 0.2f, 0f)).gameObject.AddComponent<TouchRecorder>();
        Steps(rt, 3);
        Assert.Empty(a.Touched);
        Assert.Empty(b.Touched);
    }

    [Fact]
    public void A_static_trigger_moved_onto_a_resting_body_touches_it_in_that_step()
    {
        using var rt = new Runtime(1);
        var (trigger, rec) = Trigger("zone", new Vector3(50f, 0f, 0f), withBody: false);
        var unit = Falling("unit", Vector3.Zero);
        unit.GravityScale = 0f;
        Steps(rt, 100); // long enough for a body to fall asleep, if bodies slept

        // Moved through its transform, with no body to carry it. The new place has to reach the
        // physics before contacts are looked for in the same tick, or the touch would come a step
        // late.
        trigger.transform.Position = new Vector3(0.2f, 0f, 0f);
        rt.Tick(0.02f);
        Assert.Equal([unit.GetComponent<BoxCollider2D>()!], rec.Touched);
    }

    [Fact]
    public void A_switched_off_collider_stops_touching_and_touches_anew_when_switched_on()
    {
        using var rt = new Runtime(1);
        var (_, rec) = Trigger("arrow", Vector3.Zero);
        var target = Target("unit", Vector3.Zero);
        // Switched off before the first step, so the touch has never begun when the collider comes
        // on.
        target.Enabled = false;
        Steps(rt, 5);
        Assert.Empty(rec.Touched);

        target.Enabled = true;
        rt.Tick(0.02f);
        Assert.Single(rec.Touched);

        // Here the whole object goes off instead of the collider alone, after a touch that was
        // already reported. The list keeps growing, so the new touch makes the count 2.
        target.gameObject.SetActive(false);
        Steps(rt, 3);
        target.gameObject.SetActive(true);
        rt.Tick(0.02f);
        Assert.Equal(2, rec.Touched.Count);
    }

    [Fact]
    public void A_collider_left_out_of_touches_begins_none_and_keeps_its_body_until_switched_on_again()
    {
        using var rt = new Runtime(1);
        var (_, rec) = Trigger("arrow", Vector3.Zero);
        var fallen = Falling("fallen", new Vector3(0f, 0f, 0f));
        fallen.GravityScale = 0f;
        var box = fallen.GetComponent<BoxCollider2D>()!;
        // Leaving the touches is weaker than switching off: the box stays enabled and goes on
        // counting towards its body's mass, which the checks below compare before and after.
        box.LeaveOutOfTouches();
        float mass = fallen.Mass;
        Steps(rt, 5);
        Assert.Empty(rec.Touched);
        Assert.True(box.Enabled);
        Assert.Equal(mass, fallen.Mass);

        // a pooled object's next life starts with its colliders taking part
        fallen.gameObject.SetActive(false);
        rt.Tick(0.02f);
        fallen.gameObject.SetActive(true);
        rt.Tick(0.02f);
        Assert.Single(rec.Touched);
    }

    [Fact]
    public void A_trigger_left_out_of_touches_touches_with_its_shape_and_place_as_they_are_when_switched_on_again()
    {
        using var rt = new Runtime(1);
        var (_, rec) = Trigger("arrow", new Vector3(3f, 0f, 0f));
        var fallen = Falling("fallen", Vector3.Zero);
        fallen.GravityScale = 0f;
        var box = fallen.GetComponent<BoxCollider2D>()!;
        box.IsTrigger = true;
        Steps(rt, 2);
        box.LeaveOutOfTouches();
        Steps(rt, 2);
        // grown over the arrow, then moved off it and back: all while left out
        box.Size = new Vector2(8f, 1f);
        Steps(rt, 2);
        fallen.transform.Position = new Vector3(20f, 0f, 0f);
        Steps(rt, 2);
        fallen.transform.Position = Vector3.Zero;
        Steps(rt, 2);
        Assert.Empty(rec.Touched);

        fallen.gameObject.SetActive(false);
        rt.Tick(0.02f);
        fallen.gameObject.SetActive(true);
        rt.Tick(0.02f);
        // Only the present size and place give this touch: at its first size the box would end far
        // short of x = 3, and at x = 20 it would be past it.
        Assert.Single(rec.Touched);
    }

    [Theory]
    [InlineData(false)] // a solid shape left out of touches goes on resizing in the library
    [InlineData(true)] // a trigger left out of touches that is made solid goes into the library
    public void A_solid_collider_left_out_of_touches_still_collides_as_it_is_now(bool wasTrigger)
    {
        using var rt = new Runtime(1);
        Ground();
        var rb = Falling("fallen", new Vector3(0f, 3f, 0f));
        var box = rb.GetComponent<BoxCollider2D>()!;
        box.IsTrigger = wasTrigger;
        // Weightless while it may be a trigger, since nothing would hold it up and it would drop
        // through the ground before being made solid.
        rb.GravityScale = 0f;
        Steps(rt, 2);
        box.LeaveOutOfTouches();
        Steps(rt, 2);
        box.IsTrigger = false;
        box.Size = new Vector2(1f, 3f);
        rb.GravityScale = 1f;
        Steps(rt, 100);
        // Half the new height of 3. A shape still at its first size would come to rest at 0.5.
        Assert.Equal(1.5f, rb.transform.Position.Y, 1);
    }

    [Fact]
    public void A_touch_on_a_collider_switched_off_by_an_earlier_callback_is_dropped()
    {
        using var rt = new Runtime(1);
        var (_, rec) = Trigger("arrow", Vector3.Zero);
        var first = Target("first", Vector3.Zero);
        var second = Target("second", Vector3.Zero);
        // whichever is reported first switches the other off, as a hit that kills would
        rec.Then = hit => (hit == first ? second : first).gameObject.SetActive(false);

        rt.Tick(0.02f);
        Assert.Single(rec.Touched);
    }

    /// <summary>
    /// The counterpart of the test above: here the listener itself goes away during its first
    /// callback, while its second touch is still waiting.
    /// </summary>
    [Fact]
    public void A_destroyed_trigger_reports_no_more_touches()
    {
        using var rt = new Runtime(1);
        var (trigger, rec) = Trigger("arrow", Vector3.Zero);
        Target("first", Vector3.Zero);
        Target("second", Vector3.Zero);
        rec.Then = _ => GameObject.DestroyImmediate(trigger.gameObject);
        rt.Tick(0.02f);
        Assert.Single(rec.Touched);
    }

    [Fact]
    public void A_throwing_callback_does_not_make_the_touch_repeat()
    {
        using var rt = new Runtime(1);
        var (_, rec) = Trigger("arrow", Vector3.Zero);
        Target("unit", Vector3.Zero);
        rec.Then = _ => throw new InvalidOperationException("boom");
        // The exception comes out through Tick instead of being swallowed. The touch must count as
        // delivered all the same, or the steps below would report it again.
        Assert.Throws<InvalidOperationException>(() => rt.Tick(0.02f));
        rec.Then = null;
        Steps(rt, 3);
        Assert.Single(rec.Touched);
    }

    [Fact]
    public void Colliders_below_one_rigid_body_never_push_each_other()
    {
        using var rt = new Runtime(1);
        var unit = Falling("unit", Vector3.Zero);
        unit.GravityScale = 0f;
        var limb = new GameObject("limb");
        // With keepWorld false the local values stay as they are and are read relative to the new
        // parent, so the limb sits 0.3 to the right of the unit and the two boxes overlap deeply.
        limb.Transform.SetParent(unit.transform, keepWorld: false);
        limb.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        limb.AddComponent<BoxCollider2D>();

        Steps(rt, 20);
        // Compared exactly, with no tolerance: with no gravity and no speed, even the slightest
        // push between the two boxes would show.
        Assert.Equal(Vector3.Zero, unit.transform.Position);
    }

    /// <summary>
    /// The bone is 4 long and centred at x = 1, so unturned it spans x from -1 to 3. Turned by 90
    /// degrees it spans y from -2 to 2 around x = 1, which takes in (1, 1.5) and misses (2.5, 0).
    /// Mirrored, it spans -3 to 1, which takes in -2.5 and misses 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f, 1f, 1.5f, true)] // a long bone turned upright reaches up
    [InlineData(1f, 90f, 2.5f, 0f, false)] // and no longer sideways
    [InlineData(-1f, 0f, -2.5f, 0f, true)] // a mirrored figure carries its bone on the other side
    [InlineData(-1f, 0f, 2.5f, 0f, false)]
    public void A_child_collider_sits_on_its_body_as_placed_turned_and_mirrored_under_it(
        float rootScaleX, float boneRotation, float x, float y, bool touches)
    {
        using var rt = new Runtime(1);
        var unit = Falling("unit", Vector3.Zero);
        unit.GravityScale = 0f;
        unit.transform.LocalScale = new Vector3(rootScaleX, 1f, 1f);
        // Leaves the bone as the only collider on the body, so a touch can come from nothing else.
        unit.GetComponent<BoxCollider2D>()!.Enabled = false;
        var bone = new GameObject("bone");
        bone.Transform.SetParent(unit.transform, keepWorld: false);
        bone.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        bone.Transform.LocalRotation = boneRotation;
        var boneCollider = bone.AddComponent<BoxCollider2D>();
        boneCollider.Size = new Vector2(4f, 0.2f);
        var (_, rec) = Trigger("probe", new Vector3(x, y, 0f), withBody: false);
        // A small probe keeps near misses apart: at x = 2.5 it begins at 2.3, beyond both the
        // upright bone's edge at 1.1 and the mirrored one's at 1.
        rec.GetComponent<CircleCollider2D>()!.Radius = 0.2f;

        Steps(rt, 2);
        Assert.Equal(touches, rec.Touched.Count == 1);
        Assert.Equal(touches, boneCollider.Bounds.Contains(new Vector3(x, y, 0f))); // the bounds agree with the shape
    }

    [Fact]
    public void A_child_collider_follows_its_moving_parent()
    {
        using var rt = new Runtime(1);
        var (_, rec) = Trigger("zone", new Vector3(10f, 0f, 0f), withBody: false);
        var unit = Falling("unit", Vector3.Zero);
        unit.GravityScale = 0f;
        unit.GetComponent<BoxCollider2D>()!.Enabled = false; // only the child's collider is left to touch
        var limb = new GameObject("limb");
        limb.Transform.SetParent(unit.transform, keepWorld: false);
        var limbCollider = limb.AddComponent<BoxCollider2D>();

        unit.Velocity = new Vector2(20f, 0f);
        // 40 steps of 0.02 s at speed 20 cover 16 units, 0.4 at a time, so the limb passes right
        // through the zone at x = 10. A collider left at its starting place would never get there.
        Steps(rt, 40);
        Assert.Equal([limbCollider], rec.Touched);
    }

    /// <summary>
    /// A shape is rebuilt only when a transform it is placed from changed: any change between the collider
    /// and its body, a scale or a new parent from the body up, and for a static collider any change up to
    /// the root. Each case leaves the figure at rest for a few steps first, then changes one transform so
    /// that the shape reaches a probe 3 units away; a shape that kept its old placement never touches it.
    /// </summary>
    [Theory]
    [InlineData("limb moved")]
    [InlineData("limb turned")]
    [InlineData("collider moved")]
    [InlineData("body scaled")]
    [InlineData("world above the body scaled")]
    [InlineData("collider moved to another limb")]
    [InlineData("static collider's parent moved")]
    [InlineData("static collider's grandparent turned")]
    public void A_shape_follows_every_transform_it_is_placed_from_after_standing_still(string change)
    {
        using var rt = new Runtime(1);
        // a weightless body of its own, so it meets a static collider too
        var (_, rec) = Trigger("probe", new Vector3(3f, 0f, 0f));
        rec.GetComponent<CircleCollider2D>()!.Radius = 0.2f;
        var world = new GameObject("world");
        // The case's text also shapes the scene: a name starting with "static" leaves the unit
        // without a body, so the box has none above it and is placed from the root.
        bool isStatic = change.StartsWith("static", StringComparison.Ordinal);
        var unit = new GameObject("unit");
        unit.Transform.SetParent(world.Transform, keepWorld: false);
        if (!isStatic) unit.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var limb = new GameObject("limb");
        limb.Transform.SetParent(unit.Transform, keepWorld: false);
        var otherLimb = new GameObject("other limb");
        otherLimb.Transform.SetParent(unit.Transform, keepWorld: false);
        otherLimb.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var part = new GameObject("part");
        part.Transform.SetParent(limb.Transform, keepWorld: false);
        var box = part.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 0.2f);
        box.Offset = new Vector2(0.5f, 0f); // from the part's origin to x = 1

        Steps(rt, 4);
        // The box ends at x = 1 and the probe begins at 2.8, so a touch found later can only come
        // from the change below.
        Assert.Empty(rec.Touched);
        // There is no default branch: a name that matches no case changes nothing, and the test
        // then fails at its last check.
        switch (change)
        {
            // Puts the box from x = 2.5 to 3.5, across the probe at 3.
            case "limb moved": limb.Transform.LocalPosition = new Vector3(2.5f, 0f, 0f); break;
            case "limb turned":
                // The move alone is not enough: the box would run from x = 3 to 4 at y = -0.5,
                // below the probe. Turned upright, it runs from y = -0.5 to 0.5 at x = 3 and meets
                // it.
                limb.Transform.LocalPosition = new Vector3(3f, -0.5f, 0f);
                limb.Transform.LocalRotation = 90f;
                break;
            case "collider moved": part.Transform.LocalPosition = new Vector3(2.5f, 0f, 0f); break;
            // Stretches the box from 0 to 3.5 without moving its origin, so a shape that followed
            // only position and rotation would miss the probe.
            case "body scaled": unit.Transform.LocalScale = new Vector3(3.5f, 1f, 1f); break;
            case "world above the body scaled": world.Transform.LocalScale = new Vector3(3.5f, 1f, 1f); break;
            // The part keeps its local values and takes its place from the new parent at x = 3, so
            // the box runs from 3 to 4. No transform's own numbers change here, only the parent.
            case "collider moved to another limb": part.Transform.SetParent(otherLimb.Transform, keepWorld: false); break;
            case "static collider's parent moved": limb.Transform.LocalPosition = new Vector3(2.5f, 0f, 0f); break;
            case "static collider's grandparent turned":
                unit.Transform.LocalPosition = new Vector3(3f, -0.5f, 0f);
                unit.Transform.LocalRotation = 90f;
                break;
        }
        Steps(rt, 2);
        Assert.Equal([box], rec.Touched);
    }
}
