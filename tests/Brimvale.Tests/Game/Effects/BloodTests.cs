/*
 * Tests the short-lived battle effects: blood splats, stone chips, an on-demand switch-off timer,
 * clouds and the spawner. The first two classes own a bare runtime and step it by hand, so elapsed
 * time is the frame length times the number of ticks. The blood tests build a switched-off object,
 * set or activate it, and then watch its sprite frame by frame. The spawner needs a camera and
 * pooled templates, so its test runs in a full battle scene instead.
 */
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Effects;

namespace Brimvale.Tests.Game.Effects;

public sealed class BloodTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The object is switched off before its components are added, so the caller can set the
    /// effect's fields before it comes alive. The caller must switch it on, or nothing runs.
    /// </summary>
    private static (GameObject Go, SpriteRenderer Sprite, T Fx) Make<T>() where T : Component, new()
    {
        var go = new GameObject("Splat");
        go.SetActive(false);
        var sprite = go.AddComponent<SpriteRenderer>();
        var fx = go.AddComponent<T>();
        return (go, sprite, fx);
    }

    [Fact]
    public void Plain_blood_fades_by_alpha_alone_and_switches_itself_off()
    {
        var (go, sprite, blood) = Make<Blood>();
        blood.timeToStartFadingOut = 1f;
        blood.timeToFadeOutOver = 1f;
        go.SetActive(true);
        var seen = new List<Color>();
        // The wait and the fade of 1 s each take about 40 frames of 0.05 s. The cap of 60 ends the
        // loop if the effect fails to switch itself off, and the assertion after it then reports
        // that.
        for (int i = 0; i < 60 && go.ActiveSelf; i++)
        {
            _rt.Tick(Frame);
            seen.Add(sprite.Color);
        }
        Assert.False(go.ActiveSelf);
        // the picture's tint is white while it lies and keeps its hue as it fades: never darkened to black
        Assert.All(seen, c => Assert.True(c.R == 255 && c.G == 255 && c.B == 255, $"colour {c} moved off its hue"));
        Assert.Contains(seen, c => c.A is > 0 and < 255);
        Assert.InRange(blood.Age, 1.9f, 2.1f);
    }

    [Fact]
    public void A_splat_fades_to_transparent_in_its_own_colour_and_goes_back_to_its_pool()
    {
        var (go, sprite, splat) = Make<DirectionalBlood>();
        // Two pictures are the fewest that can show a change between one use and the next.
        splat.bloodSprites = ["a", "b"];
        go.SetActive(true);
        var colour = new Color(118, 12, 14, 225);
        splat.Setup(false, colour, 0f, 1);
        var shapes = new HashSet<string?> { sprite.Shape };
        byte lastAlpha = 255;
        int frames = 0;
        // The counter rises only while the splat is on, so afterwards it equals the number of
        // ticks and times Frame gives the lifetime. The cap stands for 100 s.
        while (go.ActiveSelf && frames++ < 2000)
        {
            _rt.Tick(Frame);
            Assert.Equal((colour.R, colour.G, colour.B), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
            // Alpha may only fall from frame to frame, save that it may stand at the splat's own
            // full value, here 225.
            Assert.True(sprite.Color.A <= lastAlpha || sprite.Color.A == colour.A);
            lastAlpha = sprite.Color.A;
        }
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, DirectionalBlood.NumBloodsOnStage);
        Assert.InRange(frames * Frame, DirectionalBlood.MinimumLife - 0.1f, DirectionalBlood.MinimumLife + 0.2f);
        go.SetActive(true);
        splat.Setup(false, colour, 0f, 1);
        shapes.Add(sprite.Shape);
        Assert.Equal(2, shapes.Count); // two splats in a row take different pictures
    }

    // A spread splat rests out of the frame walk for most of its life and takes the frames it missed when woken:
    // with frames of uneven length, a long stretch of very short ones (more than the rest keeps at once) and a
    // switch-off and back on in its rest, it must fade and go at the very frames, in the very colours, that
    // its time summed frame by frame gives.
    [Fact]
    public void A_resting_splat_fades_and_goes_at_the_frames_its_time_summed_frame_by_frame_gives()
    {
        var (go, sprite, splat) = Make<DirectionalBlood>();
        go.SetActive(true);
        var colour = new Color(118, 12, 14, 225);
        splat.Setup(false, colour, 0f, 1);
        // The fixed seed gives the same uneven frame lengths on each run, so a failure at a given
        // frame can be repeated.
        var random = new System.Random(7);
        float t = 0f;
        var expectedColour = colour;
        bool rested = false;
        int frame = 0;
        // The second half of the condition keeps the loop going through frames 151 to 160, when
        // the test itself has switched the splat off and ActiveSelf alone would end it.
        for (; frame < 12000 && (go.ActiveSelf || frame is > 150 and <= 160); frame++)
        {
            // Frames 200 to 4999 last 0.0001 s each, so 4800 of them add only 0.48 s; the others
            // run up to 0.06 s.
            float delta = frame is >= 200 and < 5000 ? 0.0001f : (float)(random.NextDouble() * 0.06);
            if (frame == 150) go.SetActive(false);
            if (frame == 160) go.SetActive(true);
            // Read before the tick, because the splat may switch itself off during it and the
            // model must still take that last step.
            bool on = go.ActiveSelf;
            _rt.Tick(delta);
            rested |= splat.Resting;
            // the splat's own step, as it is called every frame it is on
            bool expectOn = on;
            if (on)
            {
                float lead = DirectionalBlood.MinimumLife - splat.timeToFadeOver;
                // Until the summed time has passed the lead, the model only adds the frame and
                // leaves the colour alone. Afterwards the colour comes from the time before this
                // frame is added, so moving the addition ahead would shift the fade by one frame.
                if (t <= lead) t += delta;
                else
                {
                    float life = DirectionalBlood.Life(splat.timeToLive, 1);
                    // x climbs from 0 to 1 over the last timeToFadeOver seconds of life, and alpha
                    // falls with its square: halfway through, 1 - 0.25 leaves 0.75 of the starting
                    // alpha of 225.
                    float x = Mathf.Clamp01((t - (life - splat.timeToFadeOver)) / splat.timeToFadeOver);
                    expectedColour = colour.WithAlpha((1f - x * x) * colour.A / 255f);
                    if (t > life) expectOn = false;
                    else t += delta;
                }
            }
            Assert.True(expectOn == go.ActiveSelf, $"frame {frame}: on {go.ActiveSelf}, time {t}");
            Assert.Equal(expectedColour, sprite.Color);
        }
        // Guards the test itself: had the splat not rested, the frames and colours could match
        // without trying the catch-up. The lower bound of 5000 frames likewise shows that it
        // outlived the run of very short frames.
        Assert.True(rested);
        Assert.False(go.ActiveSelf);
        Assert.InRange(frame, 5000, 12000);
    }

    // The size is left alone once the splat has spread: a splat used again, big or small, from any height,
    // must spread afresh from nothing to its own full size.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.8f)]
    public void A_splat_used_again_spreads_afresh_to_its_full_size_and_keeps_it(bool big, float height)
    {
        var (go, sprite, splat) = Make<DirectionalBlood>();
        go.SetActive(true);
        // The first use takes the opposite size, so a splat that kept its old size would be caught
        // by the second set-up.
        splat.Setup(!big, Color.White, 0.5f, 1);
        for (int i = 0; i < 20; i++) _rt.Tick(Frame);
        Assert.Equal(big ? splat.bloodSize : splat.bigBloodSize, sprite.Size);

        splat.Setup(big, Color.White, height, -1);
        var full = big ? splat.bigBloodSize : splat.bloodSize;
        Assert.True(sprite.Size.X < full.X * 0.5f, $"size {sprite.Size} at the new set-up");
        var sizes = new List<System.Numerics.Vector2>();
        for (int i = 0; i < 20; i++)
        {
            _rt.Tick(Frame);
            sizes.Add(sprite.Size);
        }
        // At least one frame must show a size between nothing and full, or a splat that jumped
        // straight to full size would pass.
        Assert.Contains(sizes, s => s.X > full.X * 0.001f * 1.5f && s.X < full.X);
        // From the eleventh tick, 0.55 s after set-up, the size must equal the full one exactly.
        Assert.All(sizes.Skip(10), s => Assert.Equal(full, s));
        for (int i = 1; i < sizes.Count; i++) Assert.True(sizes[i].X >= sizes[i - 1].X);
    }
}

public sealed class SmallEffectTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Stone_chips_fly_and_all_come_back_and_the_oldest_gives_way_when_every_chip_flies()
    {
        var go = new GameObject("StoneChips");
        var chips = go.AddComponent<StoneParticleSystem>();
        _rt.Tick(Frame);
        Assert.Same(chips, StoneParticleSystem.instance);
        chips.Emit(3);
        Assert.Equal(3, chips.Flying);
        // 3 and 200 would make 203, but the count stops at 96: further chips take over ones
        // already flying. The 30 frames below give them 1.5 s to come back.
        chips.Emit(200);
        Assert.Equal(96, chips.Flying);
        for (int i = 0; i < 30; i++) _rt.Tick(Frame);
        Assert.Equal(0, chips.Flying);
    }

    [Fact]
    public void An_on_demand_timer_switches_off_only_after_it_is_started_and_a_restart_counts_afresh()
    {
        var go = new GameObject("Flame");
        var timer = go.AddComponent<SetInActiveAfterTimeOnDemand>();
        timer.secondsToWait = 0.5f;
        // A full second passes, twice the wait, to show that the timer does not run merely because
        // its object is on.
        for (int i = 0; i < 20; i++) _rt.Tick(Frame);
        Assert.True(go.ActiveSelf);
        timer.StartTimer();
        for (int i = 0; i < 6; i++) _rt.Tick(Frame);
        // Restarted after 0.3 s. Another 0.3 s makes 0.6 s since the first start, past the wait of
        // 0.5 s, yet the object must still be on; it goes off only within the next 0.3 s.
        timer.StartTimer();
        for (int i = 0; i < 6; i++) _rt.Tick(Frame);
        Assert.True(go.ActiveSelf);
        for (int i = 0; i < 6; i++) _rt.Tick(Frame);
        Assert.False(go.ActiveSelf);
    }

    [Theory]
    [InlineData(-19.99f, false)]
    [InlineData(-20.01f, true)]
    public void A_cloud_passing_its_left_mark_comes_round_at_its_right(float x, bool wraps)
    {
        var left = new GameObject("L").Transform;
        left.Position = new System.Numerics.Vector3(-20f, 0f, 0f);
        var right = new GameObject("R").Transform;
        right.Position = new System.Numerics.Vector3(20f, 0f, 0f);
        var go = new GameObject("Cloud");
        go.Transform.Position = new System.Numerics.Vector3(x, 3f, 5f);
        var cloud = go.AddComponent<Cloud>();
        cloud.left = left;
        cloud.right = right;
        // With no speed, only the wrap can move the cloud: -20.01 lies past the left mark and
        // lands on 20, while -19.99 stays put. Height and depth must survive the jump.
        cloud.minSpeed = cloud.maxSpeed = 0f;
        _rt.Tick(Frame);
        Assert.Equal(wraps ? 20f : x, go.Transform.Position.X, 3);
        Assert.Equal((3f, 5f), (go.Transform.Position.Y, go.Transform.Position.Z));
    }
}

[Collection(Brimvale.Tests.Game.BattleStaticsCollection.Name)]
public sealed class EffectsSpawnerTests
{
    [Fact]
    public void An_effect_is_spawned_on_screen_on_its_layer_and_nothing_is_taken_from_the_pool_for_a_point_off_screen()
    {
        using var b = new Brimvale.Tests.Game.BattleSceneFixture();
        b.Tick(2);
        var camera = b.Controller.GameCamera!;
        float x = camera.transform.Position.X;
        // Counts the active effects before the off-screen request, so an effect that was switched
        // on although null came back would still show in the second count.
        int before = GameObject.FindGameObjectsWithTag("Effect").Count(g => g.ActiveInHierarchy);
        Assert.Null(EffectsSpawner.SpawnEffect(Brimvale.Game.EffectNames.BarricadeDestroySmoke, 0f, new System.Numerics.Vector3(x + 500f, -3f, 0f), "Foreground"));
        Assert.Equal(before, GameObject.FindGameObjectsWithTag("Effect").Count(g => g.ActiveInHierarchy));
        var smoke = EffectsSpawner.SpawnEffect(Brimvale.Game.EffectNames.BarricadeDestroySmoke, 0f, new System.Numerics.Vector3(x, -3f, 0f), "Stage");
        Assert.NotNull(smoke);
        // Inactive children are included, since a part that is switched on later would otherwise
        // draw on the wrong layer unnoticed.
        Assert.All(smoke!.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.Equal(SortingLayers.Stage, r.SortingLayer));
        Assert.Equal(x, smoke.Transform.Position.X, 3);
    }
}
