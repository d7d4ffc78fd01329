using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

/// <summary>
/// What every unit kind does the same way: upgraded stats always grow from the template copy, upgrade
/// slots are dressed from the skin catalogue, attack-in-progress tests read track 0 against a fraction of
/// the animation, and spell effects follow their army's active spells.
/// </summary>
public partial class Unit
{
    /// <summary>One upgrade slot of a kind and the campaign key that picks its attachment level.</summary>
    public readonly record struct UpgradeSlot(string Slot, string Key);

    /// <summary>copy + copy × percentage × level: the stat after <paramref name="level"/> upgrade levels.</summary>
    public static float UpgradedStat(float copy, float percentagePerLevel, int level) => copy + copy * percentagePerLevel * level;

    /// <summary><see cref="UpgradedStat"/> floored to a whole number, for the stats the upgrade table floors.</summary>
    public static float UpgradedStatFloored(float copy, float percentagePerLevel, int level) =>
        MathF.Floor(UpgradedStat(copy, percentagePerLevel, level));

    /// <summary>
    /// Dresses the kind's upgrade slots on a battle figure from the skin catalogue, in the order given:
    /// nothing for the built-in default skin; otherwise each slot's attachment for the campaign level of its
    /// key (or, without <paramref name="shouldUseCampaignUpgradeLevel"/>, the enemy army's level).
    /// </summary>
    protected void DressUpgradeSlots(SkeletonAnimation? skeletonRenderer, BaseSkin.SkinableUnit unit, bool shouldUseCampaignUpgradeLevel,
        ReadOnlySpan<UpgradeSlot> slots)
    {
        var shop = SkinShopController.Instance;
        var skin = GetCurrentSkin();
        if (ReferenceEquals(skin, shop.None)) return;
        foreach (var s in slots)
        {
            int level = shouldUseCampaignUpgradeLevel ? UpgradeLevel(s.Key) : GetEnemyTeamUpgradeLevel();
            var attachment = shop.GetAttachment(unit, skin.name, s.Slot, level);
            if (!string.IsNullOrEmpty(attachment)) SetSlot(skeletonRenderer, s.Slot, attachment);
        }
    }

    /// <summary>Dresses the same slots on an interface figure for a given skin and level (previews pass 10).</summary>
    protected void DressUpgradeSlotsForSkinSelect(UiSkeleton? skeletonGraphic, BaseSkin.SkinableUnit unit, Skin skin, int level,
        ReadOnlySpan<UpgradeSlot> slots)
    {
        var shop = SkinShopController.Instance;
        foreach (var s in slots)
        {
            var attachment = shop.GetAttachment(unit, skin.name, s.Slot, level);
            if (!string.IsNullOrEmpty(attachment)) SetSlot(skeletonGraphic, s.Slot, attachment);
        }
    }

    /// <summary>
    /// Whether <paramref name="team"/> is the friendly army: the battle's friendly army while a battle
    /// controller exists, else the army that advances toward +x (the same test <see cref="Init"/> dresses by).
    /// </summary>
    public static bool IsFriendlyArmy(Team? team)
    {
        if (team == null) return false;
        var gc = GameController.Instance;
        if (Exists.Alive(gc) && gc!.FriendlyTeam != null) return ReferenceEquals(team, gc.FriendlyTeam);
        return team.direction == 1;
    }

    /// <summary>Whether the army's spell of that item is active now.</summary>
    protected bool IsOwnSpellActive(Item item) => Team != null && Team.IsSpellActive(item);

    /// <summary>
    /// Shows <paramref name="effect"/> exactly while the army has the spell of <paramref name="item"/>
    /// active, drawn at the unit's depth. A kind carries at most one such effect; only this call switches it
    /// on, so while this call has left it off and the spell stays off there is nothing to do.
    /// </summary>
    // PERF: every physics step of the kinds that carry one; the effect's object is not read while it stays off
    protected void ShowSpellEffect(GameObject? effect, Item item)
    {
        bool on = IsOwnSpellActive(item);
        if (!on && _spellEffectLeftOff) return;
        if (!Exists.Alive(effect)) return;
        if (effect!.ActiveSelf != on) effect.SetActive(on);
        _spellEffectLeftOff = !on;
        if (on) RenderLayer.SetRenderLayer(effect, gameObject, 0f);
    }

    // Set while ShowSpellEffect has left the kind's carried effect switched off.
    [NonSerialized] private bool _spellEffectLeftOff;

    /// <summary>Switches a carried effect off (at death).</summary>
    protected static void HideEffect(GameObject? effect)
    {
        if (Exists.Alive(effect) && effect!.ActiveSelf) effect.SetActive(false);
    }

    /// <summary>
    /// The base drag choice without the slow factor and without resetting the animation speed in a fall:
    /// falling, stunned, at rest, blocking (when <paramref name="blockingCounts"/>) or running;
    /// <paramref name="running"/> tells whether the running case was taken.
    /// </summary>
    protected float BaseDrag(out bool running, bool blockingCounts = true)
    {
        running = false;
        float sinceRun = Now - lastRunCommand;
        if (IsFalling())
        {
            float t = HasAnimatedFigure() ? skeletonAnimation!.AnimationState.GetCurrent(0)?.AnimationTime ?? 0f : 0f;
            return t < 0.8f ? 0f : 4f;
        }
        if (IsStunned()) return runningDrag;
        if (sinceRun >= 0.1f) return sinceRun > 1f ? staticDrag : stoppingDrag;
        if (blockingCounts && blockingDrag != 0f && IsBlocking()) return blockingDrag;
        running = true;
        return runningDrag;
    }
}
