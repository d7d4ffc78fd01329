/*
 * Compares the unit's shortcut arithmetic for children of its top transform with what the engine's
 * transforms compute, bit for bit. The first class works on bare transforms: a child's world
 * position is read, a twin's is written, and each result is set against the matching static method
 * of Unit. IsUnderUnturnedTop decides where the shortcut is valid. The second class runs the
 * unit's own placing of its figure and health bar, and repeats it on twins through the ordinary
 * transform path, comparing the number of pose writes too.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Entities;

/// <summary>
/// The unit places its figure and bar, which hang right under its unturned top transform, with its own copy of the
/// transforms' arithmetic: each answer must be the transforms' own to the bit, or the battle drifts.
/// </summary>
public sealed class UnitTopPlacementTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 5);

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Comparing the raw bits allows no tolerance and tells 0 from -0, which float equality treats
    /// as the same.
    /// </summary>
    private static int[] Bits(Vector3 v) =>
        [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    private static (Transform Top, Transform Child, Transform Twin) Pair(Vector3 topAt, Vector3 topScale, Vector3 childAt)
    {
        var top = new GameObject("Top").Transform;
        top.LocalPosition = topAt;
        top.LocalScale = topScale;
        var child = new GameObject("Child").Transform;
        // With keepWorld false, the local values set next are kept exactly as given, with no
        // conversion that could round them.
        child.SetParent(top, keepWorld: false);
        child.LocalPosition = childAt;
        // The twin starts where the child does and is the one moved later, so the child stays as a
        // plain source for reading.
        var twin = new GameObject("Twin").Transform;
        twin.SetParent(top, keepWorld: false);
        twin.LocalPosition = childAt;
        return (top, child, twin);
    }

    // The shapes the unit meets (mirrored figures, depth-sized bars, a flat z scale) and the edges of the arithmetic.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Cases => new()
    {
        { new(3.7f, -1.3f, -1.3f), new(-1f, 1f, 1f), new(0.013f, -0.2f, 0.31f), new(3.9f, -1.1f, -1.1f) },
        { new(-12.25f, 0.4f, 0.4f), new(0.37f, 0.37f, 0.37f), new(0.1f, 1.7f, -0.01f), new(-12.2f, 1.03f, 0.39f) },
        { new(0f, -0f, 0f), new(1f, 1f, 0f), new(-0f, 0f, 2f), new(1e-7f, -1e-7f, 5f) },
        { new(1e6f, -3.3e-5f, 7f), new(1.1f, -0.9f, 1f), new(123.456f, 1e-3f, -1e-3f), new(-1e6f, 4f, 0.5f) },
        { new(0.1f, 0.2f, 0.3f), new(0f, 0f, 0f), new(1f, 2f, 3f), new(4f, 5f, 6f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_and_local_points_under_an_unturned_top_are_the_transforms_own_to_the_bit(Vector3 topAt, Vector3 topScale, Vector3 childAt, Vector3 world)
    {
        var (top, child, twin) = Pair(topAt, topScale, childAt);
        Assert.True(Unit.IsUnderUnturnedTop(child));

        Assert.Equal(Bits(child.Position), Bits(Unit.WorldUnderUnturnedTop(top, child.LocalPosition)));
        twin.Position = world;
        // Writing the world position made the transform work out the local one itself. Two of the
        // rows have a zero in the top's scale, where a plain division would fail; whatever the
        // transform answers there, the unit must match.
        Assert.Equal(Bits(twin.LocalPosition), Bits(Unit.LocalUnderUnturnedTop(top, world)));
    }

    [Fact]
    public void Random_shapes_give_the_transforms_own_points_to_the_bit()
    {
        // The fixed seed gives the same 500 shapes on each run, so a failure can be repeated.
        var random = new System.Random(11);
        // Spreads the draw from -span up to span: 0.75 with a span of 2 becomes 0.5 * 2 = 1.
        // Scales can therefore be negative, which covers mirroring on any axis.
        float Next(float span) => (float)((random.NextDouble() * 2.0 - 1.0) * span);
        for (int i = 0; i < 500; i++)
        {
            var topScale = new Vector3(Next(2f), Next(2f), Next(2f));
            var (top, child, twin) = Pair(new Vector3(Next(50f), Next(5f), Next(5f)), topScale, new Vector3(Next(3f), Next(3f), Next(3f)));
            Assert.Equal(Bits(child.Position), Bits(Unit.WorldUnderUnturnedTop(top, child.LocalPosition)));
            var world = new Vector3(Next(50f), Next(5f), Next(5f));
            twin.Position = world;
            Assert.Equal(Bits(twin.LocalPosition), Bits(Unit.LocalUnderUnturnedTop(top, world)));
        }
    }

    [Fact]
    public void Only_a_child_of_an_unturned_top_takes_the_short_way()
    {
        var (top, child, _) = Pair(new Vector3(1f, 2f, 3f), Vector3.One, Vector3.Zero);
        var grandchild = new GameObject("Grandchild").Transform;
        grandchild.SetParent(child, keepWorld: false);

        Assert.True(Unit.IsUnderUnturnedTop(child));
        Assert.False(Unit.IsUnderUnturnedTop(top));
        // Nothing is turned here, but the grandchild hangs two levels down, and the shortcut
        // reckons with one parent only.
        Assert.False(Unit.IsUnderUnturnedTop(grandchild));
        // The answer has to follow the top's present rotation, as the same child loses the
        // shortcut and then regains it. A rotation of -0 counts as unturned.
        top.LocalRotation = 15f;
        Assert.False(Unit.IsUnderUnturnedTop(child));
        top.LocalRotation = -0f;
        Assert.True(Unit.IsUnderUnturnedTop(child));
    }
}

/// <summary>The figure's draw depth and the bar's place, as the unit writes them, against the transforms' own path on twins.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class UnitTopPlacementStepTests : IDisposable
{
    private readonly UnitStepBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static int[] Bits(Vector3 v) =>
        [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    /// <summary>
    /// Copies the parent and local position only, which is enough since positions are all that is
    /// compared.
    /// </summary>
    private static Transform TwinOf(Transform t)
    {
        var twin = new GameObject("Twin").Transform;
        twin.SetParent(t.Parent, keepWorld: false);
        twin.LocalPosition = t.LocalPosition;
        return twin;
    }

    [Theory]
    [InlineData(-3.3f, 0.37f, 1f)]
    [InlineData(7.1f, -1.9f, 1.3f)]
    [InlineData(0.05f, 1.2f, 0.8f)]
    public void The_figure_depth_and_the_bar_are_placed_as_the_transforms_place_them(float x, float y, float scale)
    {
        var u = _bed.Spawn(_bed.Friendly, x, y);
        u.SetScaleModifier(scale);
        u.CreateHealthBar();
        var figure = u.skeletonAnimation!.transform;
        var bar = u.healthBar!.transform;
        // A precondition of the test: if this were false, the shortcut would not apply and the
        // comparison would say nothing about it.
        Assert.True(Unit.IsUnderUnturnedTop(figure));
        Assert.Same(u.transform, bar.Parent);
        Assert.True(Unit.IsUnderUnturnedTop(bar));

        var figureTwin = TwinOf(figure);
        var figureWrites = figure.PoseChanges;
        var figureTwinWrites = figureTwin.PoseChanges;
        // The method is private and found by name, so a rename breaks this call. The twin and both
        // write counts are taken before it runs.
        typeof(Unit).GetMethod("SetFigureRenderDepth", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(u, null);
        RenderLayer.SetRenderLayer(figureTwin, null, 0f);
        Assert.Equal(Bits(figureTwin.LocalPosition), Bits(figure.LocalPosition));
        // as many pose writes as the transforms' own path makes: none skipped, none added
        Assert.Equal(figureTwinWrites - figureTwin.PoseChanges, figureWrites - figure.PoseChanges);

        // the bar strays from where it was put (as a moving unit leaves it), then is placed again
        bar.LocalPosition += new Vector3(0.123f, -0.456f, 0.789f);
        // Made after the bar was moved, so both start from the same strayed place.
        var barTwin = TwinOf(bar);
        var barWrites = bar.PoseChanges;
        var barTwinWrites = barTwin.PoseChanges;
        u.SetHealthBarPosition(false);
        var up = u.transform.Position;
        float s = BattlefieldPresenter.BattlefieldScale(up.Y);
        // The expected height is the box height plus the head offset plus 0.25, scaled for the
        // unit's depth: a box of 1, no offset and a scale of 0.8 give 1.0 above the unit. The x
        // stays as it strayed.
        barTwin.Position = new Vector3(barTwin.Position.X, up.Y + (u.boxCollider2d!.BoundsSize.Y + u.healthBarHeadOffset + 0.25f) * s, -0.01f);
        // The depth is set in a second call after the position, because the number of pose writes
        // is compared as well as the final place.
        RenderLayer.SetRenderLayer(barTwin.GameObject, u.gameObject, -0.01f);
        Assert.Equal(Bits(barTwin.LocalPosition), Bits(bar.LocalPosition));
        Assert.Equal(barTwinWrites - barTwin.PoseChanges, barWrites - bar.PoseChanges);
    }
}
