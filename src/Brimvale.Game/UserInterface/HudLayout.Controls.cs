using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities;
using Brimvale.Game.UI;
using static Brimvale.UserInterface.HudWidgets;

namespace Brimvale.UserInterface;

// The direct-control panels: a joystick in the bottom-left corner and the two action buttons in the
// bottom-right one, each with the key that does the same written on it, and the kind's special keys above.
public static partial class HudLayout
{
    private const float JoystickReach = 56f, JoystickBase = 150f, JoystickKnob = 70f;
    private const float JoystickBottom = 150f;
    private const float PrimaryDiameter = 116f, SecondaryDiameter = 90f;

    private static readonly Color JoystickBacking = new(16, 22, 34, 150);
    private static readonly Color JoystickRim = new(255, 255, 255, 70);
    private static readonly Color KnobFace = new(236, 240, 248, 225);
    private static readonly Color CooldownVeil = new(10, 12, 20, 180);
    private static readonly Color KeyPill = new(10, 14, 22, 215);

    /// <summary>A kind's panel: what its two buttons show and the special keys listed above them.</summary>
    private readonly record struct PanelLook(string PrimaryIcon, string PrimaryKey, string SecondaryIcon, string SecondaryKey,
        (string Key, string Term)[] Specials);

    private static PanelLook LookOf(Unit.Type type) => type switch
    {
        // a miner's big button (its attack button) mines and its small one swings at enemies
        Unit.Type.MINER => new("icon:pickaxe", "Space", "icon:sword", "Q", []),
        Unit.Type.PIKEHOLT => new("icon:spearshield", "Space", "icon:shield", "Q", [("F", "Throw spear"), ("G", "Head-butt")]),
        Unit.Type.ARCHER => new("icon:bow", "Space", "icon:shield", "Q", []),
        Unit.Type.SORCELUS => new("icon:staff", "Space", "icon:plus", "Q", []),
        Unit.Type.GIANT => new("icon:club", "Space", "icon:star", "F", []),
        _ => new("icon:sword", "Space", "icon:shield", "Q", [("F", "Jump attack")]),
    };

    /// <summary>
    /// The control panel of <paramref name="type"/>, switched off: a full-screen layer under
    /// <paramref name="parent"/> whose showing also shows <paramref name="nameBadge"/>.
    /// </summary>
    private static T ControlPanel<T>(Transform parent, GameObject nameBadge, string name, Unit.Type type) where T : Controls, new()
    {
        var root = Hidden(parent, name);
        var panel = root.gameObject.AddComponent<T>();
        panel.nameBadge = nameBadge;
        panel.joystick = BuildJoystick(root.transform);

        var look = LookOf(type);
        var buttons = Box(root.transform, "Buttons", new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(250f, 190f));
        var big = ActionButton(buttons.transform, "AttackButton", look.PrimaryIcon, HudPalette.Accent(type),
            new Vector2(-PrimaryDiameter / 2f - 4f, PrimaryDiameter / 2f + 8f), PrimaryDiameter, look.PrimaryKey, out var bigVeil);
        var small = ActionButton(buttons.transform, "BlockButton", look.SecondaryIcon, HudPalette.Neutral,
            new Vector2(-PrimaryDiameter - SecondaryDiameter / 2f - 18f, SecondaryDiameter / 2f + 8f), SecondaryDiameter, look.SecondaryKey,
            out var smallVeil);
        panel.attackButton = big;
        panel.blockButton = small;
        panel.primaryCooldown = bigVeil;
        panel.secondaryCooldown = smallVeil;

        float y = PrimaryDiameter + 30f;
        foreach (var (key, term) in look.Specials)
        {
            KeyHint(buttons.transform, key, Localized(term), new Vector2(-4f, y));
            y += 40f;
        }

        if (type == Unit.Type.SORCELUS)
        {
            panel.maxMinions = Label(buttons.transform, "MaxMinions", Localized("Max minions"), 20, HudPalette.Gold, TextAnchor.MiddleRight,
                new Vector2(1f, 0f), new Vector2(-4f, y), new Vector2(240f, 30f), new Vector2(1f, 0f));
            panel.maxMinions.gameObject.SetActive(false);
        }
        return panel;
    }

    /// <summary>
    /// The archer's panel, switched off: the joystick, the arrow-camera button where the others have their
    /// attack button, a hint, and the battlefield view that takes the aiming drags. The view lies under
    /// every other part of the display (first among <paramref name="parent"/>'s children), so the build
    /// buttons and stances still take their taps.
    /// </summary>
    private static ArcherControls ArcherPanel(Transform parent, GameObject nameBadge)
    {
        var root = Hidden(parent, "ArcherControls");
        var panel = root.gameObject.AddComponent<ArcherControls>();
        panel.nameBadge = nameBadge;
        panel.joystick = BuildJoystick(root.transform);

        var view = Hidden(parent, "ArcherView");
        view.transform.SetAsFirstSibling();
        Fill(view.transform, "Surface", Image.RectShape, Color.Clear, catchesPointer: true);
        view.gameObject.AddComponent<ArcherView>().controls = panel;
        panel.archerView = view.gameObject;

        var buttons = Box(root.transform, "Buttons", new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(250f, 190f));
        // the hidden attack and block buttons keep the panel's shape; the archer acts by dragging
        panel.attackButton = ActionButton(buttons.transform, "AttackButton", "icon:bow", HudPalette.Accent(Unit.Type.ARCHER),
            new Vector2(-PrimaryDiameter / 2f - 4f, PrimaryDiameter / 2f + 8f), PrimaryDiameter, "Space", out var veil);
        panel.primaryCooldown = veil;
        panel.blockButton = ActionButton(buttons.transform, "BlockButton", "icon:shield", HudPalette.Neutral,
            new Vector2(-PrimaryDiameter - SecondaryDiameter / 2f - 18f, SecondaryDiameter / 2f + 8f), SecondaryDiameter, "Q", out var veil2);
        panel.secondaryCooldown = veil2;
        panel.attackButton.SetActive(false);
        panel.blockButton.SetActive(false);

        var cam = Round(buttons.transform, "ArrowCam", "icon:arrow", HudPalette.Neutral, new Vector2(1f, 0f),
            new Vector2(-SecondaryDiameter / 2f - 4f, SecondaryDiameter / 2f + 8f), SecondaryDiameter, 0.5f, new Vector2(0.5f, 0.5f));
        cam.gameObject.AddComponent<ArrowCamButton>().controls = panel;
        Label(cam.transform, "Hint", Localized("Hold to follow"), 15, HudPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f),
            new Vector2(0f, 12f), new Vector2(140f, 22f), new Vector2(0.5f, 0.5f));
        panel.arrowCam = cam.gameObject;
        panel.arrowCam.SetActive(false);

        Label(buttons.transform, "AimHint", Localized("Drag back to aim, release to shoot"), 18, HudPalette.Text, TextAnchor.MiddleRight,
            new Vector2(1f, 0f), new Vector2(-4f, SecondaryDiameter + 40f), new Vector2(380f, 30f), new Vector2(1f, 0f));

        // the dotted arc lives in the world, not on the display
        new GameObject("ArcherPredictedArrowPath").AddComponent<ArcherPredictedArrowPath>();
        return panel;
    }

    private static Joystick BuildJoystick(Transform parent)
    {
        // the area takes the pointer; the base and knob live in a point-sized space at the rest position
        // above the spell card in the bottom-left corner, which stays reachable while a unit is driven
        var area = Picture(parent, "Joystick", Image.RectShape, Color.Clear, new Vector2(0f, 0f), new Vector2(0f, JoystickBottom),
            new Vector2(236f, 250f), new Vector2(0f, 0f), catchesPointer: true);
        var space = Box(area.transform, "Space", new Vector2(0f, 0f), new Vector2(Margin + JoystickBase / 2f, 44f + JoystickBase / 2f),
            new Vector2(2f, 2f), new Vector2(0.5f, 0.5f));
        var centre = new Vector2(0.5f, 0.5f);
        var backing = Picture(space.transform, "Backing", Image.CircleShape, JoystickRim, centre, Vector2.Zero,
            new Vector2(JoystickBase, JoystickBase), centre);
        Fill(backing.transform, "Face", Image.CircleShape, JoystickBacking, inset: 3f);
        var knob = Picture(space.transform, "Knob", Image.CircleShape, KnobFace, centre, Vector2.Zero, new Vector2(JoystickKnob, JoystickKnob),
            centre);
        Fill(knob.transform, "Shine", Image.CircleShape, new Color(255, 255, 255, 90), inset: 10f);
        Label(area.transform, "Keys", "W A S D", 18, HudPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(0f, 0f),
            new Vector2(Margin + JoystickBase / 2f, 20f), new Vector2(160f, 26f), new Vector2(0.5f, 0.5f));

        var joystick = area.gameObject.AddComponent<Joystick>();
        joystick.joystickBacking = backing.gameObject;
        joystick.joystick = knob.gameObject;
        joystick.unitSize = JoystickReach;
        return joystick;
    }

    // A round button held while its animator stands in "Pressed"; a radial veil shows its cooldown and a pill its key.
    private static GameObject ActionButton(Transform parent, string name, string icon, Color color, Vector2 centre, float diameter, string key,
        out Image veil)
    {
        var button = Round(parent, name, icon, color, new Vector2(1f, 0f), centre, diameter, 0.48f, new Vector2(0.5f, 0.5f));
        button.Transition = SelectableTransition.Animation;
        var animator = button.gameObject.AddComponent<UiAnimator>();
        animator.UseUnscaledTime = true;
        animator.Controller = ActionButtonController();

        veil = Picture(button.transform, "Cooldown", Image.CircleShape, CooldownVeil, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(diameter - 4f, diameter - 4f), new Vector2(0.5f, 0.5f));
        veil.FillMethod = FillMethod.Radial360;
        veil.FillOrigin = 2;
        veil.FillClockwise = true;
        veil.FillAmount = 0f;

        float width = MathF.Max(34f, 14f * key.Length + 14f);
        var pill = Picture(button.transform, "Key", Image.RoundRectShape, KeyPill, new Vector2(0.5f, 0f), new Vector2(0f, 0f),
            new Vector2(width, 26f), new Vector2(0.5f, 0.5f));
        pill.CornerRadius = 13f;
        Label(pill.transform, "Text", key, 16, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(width, 26f), new Vector2(0.5f, 0.5f));
        return button.gameObject;
    }

    // "[F] Jump attack", right-aligned above the buttons.
    private static void KeyHint(Transform parent, string key, string label, Vector2 bottomRight)
    {
        var row = Box(parent, "Hint" + key, new Vector2(1f, 0f), bottomRight, new Vector2(240f, 32f), new Vector2(1f, 0f));
        var pill = Picture(row.transform, "Key", Image.RoundRectShape, KeyPill, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(34f, 30f),
            new Vector2(1f, 0.5f));
        pill.CornerRadius = 8f;
        Label(pill.transform, "Text", key, 17, HudPalette.Gold, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(34f, 30f), new Vector2(0.5f, 0.5f));
        Label(row.transform, "Label", label, 18, HudPalette.Text, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-42f, 0f),
            new Vector2(196f, 30f), new Vector2(1f, 0.5f));
    }

    // The button states a pressed control fires; the pressed one sinks a little.
    private static UiAnimatorController ActionButtonController()
    {
        var c = UiFactory.CreateButtonStateController();
        var pressed = c.States[c.IndexOf(Selectable.PressedTrigger)];
        pressed.Tracks.Add(new UiAnimatorTrack { Property = UiAnimatorProperty.Scale, Keys = { new(0f, 0.92f), new(1f, 0.92f) } });
        foreach (var state in c.States)
            if (!ReferenceEquals(state, pressed))
                state.Tracks.Add(new UiAnimatorTrack { Property = UiAnimatorProperty.Scale, Keys = { new(0f, 1f), new(1f, 1f) } });
        return c;
    }
}
