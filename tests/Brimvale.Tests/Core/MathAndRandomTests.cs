/*
 * Pins edge cases of the maths helpers and the repeatability of the random generator. The
 * generator tests run two instances from one seed side by side; both must make the same draws in
 * the same order or they drift apart.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Tests.Core;

public sealed class MathAndRandomTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void Rounding_takes_halves_to_the_even_neighbour(float v, int expected) =>
        Assert.Equal(expected, Mathf.RoundToInt(v));

    [Fact]
    public void Normalising_a_zero_vector_gives_zero_not_nan()
    {
        Assert.Equal(Vector2.Zero, Mathf.SafeNormalize(Vector2.Zero));
        // A vector this short is treated as zero rather than stretched to length one.
        Assert.Equal(Vector3.Zero, Mathf.SafeNormalize(new Vector3(1e-9f, 0, 0)));
        Assert.Equal(1f, Mathf.SafeNormalize(new Vector2(3, 4)).Length(), 5);
    }

    [Fact]
    public void Sign_of_zero_is_positive() => Assert.Equal(1f, Mathf.Sign(0f));

    [Fact]
    public void Smooth_damp_reaches_the_target_without_overshoot()
    {
        float v = 0, x = 0;
        // 300 steps of 1/60 make 5 seconds, ample for a smoothing time of 0.3. The velocity v must
        // be carried from call to call.
        for (int i = 0; i < 300; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 1 / 60f);
            Assert.True(x <= 10f + 1e-4f);
        }
        Assert.Equal(10f, x, 2);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_ranges_hold()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.Value(), b.Value());
            var n = a.Range(3, 7);
            // The result is dropped; the draw only keeps b level with a.
            b.Range(3, 7);
            // The upper bound is exclusive: Range(3, 7) gives 3 to 6.
            Assert.InRange(n, 3, 6);
            Assert.InRange(a.InsideUnitCircle().Length(), 0f, 1.0001f);
            b.InsideUnitCircle();
        }
        // An empty range returns its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Three_draws_at_once_are_three_draws_in_turn_and_leave_the_same_state()
    {
        var one = new RandomGenerator(7);
        var three = new RandomGenerator(7);
        for (int i = 0; i < 100; i++)
        {
            three.NextUInt3(out uint a, out uint b, out uint c);
            Assert.Equal((one.NextUInt(), one.NextUInt(), one.NextUInt()), (a, b, c));
        }
        // One further draw matches only if both generators were left in the same state.
        Assert.Equal(one.NextUInt(), three.NextUInt());
    }
}
