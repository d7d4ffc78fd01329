using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Entities;

/// <summary>
/// A floating number for a hit or a heal, taken from the effect pool as "HealthTick": it flies off to one
/// side, falls under a fake gravity (heals only drift) and fades from 80 % of its life on. Its colour tells
/// the kind of hit and its size the amount. It never switches itself off: its template carries the timed
/// switch-off that gives it back to the pool.
/// </summary>
public class HealthTick : Component
{
    /// <summary>The look of a number.</summary>
    public enum DisplayType
    {
        NORMAL = 0,
        FIRE = 1,
        POISON = 2,
        CRIT = 3,
        HEALING = 4,
    }

    private static readonly Color Red = new(255, 0, 0);
    private static readonly Color Orange = new(255, 165, 0);

    /// <summary>Downward acceleration of a falling number, world units per second squared.</summary>
    private const float Gravity = 6f;

    /// <summary>The number.</summary>
    public TextRenderer? text;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    public Color healingColor = new(0, 255, 0);
    public Color poisionColor = new(0, 255, 0);
    public DisplayType displayType;
    public float initialUpSpeed = 6f;

    /// <summary>Font size of the smallest amounts.</summary>
    public float minSize = 25f;

    /// <summary>Font size of large amounts.</summary>
    public int maxSize = 40;

    /// <summary>Share of the 400 scale at which the size reaches <see cref="maxSize"/>.</summary>
    public float maxPercent = 0.5f;

    /// <summary>Seconds; fading starts at 80 % of it.</summary>
    public float lifeTime = 0.7f;

    /// <summary>Seconds since the number was set up.</summary>
    public float elapsedTime;

    /// <summary>World height of the text per point of font size.</summary>
    public float characterSize = 0.02f;

    [NonSerialized] private int _fontSize = 25;
    [NonSerialized] private Color _color = Red;
    [NonSerialized] private float _alpha = 1f;

    /// <summary>The font size in points; kept from the last set-up by an amount.</summary>
    public int FontSize => _fontSize;

    /// <summary>The colour of the current number, without its fading.</summary>
    public Color Color => _color;

    /// <summary>Opacity, 1 until the fading starts.</summary>
    public float Alpha => _alpha;

    /// <summary>The text shown.</summary>
    public string Text => text?.Text ?? "";

    /// <summary>Sets up a number from a text with a look by number (0 to 4, as <see cref="DisplayType"/>).</summary>
    /// <param name="direction">+1 or -1: the side the number drifts to.</param>
    /// <param name="isCrit">Accepted; the look comes from <paramref name="type"/>.</param>
    /// <param name="percentOfTotal">Accepted; the size comes from an amount.</param>
    public void init(int direction, Vector3 position, string message, int type, bool isCrit, float percentOfTotal)
    {
        velocity = new Vector3((1f + Random.Value * 1.5f) * direction * 0.8f, (initialUpSpeed + Random.Value) * 0.8f, 0f);
        transform.Position = position;
        elapsedTime = 0f;
        _alpha = 1f;
        if (text != null)
        {
            text.Text = message ?? "";
            text.SortingLayer = SortingLayers.Stage;
            text.SortingOrder = 1;
        }
        displayType = (DisplayType)type;
        switch (displayType)
        {
            case DisplayType.NORMAL:
            case DisplayType.CRIT:
                _color = Red;
                break;
            case DisplayType.FIRE:
                _color = Orange;
                break;
            case DisplayType.POISON:
                _color = poisionColor;
                break;
            case DisplayType.HEALING:
                _color = healingColor;
                velocity = new Vector3((0.2f + Random.Value * 1.5f) * direction * 0.5f, (initialUpSpeed + Random.Value) * 0.5f, 0f);
                if (text != null) text.Text = PlusText(text.Text);
                break;
        }
        ApplyColor();
    }

    /// <summary>Sets up a number from a text with a look.</summary>
    public void init(int direction, Vector3 position, string message, DisplayType type, bool isCrit, float percentOfTotal) =>
        init(direction, position, message, (int)type, isCrit, percentOfTotal);

    // PERF: every hit shows a number; the small ones (nearly all) are made once, not per hit.
    private static readonly string?[] SmallAmounts = new string?[1000];

    // PERF: every heal shows "+" and its amount; those texts are made once per text (a bounded number of them).
    [ThreadStatic] private static Brimvale.Engine.UI.DerivedTexts? _plusTexts;

    /// <summary>"+" followed by <paramref name="message"/>, the same string each time for the same message.</summary>
    internal static string PlusText(string message) => (_plusTexts ??= new Brimvale.Engine.UI.DerivedTexts(static m => "+" + m)).Get(message);

    /// <summary>The amount with thousands grouped in the player's culture; nothing for 0.</summary>
    internal static string AmountText(int amount)
    {
        if (amount is > 0 and < 1000) return SmallAmounts[amount] ??= amount.ToString(CultureInfo.InvariantCulture);
        return amount.ToString("#,###", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Sets up a number from an amount with a look by number: the amount with thousands grouped (nothing for
    /// 0), sized from 25 up to 40 at 200 and above.
    /// </summary>
    public void init(int direction, Vector3 position, int amount, int type, bool isCrit, float percentOfTotal)
    {
        init(direction, position, AmountText(amount), type, isCrit, percentOfTotal);
        float c = Mathf.Clamp01(amount / 400f);
        if (c > 0f) _fontSize = (int)Mathf.Lerp(minSize, maxSize, c / maxPercent);
        if (text != null) text.Size = _fontSize * characterSize;
    }

    /// <summary>Sets up a number from an amount with a look.</summary>
    public void init(int direction, Vector3 position, int amount, DisplayType type, bool isCrit, float percentOfTotal) =>
        init(direction, position, amount, (int)type, isCrit, percentOfTotal);

    /// <summary>Flies, falls and fades, while a window shows the battle.</summary>
    // PERF: every frame of every number on screen; no allocation. Nobody sees the numbers of a battle no window
    // shows: there it is left as it is, out of the frame walk until a window shows the battle (pooled, it stays out
    // in its next lives), its timed switch-off still giving it back to the pool.
    protected override void StepFrame()
    {
        if (!InShownRuntime)
        {
            RestUntilShown();
            return;
        }
        float dt = RuntimeClock.DeltaTime;
        elapsedTime += dt;
        if (elapsedTime >= 0.8f * lifeTime)
        {
            _alpha = Mathf.Lerp(_alpha, 0f, dt * 3f);
            ApplyColor();
        }
        switch (displayType)
        {
            case DisplayType.NORMAL:
            case DisplayType.FIRE:
            case DisplayType.POISON:
            case DisplayType.CRIT:
                velocity = (velocity + new Vector3(0f, -Gravity, 0f) * dt) * 0.98f;
                break;
            case DisplayType.HEALING:
                velocity *= 0.95f;
                break;
            default:
                return;
        }
        transform.Position += velocity * dt;
    }

    private void ApplyColor()
    {
        if (text != null) text.Color = _color.WithAlpha(_alpha * _color.A / 255f);
    }
}
