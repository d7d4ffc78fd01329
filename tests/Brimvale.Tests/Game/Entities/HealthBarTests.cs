/*
 * Checks the on-screen feedback around a unit: the bar's eased fill, tint and status icon, the
 * floating numbers, and the charge indicator. xUnit builds a new instance of the class for each
 * test case, so every case has its own seeded Runtime, which Dispose ends. Bars and numbers are
 * clones of loaded templates, while units and the indicator are put together in code. Time passes
 * for them through _rt.Tick, so a test that depends on time counts frames of one sixtieth of a
 * second.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Effects;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Entities;

public sealed class HealthBarTests : IDisposable
{
    private const float Frame = 1f / 60f;
    // shown, as the game's window shows its runtime: the numbers move only where they can be seen
    private readonly Runtime _rt = new(seed: 3) { IsShown = true };

    public void Dispose() => _rt.Dispose();

    private static HealthBar Bar() => GameObject.Instantiate(Resources.Load<GameObject>("HealthBarCanvas")!).GetComponent<HealthBar>()!;

    private static HealthTick Tick() => GameObject.Instantiate(Resources.Load<GameObject>("Effects/HealthTick")!).GetComponent<HealthTick>()!;

    private static Unit PlainUnit() => new GameObject("Unit").AddComponent<Unit>();

    [Fact]
    public void The_fill_eases_toward_the_ratio_by_a_clamped_factor_and_never_leaves_zero_to_one()
    {
        var bar = Bar();
        float full = bar.bar!.Size.X;
        // The fill starts full, so a tenth of the way to 0.5 gives 1 + (0.5 - 1) * 0.1 = 0.95.
        bar.SetBarAmount(0.5f, 0.1f);
        Assert.Equal(0.95f, bar.FillAmount, 5);
        Assert.Equal(full * 0.95f, bar.bar.Size.X, 4); // the drawn width follows the fill

        // A factor of 7 counts as 1 and lands exactly on 0.2; unclamped it would overshoot to 0.95
        // - 0.75 * 7 = -4.3.
        bar.SetBarAmount(0.2f, 7f);
        Assert.Equal(0.2f, bar.FillAmount, 5);
        bar.SetBarAmount(-0.5f, 1f); // overkill leaves health below 0
        Assert.Equal(0f, bar.FillAmount);
        // A ratio above 1 with a negative factor must not push the fill under its floor: 0 + 3 *
        // -1 would be -3.
        bar.SetBarAmount(3f, -1f);
        Assert.Equal(0f, bar.FillAmount);
    }

    [Theory]
    [InlineData(true, true, true, "slow")] // slowed and poisoned shows only the slow icon
    [InlineData(false, true, true, "burn")]
    [InlineData(false, false, true, "poison")]
    [InlineData(false, false, false, null)]
    public void The_status_icon_shows_slow_before_burn_before_poison_and_hides_without_any(bool slowed, bool burning, bool poisoned,
        string? expected)
    {
        _rt.Tick(Frame);
        var bar = Bar();
        var u = PlainUnit();
        u.hasBeenSlowed = slowed;
        if (burning) u.burnStartTime = Time.Now;
        if (poisoned) u.poisonPerPeriod = 3;

        bar.UpdateStatus(u);

        // The expected look is one of the bar's own objects, compared by identity below; null
        // stands for no status and must go with a disabled indicator.
        var look = expected switch { "slow" => bar.slow, "burn" => bar.burn, "poison" => bar.poison, _ => null };
        Assert.Same(look, bar.ShownStatus);
        Assert.Equal(look != null, bar.statusIndicator!.Enabled);
        if (look != null) Assert.Equal(look.color, bar.statusIndicator.Color);
    }

    [Fact]
    public void A_new_bar_starts_with_its_icon_hidden_and_tints_its_picture_without_compounding()
    {
        var bar = Bar();
        Assert.False(bar.statusIndicator!.Enabled);
        bar.BarSprite = bar.goodBar;
        // The tint multiplies the picture's own colour, so pure red keeps R and alpha and zeroes G
        // and B.
        bar.BarColor = new Color(255, 0, 0);
        bar.BarColor = new Color(255, 0, 0);
        Assert.Equal(new Color(bar.goodBar.color.R, 0, 0, bar.goodBar.color.A), bar.bar!.Color);
        // White is the step that exposes compounding: had the red been multiplied into the current
        // colour, green and blue would stay 0 here instead of returning to the picture's values.
        bar.BarColor = Color.White;
        Assert.Equal(bar.goodBar.color, bar.bar.Color);
    }

    /// <summary>
    /// The size climbs from 25 at an amount of 1 through 32 at 100 to 40 at 200, and stays 40 for
    /// 999 and 1500.
    /// </summary>
    [Theory]
    [InlineData(1500, "en-US", "1,500", 40)]
    [InlineData(1500, "de-DE", "1.500", 40)] // the culture's group separator
    [InlineData(100, "en-US", "100", 32)]
    [InlineData(200, "en-US", "200", 40)]
    [InlineData(1, "en-US", "1", 25)]
    [InlineData(999, "de-DE", "999", 40)] // below a thousand no separator in any culture
    public void A_number_from_an_amount_groups_its_thousands_and_grows_with_the_amount(int amount, string culture, string text, int size)
    {
        // The current culture outlives the test on its thread, so it is put back in the finally
        // block even when an assertion throws.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var t = Tick();
            t.init(1, Vector3.Zero, amount, HealthTick.DisplayType.NORMAL, false, 0.1f);
            Assert.Equal(text, t.Text);
            Assert.Equal(size, t.FontSize);
            // The drawn text is scaled by characterSize, so the font size alone does not give the
            // size on screen.
            Assert.Equal(size * t.characterSize, t.text!.Size, 5);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_zero_hit_shows_nothing_and_keeps_the_size_of_the_last_number()
    {
        var t = Tick();
        // 300 brings the size to 40. An amount of 1 gives only 25, so a zero hit that still set
        // the size would be noticed below.
        t.init(1, Vector3.Zero, 300, HealthTick.DisplayType.NORMAL, false, 1f);
        t.init(1, Vector3.Zero, 0, HealthTick.DisplayType.NORMAL, false, 0f);
        Assert.Equal("", t.Text);
        Assert.Equal(40, t.FontSize);
        t.init(1, Vector3.Zero, "Blocked", HealthTick.DisplayType.CRIT, false, 0f);
        Assert.Equal(40, t.FontSize); // a text leaves the size alone
    }

    [Theory]
    [InlineData(HealthTick.DisplayType.NORMAL, 255, 0, 0)]
    [InlineData(HealthTick.DisplayType.CRIT, 255, 0, 0)]
    [InlineData(HealthTick.DisplayType.FIRE, 255, 165, 0)]
    [InlineData(HealthTick.DisplayType.POISON, 0, 255, 0)]
    public void Each_look_has_its_colour_and_damage_numbers_fly_to_their_side_and_fall(HealthTick.DisplayType look, byte r, byte g, byte b)
    {
        var t = Tick();
        t.init(-1, Vector3.Zero, 30, look, false, 0.1f);
        Assert.Equal(new Color(r, g, b), t.Color);
        Assert.Equal(new Color(r, g, b), t.text!.Color);
        // The first argument of init picks the side: -1 makes the horizontal speed negative.
        // Speeds are checked as ranges, so the exact start within them is left open.
        Assert.InRange(t.velocity.X, -2.0f, -0.8f);
        Assert.InRange(t.velocity.Y, 4.8f, 5.6f);

        // Sixty frames make one second, enough for an upward start of 4.8 to 5.6 to turn into a
        // fall.
        for (int i = 0; i < 60; i++) _rt.Tick(Frame);
        Assert.True(t.transform.Position.X < 0f);
        Assert.True(t.velocity.Y < 0f); // falling by now
    }

    [Fact]
    public void In_a_battle_no_window_shows_a_number_stays_put_and_still_goes_back_to_the_pool_on_time()
    {
        _rt.IsShown = false;
        var t = Tick();
        t.init(-1, Vector3.Zero, 30, HealthTick.DisplayType.NORMAL, false, 0.1f);
        // The wait is read from the template's timer instead of being written here, so the test
        // follows a changed lifetime.
        float wait = t.GetComponent<SetInActiveAfterTime>()!.secondsToWait;
        var v = t.velocity;
        for (int i = 0; i < 10; i++) _rt.Tick(Frame);
        Assert.Equal(Vector3.Zero, t.transform.Position);
        Assert.Equal(v, t.velocity);
        Assert.True(t.gameObject.ActiveSelf);
        // Rounds the wait up to whole frames and adds two spare ones, on top of the ten already
        // run. The switch-off must therefore work although position and velocity stand still.
        for (int i = 0; i < (int)MathF.Ceiling(wait / Frame) + 2; i++) _rt.Tick(Frame);
        Assert.False(t.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_heal_shows_a_plus_in_the_healing_colour_and_drifts_slower_without_falling()
    {
        var heal = Tick();
        // Set before init, which takes the number's colour from this field for the HEALING look.
        heal.healingColor = new Color(10, 200, 30);
        heal.init(1, Vector3.Zero, 40, HealthTick.DisplayType.HEALING, false, 0.25f);
        Assert.Equal("+40", heal.Text);
        Assert.Equal(heal.healingColor, heal.Color);
        Assert.InRange(heal.velocity.X, 0.1f, 0.85f);
        Assert.InRange(heal.velocity.Y, 3f, 3.5f);

        float vy = heal.velocity.Y;
        _rt.Tick(Frame);
        // One frame keeps 95 percent of the rise, so 3 becomes 2.85. Shrinking by a factor nears
        // zero without crossing it, which is why the speed is still positive a second later.
        Assert.Equal(vy * 0.95f, heal.velocity.Y, 4);
        for (int i = 0; i < 60; i++) _rt.Tick(Frame);
        Assert.True(heal.velocity.Y > 0f);
    }

    [Fact]
    public void A_number_starts_fading_at_eighty_percent_of_its_life_and_never_quite_vanishes()
    {
        var t = Tick();
        t.gameObject.SetActive(false); // restarts its switch-off timer with a longer wait
        // The longer wait keeps the number active through the more than ten seconds of frames
        // below; on its normal timer it would switch off before the end of the fade could be seen.
        t.GetComponent<SetInActiveAfterTime>()!.secondsToWait = 100f;
        t.gameObject.SetActive(true);
        // The loop below stops one frame short of 0.56, which is 80 percent of a 0.7 second life.
        // At 60 frames a second that is after 33 frames, at 0.55; the 1e-4 absorbs rounding in the
        // summed time. Two more frames reach about 0.583, past the start of the fade.
        t.init(1, Vector3.Zero, 30, HealthTick.DisplayType.NORMAL, false, 0.1f);
        while (t.elapsedTime + Frame < 0.56f - 1e-4f) _rt.Tick(Frame);
        Assert.Equal(1f, t.Alpha);
        _rt.Tick(Frame);
        _rt.Tick(Frame);
        Assert.True(t.Alpha < 1f);

        for (int i = 0; i < 600; i++) _rt.Tick(Frame);
        Assert.True(t.Alpha > 0f);
    }

    [Fact]
    public void A_pooled_number_switches_itself_off_after_its_life_so_the_pool_can_hand_it_out_again()
    {
        var pool = new Brimvale.Game.ObjectPool(Resources.Load<GameObject>("Effects/HealthTick")!, 0);
        var first = pool.Get();
        // The literal 0 converts to whichever DisplayType member has the value 0; the look does
        // not matter here.
        first.GetComponent<HealthTick>()!.init(1, Vector3.Zero, 5, 0, false, 0f);
        // Half a second in, the first number is still active, so the pool has to hand out a
        // different object.
        for (int i = 0; i < 30; i++) _rt.Tick(Frame);
        Assert.NotSame(first, pool.Get());

        // This brings the total to 90 frames, one and a half seconds, by which time the first
        // number has switched itself off and is the one handed out again.
        for (int i = 0; i < 60; i++) _rt.Tick(Frame);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, pool.Get());
    }

    [Fact]
    public void The_charge_indicator_stays_hidden_without_a_charge_and_fills_and_quickens_with_charges()
    {
        var u = PlainUnit();
        var go = new GameObject("Indicator");
        go.Transform.SetParent(u.transform);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(go.Transform);
        var fill = panel.AddComponent<SpriteRenderer>();
        fill.Size = new Vector2(2f, 0.2f);
        // The object stays off while the indicator gets its panel, bar and animator, so that it
        // comes on fully wired.
        go.SetActive(false);
        var indicator = go.AddComponent<Brimvale.ChargeIndicator>();
        indicator.panel = panel;
        indicator.bar = fill;
        var pulse = go.AddComponent<Brimvale.Engine.UI.UiAnimator>();
        go.SetActive(true);
        Assert.False(panel.ActiveSelf);

        // The charge sits on the unit, the indicator's parent, and its changes must reach the
        // indicator without a tick in between.
        var charge = u.gameObject.AddComponent<GalvanicCharge>();
        charge.ResetCharge();
        Assert.False(panel.ActiveSelf); // a charge component with no charge

        // Twelve additions stop at the cap of 10, which is a full bar: fill 1, the whole width of
        // 2, and pulse speed 6.
        for (int i = 0; i < 12; i++) charge.AddCharge();
        Assert.Equal(10, charge.GetCharge());
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, indicator.FillAmount);
        Assert.Equal(2f, fill.Size.X, 5);
        Assert.Equal(6f, pulse.Speed, 5);

        charge.ResetCharge();
        charge.AddCharge();
        // One charge of ten draws 2 * 1 / 10 = 0.2. Both speeds checked here fit 1 + 0.5 per
        // charge: 1.5 for one and 6 for ten.
        Assert.Equal(0.2f, fill.Size.X, 5);
        Assert.Equal(1.5f, pulse.Speed, 5);
    }
}
