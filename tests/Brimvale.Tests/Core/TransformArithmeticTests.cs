using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Tests.Core;

/// <summary>
/// The transforms' arithmetic to the bit, on trees recorded once: a point taken up to world space, one brought
/// down to local space, and a world position set on a child (which brings it down through its parents). The
/// battle's fingerprints depend on every bit of these, and a reordering that rounds otherwise (a product moved,
/// a rotation's sign taken another way) passes any test that only compares two paths of the new code.
/// </summary>
public sealed class TransformArithmeticTests
{
    // Each level from the root down: local position, rotation in degrees, local scale.
    public sealed record Level(Vector3 Position, float Rotation, Vector3 Scale);

    private static Level L(float x, float y, float z, float rotation, float sx = 1f, float sy = 1f, float sz = 1f) =>
        new(new Vector3(x, y, z), rotation, new Vector3(sx, sy, sz));

    public static TheoryData<string, Level[], ulong> Trees => new()
    {
        { "one level, moved", [L(3.1f, -0.7f, 2f, 0f)], 0x10a877150a1207ccUL },
        { "turned at the root and the leaf", [L(3.1f, -0.7f, 2f, 17.3f), L(0.33f, 1.9f, 0.5f, 0f, 0.9f, 1.1f), L(-0.21f, 0.07f, 0f, -131f)], 0x52a2e52b535f3db0UL },
        { "mirrored in the middle", [L(12.5f, 0.25f, -1f, 0f), L(0.33f, 1.9f, 0.5f, 0f, -0.9f, 1.1f), L(-0.21f, 0.07f, 0f, 44.4f)], 0xfad57f827ce420a8UL },
        { "turned and mirrored", [L(-8f, 1.5f, 0f, 190.25f, -1f, 1f), L(0.6f, -0.4f, 0.1f, -33.3f, 1.25f, 0.8f), L(0.05f, 0.9f, 0f, 90f)], 0x8affd01360d0d961UL },
        { "a zero scale", [L(1f, 2f, 3f, 10f), L(0.5f, 0.5f, 0f, 0f, 0f, 1.5f), L(0.3f, -0.2f, 0.7f, 5f)], 0x70fdd9945b5d94aaUL },
        { "z scaled and offset", [L(0f, 0f, 4f, 0f, 1f, 1f, 3f), L(2f, 1f, -0.25f, 60f, 1f, 1f, 0.5f), L(-1f, 0.5f, 1.5f, 0f, 2f, 2f, 2f)], 0x15294eb155f4bcbeUL },
        { "five levels", [L(100.1f, -3f, 0f, 1f), L(-0.7f, 0.7f, 0f, -2f, 1.01f, 0.99f), L(0.1f, 0.2f, 0.3f, 3f, -1f, 1f), L(0.4f, -0.5f, 0f, -4f, 0.5f, 2f), L(1e-3f, -1e-3f, 0f, 359.9f)], 0x229010f33c80a8d3UL },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Points_go_up_and_down_the_tree_to_the_bit(string tree, Level[] levels, ulong expected)
    {
        using var rt = new Runtime(seed: 1);
        Transform? parent = null, leaf = null;
        foreach (var level in levels)
        {
            leaf = new GameObject("Level").Transform;
            if (parent != null) leaf.SetParent(parent, keepWorld: false);
            leaf.LocalPosition = level.Position;
            leaf.LocalRotation = level.Rotation;
            leaf.LocalScale = level.Scale;
            parent = leaf;
        }
        Vector3[] points = [new(0.123f, -4.56f, 2.5f), new(-7.75f, 0.001f, -0.5f), new(1e4f, 3.3f, 0f)];
        ulong hash = 14695981039346656037UL;
        void Mix(Vector3 v)
        {
            foreach (float f in new[] { v.X, v.Y, v.Z })
            {
                hash ^= (uint)BitConverter.SingleToInt32Bits(f);
                hash *= 1099511628211UL;
            }
        }
        var child = new GameObject("Child").Transform;
        child.SetParent(leaf, keepWorld: false);
        foreach (var p in points)
        {
            Mix(leaf!.TransformPoint(p));
            Mix(leaf.InverseTransformPoint(p));
            child.Position = p;
            Mix(child.LocalPosition);
        }
        Assert.True(hash == expected, $"{tree}: 0x{hash:x16}UL");
    }
}
