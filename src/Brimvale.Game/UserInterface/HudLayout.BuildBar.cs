/*
 * Lays out the row of build cards and wires it to a Hud. BuildBuildBar makes one slot per index
 * and puts two overlapping things in it: the padlock plate from LockedSlot, which is left on, and
 * the card from BuildCard, which ends switched off. Both go into Hud arrays under the slot's
 * index, so the index ties plate, card and unit kind together. A tap on a card returns to the Hud
 * with that index, while a cancel goes to the card's own HudUnitButton.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities;
using Brimvale.Game.UI;
using static Brimvale.UserInterface.HudWidgets;

namespace Brimvale.UserInterface;

// The build bar: six cards along the bottom, one per buildable kind, each with its kind's icon on a disc
// of its colour, the price, a red queue badge, a cancel button and a clock-wise veil over the disc that
// uncovers it as the head unit trains. A slot the level does not offer shows a padlock.
public static partial class HudLayout
{
    /// <summary>Size of one build card.</summary>
    public static readonly Vector2 CardSize = new(118f, 134f);

    private const float CardGap = 18f;
    /// <summary>
    /// The spells toggle in another part of this class sizes its disc, ring and icon from this too,
    /// so a change here alters both.
    /// </summary>
    private const float DiscSize = 78f;

    private static void BuildBuildBar(Hud hud, Transform parent)
    {
        // There is one gap fewer than there are cards: six cards give 6 * 118 + 5 * 18 = 798, and
        // the last slot starts at 5 * 136 = 680 and ends at the same 798.
        float width = Hud.BuildButtonCount * CardSize.X + (Hud.BuildButtonCount - 1) * CardGap;
        var bar = Box(parent, "BuildBar", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(width, CardSize.Y));
        hud.leftHudPanel = bar.gameObject;
        for (int i = 0; i < Hud.BuildButtonCount; i++)
        {
            var slot = Box(bar.transform, "Slot" + i, new Vector2(0f, 0f), new Vector2(i * (CardSize.X + CardGap), 0f), CardSize);
            // The Hud's two arrays must already exist with room for BuildButtonCount entries,
            // since they are only filled here.
            hud.lockedSlots[i] = LockedSlot(slot.transform);
            hud.unitBuildButtons[i] = BuildCard(hud, slot.transform, i);
        }
    }

    private static GameObject LockedSlot(Transform slot)
    {
        // The plate takes the pointer itself, so a tap on a locked slot does not fall through to
        // what lies behind it.
        var card = Fill(slot, "Locked", Image.RoundRectShape, new Color(16, 22, 34, 150), catchesPointer: true);
        card.CornerRadius = 20f;
        var inner = Fill(card.transform, "Inner", Image.RoundRectShape, new Color(255, 255, 255, 10), inset: 3f);
        // The outer radius of 20 less the inset of 3, which keeps the two corners concentric.
        inner.CornerRadius = 17f;
        Picture(card.transform, "Lock", "icon:lock", HudPalette.Lock, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(44f, 44f));
        return card.gameObject;
    }

    private static Button BuildCard(Hud hud, Transform slot, int index)
    {
        var type = Hud.BuildButtonType(index);
        var accent = HudPalette.Accent(type);
        var button = Raised(slot, "Build" + type, HudPalette.CardFace, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize, 20f, out var face);
        var card = button.gameObject;
        var unit = card.AddComponent<HudUnitButton>();
        unit.unitType = type;
        unit.face = face;
        // the haste pulse: copies of the card in a bright gold, shifted around it
        var glow = card.AddComponent<Outline>();
        glow.EffectColor = HudPalette.HasteGlow;
        glow.Enabled = false;
        unit.pulseRate = 6f;
        unit.pulseDistance = 3f;

        var faceT = face.transform;
        unit.disc = Picture(faceT, "Disc", Image.CircleShape, accent, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(DiscSize, DiscSize));
        unit.icon = Picture(unit.disc.transform, "Icon", HudPalette.Icon(type), HudPalette.Text, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(DiscSize * 0.64f, DiscSize * 0.64f));
        var timer = Picture(faceT, "BuildTimer", Image.CircleShape, HudPalette.TimerVeil, new Vector2(0.5f, 1f), new Vector2(0f, -8f),
            new Vector2(DiscSize + 2f, DiscSize + 2f));
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.FillClockwise = true;
        unit.buildTimer = timer;

        Picture(faceT, "Coin", "icon:gold", HudPalette.Gold, new Vector2(0.5f, 0f), new Vector2(-30f, 24f), new Vector2(24f, 24f),
            new Vector2(0.5f, 0.5f));
        // The coin is 24 wide and centred at -30, so it ends at -18; the left-pivoted price starts
        // at -16 and grows rightwards without touching it.
        unit.cost = Label(faceT, "Cost", "", 25, HudPalette.Gold, TextAnchor.MiddleLeft, new Vector2(0.5f, 0f), new Vector2(-16f, 24f),
            new Vector2(80f, 30f), new Vector2(0f, 0.5f));

        // Badge and cancel button hang on the card, not its face, and overhang its top corners:
        // the badge by 38 / 2 - 11 = 8, the cancel button by 36 / 2 - 11 = 7.
        var badgeRim = Picture(card.Transform, "QueueBadge", Image.CircleShape, HudPalette.Text, new Vector2(1f, 1f), new Vector2(-11f, -11f),
            new Vector2(38f, 38f), new Vector2(0.5f, 0.5f));
        var badge = Fill(badgeRim.transform, "Badge", Image.CircleShape, HudPalette.Badge, inset: 3f);
        unit.queueCount = Label(badge.transform, "Count", "", 21, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f),
            new Vector2(0f, 1f), new Vector2(36f, 30f), edged: false);
        unit.queueBadge = badgeRim.gameObject;

        var cancel = Round(card.Transform, "Cancel", "icon:close", HudPalette.Cancel, new Vector2(0f, 1f), new Vector2(11f, -11f), 36f, 0.42f,
            new Vector2(0.5f, 0.5f));
        cancel.OnClick.AddListener(unit.CancelButton);
        unit.cancelButton = cancel;

        // The lambda captures this method's parameter, so each card keeps its own index; written
        // inside the caller's for loop over i, all cards would share the loop's final value.
        button.OnClick.AddListener(() => hud.BuildButtonTapped(index));
        // Shown by the display once the level says which kinds it offers.
        badgeRim.gameObject.SetActive(false);
        // These parts are switched off one by one, so that turning the card on does not also bring
        // up its badge, veil and cancel button.
        timer.gameObject.SetActive(false);
        cancel.gameObject.SetActive(false);
        card.SetActive(false);
        return button;
    }
}
