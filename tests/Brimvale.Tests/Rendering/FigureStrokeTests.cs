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

        int rounded = 0, bent = 0;
        foreach (var line in list.Items)
        {
            if (line.Shape == SkeletonPrimitive.Kind.Bent) bent++;
            else if (line.Shape != SkeletonPrimitive.Kind.Line || line.Caps == SkeletonPrimitive.Ends.None) continue;
            rounded++;
            foreach (var disc in list.Items)
            {
                if (disc.Shape != SkeletonPrimitive.Kind.Circle || !disc.Colour.Equals(line.Colour)) continue;
                bool OnEnd(Vector2 end, float width) => Vector2.Distance(disc.A, end) < 1e-3f && MathF.Abs(disc.Size - width / 2f) < 1e-3f;
                Assert.False(OnEnd(line.B, line.Size), "a rounded line's end is drawn a second time as a disc");
                if (line.Shape == SkeletonPrimitive.Kind.Bent) Assert.False(OnEnd(line.C, line.Size2), "a bent line's end is drawn a second time as a disc");
            }
        }
        // every limb is a rounded line, and each limb hanging from another (forearms, shins, the neck) bends the one it hangs from,
        // in the outline pass and in the fill pass
        Assert.True(rounded >= 8, $"only {rounded} rounded lines");
        Assert.Equal(10, bent);
    }

    // A line joins the one before it only where the two drawn as one shape cover what they covered apart.
    [Theory]
    [InlineData(0f, 6f, true, SkeletonPrimitive.Ends.End, true)]        // a limb hanging from the one before
    [InlineData(0f, 8f, true, SkeletonPrimitive.Ends.Both, true)]       // as wide as it, from a line round at both ends
    [InlineData(0.005f, 6f, true, SkeletonPrimitive.Ends.End, true)]    // a rounding away from its end
    [InlineData(0.5f, 6f, true, SkeletonPrimitive.Ends.End, false)]     // starting elsewhere
    [InlineData(0f, 9f, true, SkeletonPrimitive.Ends.End, false)]       // wider: its start would show past the round end
    [InlineData(0f, 6f, false, SkeletonPrimitive.Ends.End, false)]      // another colour
    [InlineData(0f, 6f, true, SkeletonPrimitive.Ends.Start, false)]     // the line before is square at its end
    [InlineData(0f, 8f, true, SkeletonPrimitive.Ends.End, true, 4f)]    // a short line before, square at its start: as long as the half width
    [InlineData(0f, 8f, true, SkeletonPrimitive.Ends.End, false, 3f)]   // shorter: the joining line's round start would show past it
    [InlineData(0f, 8f, true, SkeletonPrimitive.Ends.Both, true, 1f)]   // round at both ends, any length
    public void A_line_joins_the_line_before_it_only_from_under_its_round_end(float off, float width, bool sameColour, SkeletonPrimitive.Ends before, bool joins,
        float length = 44.7f)
    {
        var list = new SkeletonDrawList();
        Vector2 b = new(140f, 120f), a = b - new Vector2(length, 0f);
        list.Line(a, b, 8f, Blue, before);
        var colour = sameColour ? Blue : new RColor(200, 40, 40, 255);
        Assert.Equal(joins, list.CanBend(b + new Vector2(off, 0f), width, colour));
        list.Circle(b, 4f, Blue);
        Assert.False(list.CanBend(b, 4f, Blue), "a line joins only a line");
    }
}
