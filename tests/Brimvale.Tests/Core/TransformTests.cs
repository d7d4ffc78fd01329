using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Tests.Core;

/// <summary>
/// The walks up the tree that place several points at once (three points' x and y, a box's four corners) give each
/// point exactly as placing it alone does, through moved, turned, scaled and mirrored parents.
/// </summary>
public sealed class TransformTests
{
    public static TheoryData<float, float, float> Trees => new()
    {
        { 0f, 0f, 0.9f },
        { 17.3f, -131f, 0.9f },
        { 0f, 0f, -0.9f },
        { 17.3f, -131f, -0.9f },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Three_points_placed_at_once_land_bit_for_bit_where_each_alone_does(float rootTurn, float leafTurn, float midScaleX)
    {
        using var rt = new Runtime(seed: 1);
        var leaf = Tree(rootTurn, leafTurn, midScaleX);

        Vector2[] points = [new(0.123f, -4.56f), new(1.1234f, -3.9f), new(-0.3f, 7.77f)];
        var (a, b, c) = (points[0], points[1], points[2]);
        leaf.TransformPointsXY(ref a, ref b, ref c);

        Vector2[] atOnce = [a, b, c];
        for (int i = 0; i < points.Length; i++)
        {
            var alone = leaf.TransformPoint(new Vector3(points[i], 0f));
            Assert.Equal(BitConverter.SingleToInt32Bits(alone.X), BitConverter.SingleToInt32Bits(atOnce[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(alone.Y), BitConverter.SingleToInt32Bits(atOnce[i].Y));
        }
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_boxs_four_corners_placed_at_once_land_bit_for_bit_where_each_alone_does(float rootTurn, float leafTurn, float midScaleX)
    {
        using var rt = new Runtime(seed: 1);
        var leaf = Tree(rootTurn, leafTurn, midScaleX);

        const float x0 = -0.61f, x1 = 1.37f, y0 = -0.05f, y1 = 2.9f;
        leaf.TransformBoxCorners(x0, x1, y0, y1, out var a, out var b, out var c, out var d);

        (Vector3 AtOnce, Vector2 Local)[] corners = [(a, new(x0, y0)), (b, new(x1, y0)), (c, new(x0, y1)), (d, new(x1, y1))];
        foreach (var (atOnce, local) in corners)
        {
            var alone = leaf.TransformPoint(new Vector3(local, 0f));
            Assert.Equal(BitConverter.SingleToInt32Bits(alone.X), BitConverter.SingleToInt32Bits(atOnce.X));
            Assert.Equal(BitConverter.SingleToInt32Bits(alone.Y), BitConverter.SingleToInt32Bits(atOnce.Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(alone.Z), BitConverter.SingleToInt32Bits(atOnce.Z));
        }
    }

    // A leaf under a mid under a root, each moved; the mid scaled (mirrored for a negative x), root and leaf turned.
    private static Transform Tree(float rootTurn, float leafTurn, float midScaleX)
    {
        var root = new GameObject("Root").Transform;
        var mid = new GameObject("Mid").Transform;
        var leaf = new GameObject("Leaf").Transform;
        mid.SetParent(root, keepWorld: false);
        leaf.SetParent(mid, keepWorld: false);
        root.LocalPosition = new Vector3(3.1f, -0.7f, 2f);
        mid.LocalPosition = new Vector3(0.33f, 1.9f, 0.5f);
        leaf.LocalPosition = new Vector3(-0.21f, 0.07f, 0f);
        mid.LocalScale = new Vector3(midScaleX, 1.1f, 0.8f);
        root.LocalRotation = rootTurn;
        leaf.LocalRotation = leafTurn;
        return leaf;
    }
}
