using System.Numerics;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine.Animation;
using RColor = Raylib_cs.Color;
using Edges = Brimvale.Desktop.Rendering.SkeletonPrimitive.Edges;

namespace Brimvale.Tests.Rendering;

public class FigureStrokeTests
{
    private static readonly RColor Blue = new(52, 110, 214, 255);

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Multisampling_is_left_off_only_for_software_renderers(string renderer, bool software) =>
        Assert.Equal(software, GameWindow.IsSoftware(renderer));

    // The corners given clockwise and counter-clockwise on screen: one of the two is reordered.
    [Theory]
    [InlineData(Edges.AB, false)]
    [InlineData(Edges.BC, false)]
    [InlineData(Edges.CA, false)]
    [InlineData(Edges.AB, true)]
    [InlineData(Edges.BC, true)]
    [InlineData(Edges.CA, true)]
    public void An_inner_edge_stays_the_same_edge_when_the_corners_are_reordered(Edges inner, bool mirrored)
    {
        Vector2 a = new(0f, 0f), b = new(10f, 0f), c = new(0f, mirrored ? -10f : 10f);
        var list = new SkeletonDrawList();
        list.Triangle(a, b, c, Blue, inner);
        var p = list.Items[0];
        var (from, to) = inner switch { Edges.AB => (a, b), Edges.BC => (b, c), _ => (c, a) };
        var kept = p.InnerEdges switch
        {
            Edges.AB => (p.A, p.B),
            Edges.BC => (p.B, p.C),
            Edges.CA => (p.C, p.A),
            _ => throw new Xunit.Sdk.XunitException($"expected one inner edge, got {p.InnerEdges}"),
        };
        Assert.True(kept == (from, to) || kept == (to, from), $"edge {from}-{to} became {kept}");
    }

    [Theory]
    [InlineData("Hacklor")]
    [InlineData("Pikeholt")]
    [InlineData("Miner")]
    public void Round_ends_are_part_of_their_line_not_drawn_again_as_discs(string skin)
    {
        var s = new Skeleton(SkeletonLibrary.Get("Humanoid"));
        s.SetSkin(skin);
        s.UpdateWorldTransform();
        var list = new SkeletonDrawList();
        SkeletonPainter.Build(s, new SkeletonScreenMapping(new Vector2(200f, 300f), 100f), Blue, RColor.White, list);

        int rounded = 0;
        foreach (var line in list.Items)
        {
            if (line.Shape != SkeletonPrimitive.Kind.Line || line.Caps == SkeletonPrimitive.Ends.None) continue;
            rounded++;
            foreach (var disc in list.Items)
            {
                if (disc.Shape != SkeletonPrimitive.Kind.Circle || !disc.Colour.Equals(line.Colour)) continue;
                bool onEnd = Vector2.Distance(disc.A, line.B) < 1e-3f && MathF.Abs(disc.Size - line.Size / 2f) < 1e-3f;
                Assert.False(onEnd, "a rounded line's end is drawn a second time as a disc");
            }
        }
        // every limb is a rounded line
        Assert.True(rounded >= 8, $"only {rounded} rounded lines");
    }
}
