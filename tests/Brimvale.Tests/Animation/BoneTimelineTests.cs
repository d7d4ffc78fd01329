using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

/// <summary>A timeline finds the key at or before any time, however many keys it has and wherever the time falls.</summary>
public class BoneTimelineTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(13)]
    public void Held_keys_give_the_value_of_the_last_key_at_or_before_the_time(int count)
    {
        // stepped keys at uneven times, each holding its own index plus ten (so no key holds what an unset result
        // would), so the value tells which key was found
        var times = Enumerable.Range(0, count).Select(k => k * 0.5f + k * k * 0.01f).ToArray();
        var values = Enumerable.Range(0, count).Select(k => k + 10f).ToArray();
        var curves = Enumerable.Repeat(CurveType.Stepped, count).ToArray();
        var timeline = new BoneTimeline(0, TimelineProperty.Rotate, times, values, curves);

        for (int k = 0; k < count; k++)
        {
            float next = k + 1 < count ? times[k + 1] : times[k] + 1f;
            foreach (float time in new[] { times[k], (times[k] + next) / 2f, MathF.BitDecrement(next) })
            {
                timeline.Evaluate(time, out float x, out _);
                Assert.True(x == k + 10f, $"{count} keys, at {time}: key {x - 10f}, not {k}");
            }
        }
        timeline.Evaluate(times[0] - 1f, out float before, out _);
        Assert.Equal(10f, before);
    }
}
