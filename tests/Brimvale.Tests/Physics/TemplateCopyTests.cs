/*
 * Checks that GameObject.Instantiate carries physics settings over to the copy. Each test sets up
 * an object in its own Runtime, copies it, and reads the settings back from the copy's components.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Tests.Physics;

public sealed class TemplateCopyTests
{
    [Fact]
    public void A_copy_keeps_the_body_and_shape_settings()
    {
        using var rt = new Runtime(1);
        var original = new GameObject("arrow");
        var rb = original.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0.5f;
        rb.LinearDrag = 3f;
        rb.AngularDrag = 1f;
        rb.Mass = 2f;
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        rb.Simulated = false;
        // Box and circle sit on one object, so the copy must bring over both shapes, each with its
        // own settings.
        var box = original.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 0.25f);
        box.Offset = new Vector2(0.5f, 0f);
        var circle = original.AddComponent<CircleCollider2D>();
        circle.Radius = 0.75f;

        var copy = GameObject.Instantiate(original);
        var crb = copy.GetComponent<Rigidbody2D>()!;
        // The values are copied rather than computed, so they are compared exactly. The last three
        // are IsKinematic, FreezeRotation and Simulated, in that order.
        Assert.Equal((0.5f, 3f, 1f, 2f, true, true, false),
            (crb.GravityScale, crb.LinearDrag, crb.AngularDrag, crb.Mass, crb.IsKinematic, crb.FreezeRotation, crb.Simulated));
        var cbox = copy.GetComponent<BoxCollider2D>()!;
        Assert.Equal((new Vector2(2f, 0.25f), new Vector2(0.5f, 0f)), (cbox.Size, cbox.Offset));
        Assert.Equal(0.75f, copy.GetComponent<CircleCollider2D>()!.Radius);
    }

    /// <summary>
    /// Kept apart because the test above leaves IsTrigger untouched on its shapes.
    /// </summary>
    [Fact]
    public void A_copy_keeps_the_trigger_flag()
    {
        using var rt = new Runtime(1);
        var original = new GameObject("arrow");
        original.AddComponent<BoxCollider2D>().IsTrigger = true;
        var copy = GameObject.Instantiate(original);
        Assert.True(copy.GetComponent<BoxCollider2D>()!.IsTrigger);
    }
}
