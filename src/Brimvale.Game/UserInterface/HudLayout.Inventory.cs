using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.UI;
using static Brimvale.UserInterface.HudWidgets;

namespace Brimvale.UserInterface;

// The spell bar: a spells card at the bottom left, beside the build bar, that opens a strip above it with
// one panel per store front holding the cards of the spells the player holds, and the shop button after
// them. A spell card has the spell's picture on a disc of its colour, its name, a gold count badge, a
// clock-wise cooldown veil over the disc and a glowing rim while its spell is active.
public static partial class HudLayout
{
    /// <summary>Size of one spell card.</summary>
    public static readonly Vector2 SpellCardSize = new(100f, 118f);

    private const float SpellDisc = 62f;
    private const float SpellPanelHeight = 154f;
    private const float SpellPadding = 10f;

    private static readonly Color SpellsAccent = Color.FromHex("#8e55c9");
    private static readonly Color ActiveRim = Color.FromHex("#ffe066");

    private static void BuildInventoryBar(Hud hud, Transform parent)
    {
        var root = Box(parent, "Inventory", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        hud.inventoryHud = root.gameObject;
        var bar = root.gameObject.AddComponent<HudInventory>();
        bar.cardWidth = SpellCardSize.X;
        bar.cardGap = 10f;
        bar.panelPadding = SpellPadding;
        bar.panelGap = 12f;

        bar.toggle = SpellsToggle(root.transform);
        bar.toggle.OnValueChanged.AddListener(_ => bar.OnToggle());

        var strip = Box(root.transform, "Strip", new Vector2(0f, 0f), new Vector2(Margin, 12f + CardSize.Y + 12f),
            new Vector2(900f, SpellPanelHeight));
        strip.gameObject.AddComponent<CanvasGroup>();

        bar.wardenItemsPanel = FrontPanel(strip.transform, "WardenItems", "Warden", out var wardenBody);
        bar.emptyHint = EmptyHint(wardenBody, "No spells held");
        SpellCard(wardenBody);
        bar.riftItemsPanel = FrontPanel(strip.transform, "RiftItems", "Rift", out var riftBody);
        bar.riftEmptyHint = EmptyHint(riftBody, "No spells to cast");
        SpellCard(riftBody);
        bar.riftStuff = [bar.riftItemsPanel];

        var shop = Round(strip.transform, "ShopButton", "icon:gem", HudPalette.Neutral, new Vector2(0f, 0.5f), new Vector2(300f, 0f), 66f, 0.5f,
            new Vector2(0.5f, 0.5f));
        shop.OnClick.AddListener(static () =>
        {
            var gc = GameController.Instance;
            if (Exists.Alive(gc)) gc!.OpenShop();
        });
        bar.shopButton = shop.GetComponent<RectTransform>();
        bar.shopButtonAnimator = BlinkAnimator(shop.gameObject);

        bar.animator = InventoryAnimator(root.gameObject);
        strip.gameObject.SetActive(false);
    }

    // The card that opens the bar: a build-bar card with the spell star on a purple disc and a gold ring while open.
    private static Toggle SpellsToggle(Transform parent)
    {
        // the raised card of the build bar, taking the tap as a toggle rather than a button
        var lip = Picture(parent, "SpellsToggle", Image.RoundRectShape, Shade(HudPalette.CardFace, 0.55f), new Vector2(0f, 0f),
            new Vector2(Margin, 12f), CardSize, new Vector2(0f, 0f), catchesPointer: true);
        lip.CornerRadius = 20f;
        var face = Fill(lip.transform, "Face", Image.RoundRectShape, HudPalette.CardFace, bottom: LipHeight);
        face.CornerRadius = 20f;
        var shine = Fill(face.transform, "Shine", Image.RoundRectShape, HudPalette.CardShine, inset: 3f);
        shine.RectTransform.AnchorMin = new Vector2(0f, 0.55f);
        shine.CornerRadius = 17f;
        var faceT = face.transform;
        var ring = Picture(faceT, "Open", Image.CircleShape, ActiveRim, new Vector2(0.5f, 1f), new Vector2(0f, -4f),
            new Vector2(DiscSize + 8f, DiscSize + 8f));
        var disc = Picture(faceT, "Disc", Image.CircleShape, SpellsAccent, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(DiscSize, DiscSize));
        Picture(disc.transform, "Icon", "icon:spell", HudPalette.Text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DiscSize * 0.62f, DiscSize * 0.62f));
        Label(faceT, "Label", Localized("Spells"), 22, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 24f),
            new Vector2(CardSize.X - 8f, 30f), new Vector2(0.5f, 0.5f));
        var toggle = lip.gameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = ring;
        return toggle;
    }

    private static GameObject FrontPanel(Transform strip, string name, string front, out Transform body)
    {
        var panel = Panel(strip, name, HudPalette.Panel, new Vector2(0f, 0f), Vector2.Zero, new Vector2(250f, SpellPanelHeight), 22f,
            new Vector2(0f, 0f));
        body = panel.transform.Find("Body")!;
        Label(body, "Front", Localized(front).ToUpperInvariant(), 14, HudPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(0f, 1f),
            new Vector2(SpellPadding + 2f, -3f), new Vector2(200f, 22f), new Vector2(0f, 1f), edged: false);
        return panel.gameObject;
    }

    private static GameObject EmptyHint(Transform body, string term) =>
        Label(body, "NoSpells", Localized(term), 19, HudPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f),
            new Vector2(230f, 40f), bold: false).transform.Parent!.GameObject;

    // The template card of a panel; the bar copies it once per item of the panel's front.
    private static void SpellCard(Transform body)
    {
        var button = Raised(body, "CardTemplate", HudPalette.CardFace, new Vector2(0f, 0f), new Vector2(SpellPadding, 8f), SpellCardSize, 18f,
            out var face, new Vector2(0f, 0f));
        var go = button.gameObject;
        var card = go.AddComponent<InventoryCard>();
        card.face = face;

        var rim = Fill(go.Transform, "Activated", Image.RoundRectShape, ActiveRim, inset: -4f);
        rim.CornerRadius = 21f;
        rim.transform.SetSiblingIndex(0); // over the lip, under the face: a rim round the card
        card.activated = rim.gameObject;

        var faceT = face.transform;
        card.disc = Picture(faceT, "Disc", Image.CircleShape, SpellsAccent, new Vector2(0.5f, 1f), new Vector2(0f, -7f),
            new Vector2(SpellDisc, SpellDisc));
        card.picture = Picture(card.disc.transform, "Picture", "icon:spell", HudPalette.Text, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(SpellDisc * 0.68f, SpellDisc * 0.68f));
        var veil = Picture(faceT, "Cooldown", Image.CircleShape, HudPalette.TimerVeil, new Vector2(0.5f, 1f), new Vector2(0f, -6f),
            new Vector2(SpellDisc + 2f, SpellDisc + 2f));
        veil.FillMethod = FillMethod.Radial360;
        veil.FillOrigin = 2;
        veil.FillClockwise = true;
        veil.FillAmount = 0f;
        card.cooldownImage = veil;
        card.title = Label(faceT, "Title", "", 17, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 20f),
            new Vector2(SpellCardSize.X - 6f, 24f), new Vector2(0.5f, 0.5f));

        var badgeRim = Picture(go.Transform, "CountBadge", Image.CircleShape, HudPalette.Gold, new Vector2(1f, 1f), new Vector2(-9f, -9f),
            new Vector2(36f, 36f), new Vector2(0.5f, 0.5f));
        var badge = Fill(badgeRim.transform, "Badge", Image.CircleShape, HudPalette.CardLip, inset: 3f);
        card.count = Label(badge.transform, "Count", "", 19, HudPalette.Gold, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f),
            new Vector2(0f, 1f), new Vector2(34f, 28f), edged: false);

        card.animator = CardAnimator(go);
        rim.Alpha = 0f;
    }

    // "IsVisible" slides the strip up into view and fades it in, or fades it out and switches it off (so its
    // cards take no taps while hidden). Real time: the bar may be opened before the fight starts.
    private static UiAnimator InventoryAnimator(GameObject root)
    {
        const string visible = "IsVisible";
        var c = new UiAnimatorController { DefaultState = "Closed" };
        c.AddParameter(visible, UiAnimatorParameterType.Bool);
        var shown = c.AddState("Visible", 0.16f);
        shown.Tracks.Add(new UiAnimatorTrack { Path = "Strip", Property = UiAnimatorProperty.Active, Keys = { new(0f, 1f) } });
        shown.Tracks.Add(new UiAnimatorTrack { Path = "Strip", Property = UiAnimatorProperty.Alpha, Keys = { new(0f, 0f), new(0.16f, 1f) } });
        float y = 12f + CardSize.Y + 12f;
        shown.Tracks.Add(new UiAnimatorTrack { Path = "Strip", Property = UiAnimatorProperty.PositionY, Keys = { new(0f, y - 24f), new(0.16f, y) } });
        var hidden = c.AddState("Hidden", 0.1f);
        hidden.Tracks.Add(new UiAnimatorTrack { Path = "Strip", Property = UiAnimatorProperty.Alpha, Keys = { new(0f, 1f), new(0.1f, 0f) } });
        hidden.Tracks.Add(new UiAnimatorTrack { Path = "Strip", Property = UiAnimatorProperty.Active, Keys = { new(0f, 1f), new(0.1f, 0f) } });
        var closed = c.AddState("Closed", 0.1f);
        closed.Tracks.Add(new UiAnimatorTrack { Path = "Strip", Property = UiAnimatorProperty.Active, Keys = { new(0f, 0f) } });
        c.AddTransition(UiAnimatorTransition.AnyState, "Visible", new UiAnimatorCondition(visible, UiAnimatorConditionMode.If));
        // only an open bar fades out; a bar closed from the start stays off
        c.AddTransition("Visible", "Hidden", new UiAnimatorCondition(visible, UiAnimatorConditionMode.IfNot));
        var animator = root.AddComponent<UiAnimator>();
        animator.UseUnscaledTime = true;
        animator.Controller = c;
        return animator;
    }

    // While the card's spell is active its rim glows and breathes; otherwise the rim is clear.
    private static UiAnimator CardAnimator(GameObject card)
    {
        var c = new UiAnimatorController { DefaultState = "Idle" };
        c.AddParameter(InventoryCard.IsActivatedParameter, UiAnimatorParameterType.Bool);
        var idle = c.AddState("Idle", 0.2f);
        idle.Tracks.Add(new UiAnimatorTrack { Path = "Activated", Property = UiAnimatorProperty.Alpha, Keys = { new(0f, 0.9f), new(0.2f, 0f) } });
        var active = c.AddState("Activated", 1.2f, loop: true);
        active.Tracks.Add(new UiAnimatorTrack
        {
            Path = "Activated", Property = UiAnimatorProperty.Alpha, Keys = { new(0f, 0.95f), new(0.6f, 0.45f), new(1.2f, 0.95f) },
        });
        c.AddTransition(UiAnimatorTransition.AnyState, "Activated", new UiAnimatorCondition(InventoryCard.IsActivatedParameter, UiAnimatorConditionMode.If));
        c.AddTransition(UiAnimatorTransition.AnyState, "Idle", new UiAnimatorCondition(InventoryCard.IsActivatedParameter, UiAnimatorConditionMode.IfNot));
        var animator = card.AddComponent<UiAnimator>();
        animator.Controller = c;
        return animator;
    }

    // A short bounce and flash of the shop button when the player has run out of a tapped spell.
    private static UiAnimator BlinkAnimator(GameObject button)
    {
        var c = new UiAnimatorController { DefaultState = "Idle" };
        c.AddParameter("Blink", UiAnimatorParameterType.Trigger);
        c.AddState("Idle", 1f, loop: true);
        var blink = c.AddState("Blink", 0.9f);
        blink.Tracks.Add(new UiAnimatorTrack
        {
            Property = UiAnimatorProperty.Scale,
            Keys = { new(0f, 1f), new(0.1f, 1.3f), new(0.25f, 0.95f), new(0.4f, 1.2f), new(0.55f, 0.97f), new(0.7f, 1.1f), new(0.9f, 1f) },
        });
        c.AddTransition(UiAnimatorTransition.AnyState, "Blink", new UiAnimatorCondition("Blink", UiAnimatorConditionMode.If)).CanTransitionToSelf = true;
        c.AddTransition("Blink", "Idle").HasExitTime = true;
        var animator = button.AddComponent<UiAnimator>();
        animator.UseUnscaledTime = true;
        animator.Controller = c;
        return animator;
    }
}
