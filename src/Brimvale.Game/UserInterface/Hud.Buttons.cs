using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.UI;
using SelectionInput = Brimvale.Game.UserInterface;

namespace Brimvale.UserInterface;

// The build buttons and the stance toggles: what they show and what a tap on them asks of the army.
public partial class Hud
{
    /// <summary>The build button of a kind: 0 for the miner, the kind's own value for kinds 1 to 5, -1 for kinds without one.</summary>
    public static int BuildButtonIndex(Unit.Type type) => type switch
    {
        Unit.Type.MINER => 0,
        Unit.Type.HACKLOR or Unit.Type.ARCHER or Unit.Type.PIKEHOLT or Unit.Type.SORCELUS or Unit.Type.GIANT => (int)type,
        _ => -1,
    };

    /// <summary>The kind a build button builds (the inverse of <see cref="BuildButtonIndex"/>).</summary>
    public static Unit.Type BuildButtonType(int index) => index == 0 ? Unit.Type.MINER : (Unit.Type)index;

    /// <summary>
    /// Shows exactly the build buttons of the kinds the level lets the player build, priced for the player;
    /// the others are hidden, not interactable, and their slots show a lock. Kinds without a build button,
    /// or without a template to price them from, get none.
    /// </summary>
    public void UpdateHudForLockedUnits()
    {
        for (int i = 0; i < unitBuildButtons.Length; i++)
        {
            var b = unitBuildButtons[i];
            if (b == null || b.IsDestroyed) continue;
            b.Interactable = false;
            b.gameObject.SetActive(false);
            var hb = b.GetComponent<HudUnitButton>();
            if (hb != null && hb.cancelButton != null) hb.cancelButton.gameObject.SetActive(false);
            if (i < lockedSlots.Length) SetActive(lockedSlots[i], true);
        }

        var level = Level.Instance;
        if (!Exists.Alive(level)) return;
        ApplyEarlySwordSprite();
        foreach (var type in level!.friendlyTeam.unitTypes)
        {
            int i = BuildButtonIndex(type);
            if (i < 0 || i >= unitBuildButtons.Length) continue;
            var b = unitBuildButtons[i];
            if (b == null || b.IsDestroyed) continue;
            var template = Unit.GetUnitData(type);
            if (template == null)
            {
                Log.Warning("Hud: no unit template for " + type + "; it gets no build button");
                continue;
            }
            b.Interactable = true;
            b.gameObject.SetActive(true);
            if (i < lockedSlots.Length) SetActive(lockedSlots[i], false);
            var hb = b.GetComponent<HudUnitButton>();
            if (hb != null) hb.SetPrice(template.GetCost(true), template.population);
        }
    }

    /// <summary>Whether the build buttons may queue units now: the level's rule, or without a level whether time runs at normal speed.</summary>
    public static bool IsUnitBuildHudEnabled()
    {
        var level = Level.Instance;
        return Exists.Alive(level) ? level!.IsUnitBuildHudEnabled() : Time.TimeScale == 1f;
    }

    public void BuildMiner() => BuildUnit(Unit.Type.MINER);
    public void BuildHacklor() => BuildUnit(Unit.Type.HACKLOR);
    public void BuildArcher() => BuildUnit(Unit.Type.ARCHER);
    public void BuildPikeholt() => BuildUnit(Unit.Type.PIKEHOLT);
    public void BuildSorcelus() => BuildUnit(Unit.Type.SORCELUS);
    public void BuildGiant() => BuildUnit(Unit.Type.GIANT);

    /// <summary>The tap handler of the build button of <paramref name="index"/>.</summary>
    public void BuildButtonTapped(int index)
    {
        switch (index)
        {
            case 0: BuildMiner(); break;
            case 1: BuildHacklor(); break;
            case 2: BuildArcher(); break;
            case 3: BuildPikeholt(); break;
            case 4: BuildSorcelus(); break;
            case 5: BuildGiant(); break;
        }
    }

    /// <summary>The confirmation sound of a purchase.</summary>
    public void UnitBuildSound() => SoundManager.PlaySoundUserInterface("build", 1f);

    // The army checks gold and population, pays and reports its own failure; the button adds nothing.
    private void BuildUnit(Unit.Type type)
    {
        if (!IsUnitBuildHudEnabled()) return;
        var team = FriendlyTeam();
        if (team != null && team.QueueUnit(type)) UnitBuildSound();
    }

    /// <summary>Value-changed handler of the defend toggle: acts only when it turned on.</summary>
    public void Defend(bool isOn) => ChangeStance(defendButton, Team.Stance.DEFEND, "Defend");

    /// <summary>Value-changed handler of the attack toggle: acts only when it turned on.</summary>
    public void Attack(bool isOn) => ChangeStance(attackButton, Team.Stance.ATTACK, "Attack");

    /// <summary>Value-changed handler of the garrison toggle: acts only when it turned on.</summary>
    public void Garrison(bool isOn) => ChangeStance(garrisonButton, Team.Stance.GARRISON, "ManTheFort");

    private void ChangeStance(Toggle? toggle, Team.Stance stance, string sound)
    {
        // A toggle turning off does nothing, so in the group only the one turning on acts.
        if (toggle == null || !toggle.IsOn) return;
        var team = FriendlyTeam();
        if (team == null) return;
        bool changed = stance switch
        {
            Team.Stance.DEFEND => team.Defend(),
            Team.Stance.ATTACK => team.Attack(),
            _ => team.Garrison(),
        };
        if (changed) SoundManager.PlaySoundUserInterface(sound, 1f);
    }

    // The toggles follow the army's stance however it changed (a level's script, a tip, a developer key),
    // without running their handlers again.
    private void OnFriendlyStanceChanged()
    {
        if (_watched != null) ShowStance(_watched.stance);
    }

    private void ShowStance(Team.Stance stance)
    {
        var on = stance switch
        {
            Team.Stance.ATTACK => attackButton,
            Team.Stance.GARRISON => garrisonButton,
            _ => defendButton,
        };
        if (on != null && !on.IsOn) on.SetIsOnWithoutNotify(true);
    }

    /// <summary>The deselect button: the player gives up direct control of the selected unit.</summary>
    public void DeselectUnit()
    {
        var input = SelectionInput.instance;
        if (Exists.Alive(input)) input!.DeselectUnit();
    }

    private static Team? FriendlyTeam()
    {
        var gc = GameController.Instance;
        return Exists.Alive(gc) ? gc!.FriendlyTeam : null;
    }
}
