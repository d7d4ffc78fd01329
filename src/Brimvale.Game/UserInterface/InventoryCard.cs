using System.Globalization;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.UserInterface;

/// <summary>
/// One card of the battle's spell bar: the item's picture, name and shown count, and the spell it cast last.
/// While that spell is active its cooldown veil covers the picture and shrinks as the active time runs
/// down; the card casts again only once it has run out.
/// </summary>
public class InventoryCard : Component
{
    /// <summary>Animator parameter: whether a live spell is attached.</summary>
    public const string IsActivatedParameter = "IsActivated";

    /// <summary>Shown once the card has cast a spell.</summary>
    public GameObject? activated;

    /// <summary>The cooldown veil: its fill is the share of the spell's active time still to run.</summary>
    public Image? cooldownImage;

    /// <summary>The spell this card cast last, or none.</summary>
    [NonSerialized] public Spell? spell;

    /// <summary>The card's own animator, told whether a live spell is attached.</summary>
    public UiAnimator? animator;

    /// <summary>The item this card casts.</summary>
    public Item item;

    /// <summary>The item's picture, the disc behind it, its name and its shown count.</summary>
    public Image? picture;
    public Image? disc;
    public Text? title;
    public Text? count;

    /// <summary>The card face, greyed with the disc and picture while a tap could not cast.</summary>
    public Image? face;

    [NonSerialized] private int _shownCount = int.MinValue;
    [NonSerialized] private bool _wasActivated;
    [NonSerialized] private int _shownAvailability = -1;
    [NonSerialized] private Color _accent;
    [NonSerialized] private Color _faceColor;

    /// <summary>Whether the card shows that a tap could cast now (not greyed).</summary>
    public bool ShowsAvailable => _shownAvailability != 0;

    /// <summary>The count last written, or <see cref="int.MinValue"/> before the first.</summary>
    public int ShownCount => _shownCount;

    protected override void OnFirstStep()
    {
        if (activated != null && spell == null) activated.SetActive(false);
        animator ??= GetComponent<UiAnimator>();
    }

    protected override void OnSwitchedOn()
    {
        if (cooldownImage != null && GetAttachedSpell() == null) cooldownImage.FillAmount = 0f;
    }

    protected override void StepFrame()
    {
        var live = GetAttachedSpell();
        bool on = live != null;
        if (on != _wasActivated)
        {
            _wasActivated = on;
            if (animator != null) animator.SetBool(IsActivatedParameter, on);
        }
        if (cooldownImage == null) return;
        float fill = on ? live!.GetCooldownRatioRemaining() : 0f;
        if (cooldownImage.FillAmount != fill) cooldownImage.FillAmount = fill;
    }

    /// <summary>Whether the card may cast: no live spell attached, or its active time has run out.</summary>
    public bool CanCast()
    {
        var s = GetAttachedSpell();
        return s == null || s.GetCooldownRatioRemaining() <= 0f;
    }

    /// <summary>Remembers the spell the card cast and shows <see cref="activated"/>.</summary>
    public void AttachSpell(Spell s)
    {
        spell = s;
        if (activated != null) activated.SetActive(true);
        if (cooldownImage != null) cooldownImage.FillAmount = s.GetCooldownRatioRemaining();
    }

    /// <summary>The attached spell while it and its object still exist; none otherwise.</summary>
    public Spell? GetAttachedSpell()
    {
        var s = spell;
        if (s == null) return null;
        if (s.IsDestroyed || s.gameObject.IsDestroyed)
        {
            spell = null;
            return null;
        }
        return s;
    }

    /// <summary>Writes the shown count, only when it changed.</summary>
    public void ShowCount(int n)
    {
        if (n == _shownCount) return;
        _shownCount = n;
        if (count != null) count.Content = n.ToString(CultureInfo.InvariantCulture);
    }

    public void SetPicture(string shape)
    {
        if (picture != null) picture.Shape = shape;
    }

    public void SetTitle(string text)
    {
        if (title != null) title.Content = text;
    }

    public void SetAccent(Color color)
    {
        _accent = color;
        if (disc != null) disc.Color = color;
    }

    /// <summary>Greys the card while a tap could not cast (none held, or the army lacks what the spell needs); only a change touches the look.</summary>
    public void ShowAvailable(bool available)
    {
        int state = available ? 1 : 0;
        if (state == _shownAvailability) return;
        if (_shownAvailability < 0 && face != null) _faceColor = face.Color;
        _shownAvailability = state;
        if (disc != null) disc.Color = available ? _accent : HudPalette.Greyed;
        if (picture != null) picture.Color = available ? HudPalette.Text : HudPalette.GreyedIcon;
        if (face != null) face.Color = available ? _faceColor : HudPalette.CardFaceGreyed;
        if (title != null) title.Color = available ? HudPalette.Text : HudPalette.TextDim;
    }
}
