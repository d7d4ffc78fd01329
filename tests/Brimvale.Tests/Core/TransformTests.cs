using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Tests.Core;

/// <summary>
/// The walk up the tree that places three points at once gives each point's x and y exactly as placing it alone
/// does, through moved, turned, scaled and mirrored parents.
/// </summary>
public sealed class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0.9f)]
    [InlineData(17.3f, -131f, 0.9f)]
    [InlineData(0f, 0f, -0.9f)]
    [InlineData(17.3f, -131f, -0.9f)]
    public void Three_points_placed_at_once_land_bit_for_bit_where_each_alone_does(float rootTurn, float leafTurn, float midScaleX)
    {
        using var rt = new Runtime(seed: 1);
        var root = new GameObject("Root").Transform;
        var mid = new GameObject("Mid").Transform;
        var leaf = new GameObject("Leaf").Transform;
        mid.SetParent(root, keepWorld: false);
        leaf.SetParent(mid, keepWorld: false);
        root.LocalPosition = new Vector3(3.1f, -0.7f, 2f);
        mid.LocalPosition = new Vector3(0.33f, 1.9f, 0.5f);
        leaf.LocalPosition = new Vector3(-0.21f, 0.07f, 0f);
        // a negative x scale mirrors everything below it
        mid.LocalScale = new Vector3(midScaleX, 1.1f, 1f);
        root.LocalRotation = rootTurn;
        leaf.LocalRotation = leafTurn;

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
}
