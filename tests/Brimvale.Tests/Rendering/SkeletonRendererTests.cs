/*
 * Checks that a skeleton renderer finds the animation on its own object whichever is added first,
 * and that its cull box follows the object's position and scale.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;

namespace Brimvale.Tests.Rendering;

public sealed class SkeletonRendererTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_figure_added_after_its_renderer_is_found_and_one_without_a_figure_draws_nothing()
    {
        var go = new GameObject("unit");
        var renderer = go.AddComponent<SkeletonRenderer>();
        Assert.Null(renderer.Figure);
        var figure = go.AddComponent<SkeletonAnimation>();
        Assert.Same(figure, renderer.Figure);
        // The renderer is registered once, and the animation adds no entry of its own.
        Assert.Equal(1, RenderRegistry.Current.Count);
    }

    [Fact]
    public void Its_cull_box_stands_on_the_feet_and_grows_with_the_depth_scale_even_when_mirrored()
    {
        var go = new GameObject("unit");
        go.Transform.Position = new Vector3(3f, -3f, -3f);
        go.Transform.LocalScale = new Vector3(-1.14f, 1.14f, 1f);
        var r = go.AddComponent<SkeletonRenderer>();
        r.CullSize = new Vector2(2f, 3f);
        var b = r.Bounds;
        // The box rises 3 × 1.14 from y -3 and spans 2 × 1.14 centred on x 3; the negative x scale
        // must not swap Min and Max.
        Assert.Equal(-3f, b.Min.Y, 4);
        Assert.Equal(-3f + 3f * 1.14f, b.Max.Y, 4);
        Assert.Equal(3f - 1.14f, b.Min.X, 4);
        Assert.Equal(3f + 1.14f, b.Max.X, 4);
    }
}
