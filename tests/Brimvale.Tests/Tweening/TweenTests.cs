/*
 * Checks how float, position, scale and alpha tweens run under a seeded Runtime that each test
 * drives by hand. A test starts tweens through Tweener, advances frames with Tick or Step, then
 * reads the value the setter wrote. The test framework builds a new instance per test, so _rt and
 * _value start fresh, and Dispose ends the runtime afterwards. Without SetEase the expected
 * numbers are linear: halfway to 10 is 5.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Tweening;

namespace Brimvale.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    private float _value;

    public void Dispose() => _rt.Dispose();

    private Tween TweenValue(float to, float duration) => Tweener.TweenFloat(() => _value, v => _value = v, to, duration);

    // The runtime cuts a game-time frame at 0.25 s, so longer spans are stepped in frames of at most that.
    private void Step(float seconds)
    {
        // The small tolerance drops a rounding leftover instead of spending a frame on it. A span
        // of 0.7 runs as frames of 0.25, 0.25 and about 0.2.
        while (seconds > 1e-6f)
        {
            float dt = MathF.Min(0.25f, seconds);
            _rt.Tick(dt);
            seconds -= dt;
        }
    }

    /// <summary>
    /// Stores whatever it is given without clamping, so a value outside 0 to 1 written by the tween
    /// would show up in the test.
    /// </summary>
    private sealed class Fader : Component, IAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void A_game_time_tween_stands_still_at_time_scale_0_while_a_real_time_tween_goes_on()
    {
        float real = 0f;
        TweenValue(10f, 1f);
        Tweener.TweenFloat(() => real, v => real = v, 10f, 1f).SetUpdate(realTime: true);

        Time.TimeScale = 0f;
        // Real time moves by the whole half second, giving 5 of 10, while the game-time tween gets
        // 0 seconds.
        _rt.Tick(0.5f);
        Assert.Equal(0f, _value);
        Assert.Equal(5f, real, 3);

        Time.TimeScale = 1f;
        // Both clocks now advance by 0.25 s: the first tween reaches 2.5, the real-time one has
        // run 0.75 s and reaches 7.5.
        _rt.Tick(0.25f);
        Assert.Equal(2.5f, _value, 3);
        Assert.Equal(7.5f, real, 3);
    }

    [Fact]
    public void A_game_time_tween_follows_the_time_scale()
    {
        TweenValue(10f, 1f);
        Time.TimeScale = 0.5f;
        // 0.2 s at half speed is 0.1 s of game time, a tenth of the way to 10.
        _rt.Tick(0.2f);
        Assert.Equal(1f, _value, 3);
    }

    [Fact]
    public void The_delay_passes_first_the_start_value_is_read_when_it_ends_and_the_end_is_exact_with_one_callback()
    {
        int completions = 0;
        var tween = TweenValue(10f, 1f).SetDelay(0.5f).OnComplete(() => completions++);

        _rt.Tick(0.25f);
        _value = 2f; // changed during the delay: the tween must start from here
        _rt.Tick(0.25f);
        Assert.Equal(2f, _value);
        // Halfway from 2 to 10 is 6; a start value read when the tween was created would give 5.
        Step(0.5f);
        Assert.Equal(6f, _value, 3);
        // Runs about 0.2 s past the end, so the exact comparison below proves that the overshoot
        // is cut off.
        Step(0.7f);
        Assert.Equal(10f, _value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);

        Step(1f);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenRunner.Current.Count);
    }

    [Fact]
    public void Kill_stops_without_the_callback_and_kill_with_completion_jumps_to_the_end()
    {
        int completions = 0;
        var a = TweenValue(10f, 1f).OnComplete(() => completions++);
        Step(0.5f);
        a.Kill();
        Step(1f);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(0, completions);
        Assert.True(a.IsKilled);

        float other = 0f;
        var b = Tweener.TweenFloat(() => other, v => other = v, 3f, 1f).SetDelay(5f).OnComplete(() => completions++);
        // Still inside its 5 s delay, the tween writes its end value and calls back at once, with
        // no Tick needed.
        b.Kill(complete: true);
        Assert.Equal(3f, other);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_begins_on_the_next_frame()
    {
        TweenValue(1f, 0.1f).OnComplete(() => TweenValue(0f, 1f));

        // The first tween ends in this frame. The exact 1 below shows that the tween started by
        // its callback has not moved yet; the next 0.25 s takes it to 0.75.
        _rt.Tick(0.1f);
        Assert.Equal(1f, _value);
        _rt.Tick(0.25f);
        Assert.Equal(0.75f, _value, 3);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_without_completing()
    {
        var go = new GameObject("moving");
        bool completed = false;
        var tween = Tweener.TweenPosition(go.Transform, new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        Step(0.5f);
        GameObject.DestroyImmediate(go);

        Step(1f);
        Assert.True(tween.IsKilled);
        Assert.False(completed);
    }

    [Fact]
    public void Position_and_scale_reach_their_targets_along_the_ease()
    {
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(2, 2, 0);
        Tweener.TweenPosition(go.Transform, new Vector3(4, 6, 0), 1f).SetEase(Ease.OutQuad);
        Tweener.TweenScale(go.Transform, new Vector3(3, 3, 1), 1f);

        // OutQuad gives 1 - 0.5 * 0.5 = 0.75 at half time, so x is 2 + 2 * 0.75 = 3.5 and y is 2 +
        // 4 * 0.75 = 5. The scale has no ease set and is halfway from 1 to 3.
        Step(0.5f);
        Assert.Equal(new Vector3(3.5f, 5f, 0), go.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
        Step(0.5f);
        Assert.Equal(new Vector3(4, 6, 0), go.Transform.Position);
        Assert.Equal(new Vector3(3, 3, 1), go.Transform.LocalScale);
    }

    [Fact]
    public void An_alpha_never_leaves_0_to_1_even_on_an_overshooting_ease()
    {
        var fader = new GameObject("panel").AddComponent<Fader>();
        fader.Alpha = 0.2f;
        var seen = new List<float>();
        Tweener.TweenAlpha(fader, 1f, 1f).SetEase(Ease.OutBack);

        for (int i = 0; i < 20; i++)
        {
            _rt.Tick(0.05f);
            seen.Add(fader.Alpha);
        }
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(1f, seen[^1]);
        // Full alpha well before the last of the 20 frames shows that the ease did overshoot and
        // was held at 1.
        Assert.Contains(1f, seen.Take(15));
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_the_next_frame()
    {
        bool completed = false;
        TweenValue(4f, 0f).OnComplete(() => completed = true);
        // With game time stopped, the tween can't depend on elapsed time to finish.
        Time.TimeScale = 0f;
        _rt.Tick(0.1f);
        Assert.Equal(4f, _value);
        Assert.True(completed);
    }

    [Fact]
    public void A_throwing_setter_stops_its_tween_after_reporting_once()
    {
        var tween = Tweener.TweenFloat(() => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f);
        TweenValue(1f, 1f);

        Assert.Throws<InvalidOperationException>(() => _rt.Tick(0.1f));
        Assert.True(tween.IsKilled);
        // A second throw from the broken setter would fail the test here.
        _rt.Tick(0.1f);
        // The healthy tween stands at about 0.1 or 0.2, depending on whether it also ran in the
        // frame that threw; both are accepted.
        Assert.InRange(_value, 0.05f, 0.25f);
    }
}
