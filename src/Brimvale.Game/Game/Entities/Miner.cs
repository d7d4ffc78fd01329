using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Modes;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

/// <summary>
/// The gold gatherer. It swings its pickaxe at a <see cref="Mine"/> (each "Mine" event of a mining
/// animation is one hit), fills its bag, and empties the bag into its army's gold when it stands at its
/// own wall. Bag size and mining rate carry campaign upgrades and level factors, and grow while the army's
/// gold rush is active. Its AI is <see cref="MinerAi"/>; under direct control a gold bar shows the bag.
/// </summary>
public sealed class Miner : Unit
{
    /// <summary>Within this 3D distance of its figure a miner can hack at a mine.</summary>
    public const float MINING_REACH = 1.5f;

    /// <summary>Within this distance of its own wall (along x) a miner drops its gold off.</summary>
    public const float DROP_OFF_DISTANCE = 1f;

    /// <summary>Share of a swing after which the next swing is chained.</summary>
    public const float ChainSwingFraction = 0.85f;

    /// <summary>Share of a swing during which the miner counts as mining.</summary>
    public const float MiningFraction = 0.9f;

    private static readonly UpgradeSlot[] Slots =
    [
        new(SLOT_WEAPON, CampaignData.U_MINER_PICKAXE),
        new(SLOT_BAG, CampaignData.U_MINER_BAG),
    ];

    /// <summary>The attachment a carrying miner's bag slot shows, when the rig has it.</summary>
    public const string FullBagAttachment = "gold_bag";

    /// <summary>The mine the miner was last told to work; none for none.</summary>
    [NonSerialized] public Mine? targetMine;
    /// <summary>Gold taken per pickaxe hit.</summary>
    public int amountMinedPerHit = 25;
    /// <summary>Gold the bag holds (upgrades and level factors applied).</summary>
    public int bagSize = 100;
    /// <summary>Gold carried; 0 at the start of each life, lost at death.</summary>
    [NonSerialized] public int goldInBag;
    /// <summary>Mining speed factor while the miner is its army's hand-driven unit.</summary>
    public float userControlledMiningMultiplier = 1.5f;
    /// <summary>Share of the template bag added per "miner_bag" level.</summary>
    public float minerBagUpgradePercentagePerLevel = 0.3f;
    /// <summary>Share of the template mining rate added per "miner_pickaxe" level.</summary>
    public float minerMiningRateUpgradePercentagePerLevel = 0.3f;
    /// <summary>Shown while the army's gold rush is active.</summary>
    public GameObject? hustleParticleEffect;
    /// <summary>The gold bar's template scale, taken at the first <see cref="Init"/>.</summary>
    public Vector3 originalMinerBarScale = Vector3.One;
    /// <summary>Speed of the mining animations (upgrades and level factors applied).</summary>
    public float miningRate = 1f;
    /// <summary>The mining animations; one is picked at random per swing.</summary>
    public string[] mineAnimations = [];
    /// <summary>Template copy of <see cref="bagSize"/>.</summary>
    public int originalBagSize;
    /// <summary>Template copy of <see cref="miningRate"/>.</summary>
    public float originalMiningRate;
    /// <summary>The gold bar shown over the hand-driven miner.</summary>
    public GameObject? goldCollectedBar;
    // Set while the physics step has left the gold bar switched off; only that step switches it on.
    [NonSerialized] private bool _goldBarLeftOff;
    /// <summary>The bar's fill, drawn from its left edge.</summary>
    public SpriteRenderer? goldBar;

    [NonSerialized] private float _goldBarFullWidth = -1f;
    [NonSerialized] private Slot? _bagSlot;
    [NonSerialized] private Attachment? _emptyBagAttachment;
    [NonSerialized] private bool _showsFullBag;

    /// <summary>
    /// Readies the miner for a life in <paramref name="team"/>: template values restored (recorded on the
    /// first life), the base set-up, the gold bar placed, its AI made, then for the friendly army the bag
    /// and pickaxe upgrades; the bar hidden and the bag empty.
    /// </summary>
    public override void Init(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        if (!hasInited)
        {
            originalBagSize = bagSize;
            originalMiningRate = miningRate;
            if (goldCollectedBar != null) originalMinerBarScale = goldCollectedBar.Transform.LocalScale;
            if (goldBar != null) _goldBarFullWidth = goldBar.Size.X;
        }
        else
        {
            bagSize = originalBagSize;
            miningRate = originalMiningRate;
        }

        base.Init(team);
        SetMinerBarPosition(true);
        // Made before the upgrades: the upgrades read nothing of the AI, and the AI must exist for the mines'
        // stale-holder test as soon as the unit stands on the field.
        ai = KindAi(static u => new MinerAi((Miner)u));

        if (IsFriendlyArmy(team))
        {
            bagSize = (int)UpgradedStatFloored(originalBagSize, minerBagUpgradePercentagePerLevel, UpgradeLevel(CampaignData.U_MINER_BAG));
            miningRate = UpgradedStat(originalMiningRate, minerMiningRateUpgradePercentagePerLevel, UpgradeLevel(CampaignData.U_MINER_PICKAXE));
        }

        if (goldCollectedBar != null) goldCollectedBar.SetActive(false);
        goldInBag = 0;
        targetMine = null;
        CaptureBagLook();
    }

    /// <summary>The kind's AI, made ahead with the unit.</summary>
    protected override MinerAi KindAiAhead() => MinerAi.Ahead(this);

    /// <summary>
    /// A level's bag and mining-rate factors, applied by the army after <see cref="Init"/>. A factor of 0
    /// leaves its value alone; the bag is cut toward zero to a whole number.
    /// </summary>
    public void SetMiningOverrides(float minerBagSizeMultiplier, float minerMiningRateMultiplier)
    {
        if (minerBagSizeMultiplier != 0f) bagSize = (int)(bagSize * minerBagSizeMultiplier);
        if (minerMiningRateMultiplier != 0f) miningRate *= minerMiningRateMultiplier;
    }

    /// <summary>The bag's capacity now: <see cref="bagSize"/>, enlarged while the army's gold rush is active.</summary>
    public int BagSizeWithRush()
    {
        var rush = ActiveRush();
        return rush == null ? bagSize : (int)MathF.Floor(bagSize + rush.miningBagCapacityIncrease * bagSize);
    }

    /// <summary>The speed of a swing now: the mining rate, raised by an active gold rush, and by the hand-driven factor.</summary>
    public float MiningSpeed()
    {
        float rate = miningRate;
        var rush = ActiveRush();
        if (rush != null) rate += miningRate * rush.miningSpeedIncrease;
        float factor = IsHandDriven() ? userControlledMiningMultiplier : 1f;
        return rate * factor;
    }

    /// <summary>
    /// Keeps the miner swinging at <paramref name="mine"/> (none: nothing). It remembers the mine, faces it
    /// (unless the player drives it), and, with room in the bag, plays a mining animation at the mining
    /// speed, chaining the next swing onto a swing that is nearly done.
    /// </summary>
    public void MineGold(Mine? mine)
    {
        if (mine == null) return;
        targetMine = mine;
        if (IsBeingReaped()) return;
        if (!IsUnderPlayerControl())
            FaceDirection(mine.transform.Position.X - transform.Position.X >= 0f ? 1 : -1);
        if (goldInBag >= BagSizeWithRush()) return;

        // An empty pick would clear the body track.
        if (mineAnimations.Length == 0) return;
        string animation = RandomAnimation(mineAnimations);
        float speed = MiningSpeed();
        var current = Track0Entry();
        if (current != null && current.AnimationName == animation) current.TimeScale = speed;
        if (current != null && current.AnimationTime > ChainSwingFraction * current.AnimationEnd
            && PlaysBelow(current, mineAnimations, MiningFraction, MineOn0))
        {
            PlayAnimation(animation, false, speed, 0, false, false);
            PlayAnimation(animation, false, speed, 0, true, false);
        }
        else
        {
            PlayAnimation(animation, false, speed, 0, false, false);
        }
    }

    /// <summary>
    /// One pickaxe hit (the "Mine" event): the nearest mine, when within reach, gives up to
    /// <see cref="amountMinedPerHit"/> gold into the bag, with a spark and a sound. A friendly miner
    /// filling its bag in a tournament with the miner avatar earns a tenth more for its army at once.
    /// </summary>
    public override void Mine()
    {
        if (targetMine == null) return;
        var mine = NearestMine(targetMine);
        if (!CanMine(mine)) return;

        var p = transform.Position;
        SoundManager.PlayRandomSound("PickAxe", p, 0.3f, true, 200, SoundManager.MIXER_GROUP.DUCK3);
        float side = mine.transform.Position.X - p.X >= 0f ? 1f : -1f;
        var spark = SpawnEffect(EffectNames.MineSpark, p + new Vector3(0.8f * side, 0f, 0f), p.Y - 1.5f);
        if (spark != null) spark.Transform.LocalScale = Vector3.One * (2.1f * BattlefieldPresenter.BattlefieldScale(p.Y));

        int capacity = BagSizeWithRush();
        int before = goldInBag;
        int amount = Math.Min(amountMinedPerHit, capacity - goldInBag);
        goldInBag += mine.ExtractGold(amount);
        UpdateBagLook();

        if (before < capacity && goldInBag >= capacity && Team != null && IsFriendlyArmy(Team)
            && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.MINER)
        {
            int bonus = MadeWhole(goldInBag / 10f);
            Team.Gold += bonus;
            ShowGoldIncome(bonus);
        }
    }

    /// <summary>Whether <paramref name="mine"/> lies within <see cref="MINING_REACH"/> of the miner's figure and the miner is not being reaped.</summary>
    public bool CanMine(Mine? mine)
    {
        if (mine == null || IsBeingReaped()) return false;
        return Vector3.Distance(FigurePosition(), mine.transform.Position) < MINING_REACH;
    }

    /// <summary>Whether the bag holds its capacity (with an active gold rush).</summary>
    public bool IsBagFull() => goldInBag >= BagSizeWithRush();

    /// <summary>Whether track 0 plays a mining animation that is not yet 90 % through.</summary>
    public bool IsMining() => IsPlayingOneOfBelow(mineAnimations, MiningFraction, MineOn0);

    private const BodyClipList MineOn0 = BodyClipList.Kind1;

    /// <summary>
    /// Whether the miner may run now: never while stunned, frozen or dead, nor while attacking; a mining
    /// miner only in a garrisoned army and when the player does not drive it.
    /// </summary>
    public override bool CanRun()
    {
        // Frozen is kept from the base rule: a frozen miner must not slide off.
        if (IsStunned() || hasBeenFrozen || IsDead()) return false;
        var body = Track0Entry();
        if (body == null) return true;
        // PERF: the attack and mining tests ask about the body track already read: the first is the base
        // attack test (IsAttacking(false), which this kind keeps), the second IsMining, each of which reads it again
        if (IsPlayingBaseAttackBelow(body, 0.999f)) return false;
        if (!PlaysBelow(body, mineAnimations, MiningFraction, MineOn0)) return true;
        return Team != null && Team.stance == Team.Stance.GARRISON && !IsUnderPlayerControl();
    }

    /// <summary>Starts or ends being reaped; a miner that starts being reaped drops its swing for its stand, looping.</summary>
    public override void IsBeingReaped(bool value)
    {
        if (value && !base.IsBeingReaped() && standAnimations.Length > 0)
            PlayAnimation(standAnimations[0], true, 1f, 0, false, false);
        base.IsBeingReaped(value);
    }

    /// <summary>Death, then the gold bar and the gold-rush effect switched off; the gold in the bag is lost.</summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot, inflictor);
        HideEffect(goldCollectedBar);
        HideEffect(hustleParticleEffect);
    }

    /// <summary>
    /// Drag as the base rule without the falling and stunned cases: at rest static or stopping drag, blocking
    /// drag while guarded, else running drag (a quarter less for the hand-driven miner); more while slowed.
    /// </summary>
    public override void UpdateDrag()
    {
        var body = rigidbody2d;
        if (body == null) return;
        float drag;
        float sinceRun = Now - lastRunCommand;
        if (sinceRun >= 0.1f) drag = sinceRun > 1f ? staticDrag : stoppingDrag;
        else if (blockingDrag != 0f && IsBlocking()) drag = blockingDrag;
        else drag = IsHandDriven() ? runningDrag * 0.75f : runningDrag;
        if (IsSlowed()) drag *= SLOWED_DRAG_FACTOR;
        body.LinearDrag = drag;
    }

    /// <summary>Dresses "weapon" by the pickaxe level and "bag" by the bag level (see <see cref="Unit.DressUpgradeSlots"/>).</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation? skeletonRenderer, bool shouldUseCampaignUpgradeLevel) =>
        DressUpgradeSlots(skeletonRenderer, BaseSkin.SkinableUnit.MINER, shouldUseCampaignUpgradeLevel, Slots);

    /// <summary>Dresses the same slots on an interface figure for a skin and level.</summary>
    public override void SetSlotsForSkinSelect(UiSkeleton? skeletonGraphic, Skin skin, int level) =>
        DressUpgradeSlotsForSkinSelect(skeletonGraphic, BaseSkin.SkinableUnit.MINER, skin, level, Slots);

    /// <summary>The base step, then the gold-rush effect, the gold bar, and the drop-off at the own wall.</summary>
    // PERF: every miner, every physics step; cached links only, nothing allocated unless gold is dropped off.
    protected override void StepPhysics()
    {
        base.StepPhysics();
        var team = Team;
        if (team == null) return;
        ShowSpellEffect(hustleParticleEffect, Item.MINER_GOLD_RUSH);
        UpdateGoldBar(team);
        TryDropOff();
    }

    /// <summary>The base frame step, then the gold bar kept over the miner while it shows.</summary>
    // PERF: the bar shows only over the hand-driven miner; a hidden bar is not placed, and the frame it shows
    // again places it from where the miner then is, so what is seen is the same.
    protected override void StepFrame()
    {
        base.StepFrame();
        if (!_goldBarLeftOff && goldCollectedBar is { ActiveSelf: true }) SetMinerBarPosition(false);
    }

    /// <summary>
    /// Empties the bag into the army's gold when the miner carries gold and stands within
    /// <see cref="DROP_OFF_DISTANCE"/> of its own wall along x; the statue skin's drop-off bonus adds a
    /// tenth, made whole. Returns the gold added (0 when nothing was dropped).
    /// </summary>
    public int TryDropOff()
    {
        var team = Team;
        if (team == null || goldInBag == 0 || !Exists.Alive(team.wall)) return 0;
        var p = transform.Position;
        if (!(MathF.Abs(p.X - team.wall.Transform.Position.X) < DROP_OFF_DISTANCE)) return 0;

        SpawnEffect(EffectNames.GoldDropOff, p + new Vector3(0f, 0.5f, 0f), p.Y - 1f);
        int amount = goldInBag;
        if (team.statueSkin is { hasGoldDropOffBonus: true }) amount += MadeWhole(amount / 10f);
        team.Gold += amount;
        SoundManager.PlayRandomSound("CashGold", p, 0.4f, true, 200, SoundManager.MIXER_GROUP.DUCK3);
        if (IsFriendlyArmy(team)) ShowGoldIncome(amount);
        goldInBag = 0;
        UpdateBagLook();
        if (ReferenceEquals(UserInterface.instance?.unitSelected, this))
            AchievementsData.Unlock(AchievementsData.AchievementType.DROP_OFF_GOLD);
        return amount;
    }

    /// <summary>The nearest whole number, halves to the even neighbour.</summary>
    public static int MadeWhole(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Places the gold bar over the miner, sized for its depth: above the body box by the health bar's head
    /// offset; on the first call also centred on the box, later keeping its x.
    /// </summary>
    public void SetMinerBarPosition(bool isFirst)
    {
        var bar = goldCollectedBar;
        if (bar == null) return;
        if (isFirst) Physics2D.SyncTransforms();
        var up = transform.Position;
        float s = BattlefieldPresenter.BattlefieldScale(up.Y);
        var t = bar.Transform;
        t.LocalScale = originalMinerBarScale * s;
        float x, bottom, boxHeight;
        var box = boxCollider2d;
        if (box != null)
        {
            // The box's bounds are kept whether or not it is switched on, so it is not switched to measure.
            var b = box.Bounds;
            boxHeight = b.Size.Y;
            bottom = isFirst ? b.Min.Y : up.Y;
            x = isFirst ? b.Center.X : t.Position.X;
        }
        else
        {
            boxHeight = height;
            bottom = up.Y;
            x = isFirst ? up.X : t.Position.X;
        }
        t.Position = new Vector3(x, bottom + (boxHeight + healthBarHeadOffset + 0.18f) * s, t.Position.Z);
        RenderLayer.SetRenderLayer(bar, gameObject, -0.01f);
    }

    // Shown only over the army's hand-driven miner, filled by the share of the bag in use.
    private void UpdateGoldBar(Team team)
    {
        var bar = goldCollectedBar;
        if (bar == null) return;
        bool show = ReferenceEquals(team.UnitSelected, this) && !IsDead();
        // PERF: only this step switches the bar on, so a bar it left off is not read again until it shows
        if (!show && _goldBarLeftOff) return;
        if (bar.ActiveSelf != show) bar.SetActive(show);
        _goldBarLeftOff = !show;
        if (!show) return;
        int capacity = BagSizeWithRush();
        float fill = capacity > 0 ? Math.Clamp((float)goldInBag / capacity, 0f, 1f) : 0f;
        if (goldBar != null && _goldBarFullWidth > 0f)
        {
            float w = _goldBarFullWidth * fill;
            if (goldBar.Size.X != w) goldBar.Size = goldBar.Size with { X = w };
        }
        RenderLayer.SetRenderLayer(bar, gameObject, -0.01f);
    }

    // The pooled "GoldIncome" number over the miner's figure: "+" and the amount, floating in the world
    // (our battle draws it among the field's objects rather than on a screen canvas).
    private void ShowGoldIncome(int amount)
    {
        var effect = Pools.GetEffect(EffectNames.GoldIncome);
        if (effect == null) return;
        var renderer = skeletonAnimation != null ? skeletonAnimation.gameObject.GetComponentInChildren<Renderer>(includeInactive: true) : null;
        Vector3 at;
        if (renderer != null)
        {
            var b = renderer.Bounds;
            at = b.Center + new Vector3(0f, b.Extents.Y / 1.8f, 0f);
        }
        else
        {
            at = UnitCenter();
        }
        effect.Transform.Position = at;
        var text = effect.GetComponentInChildren<TextRenderer>(includeInactive: true);
        if (text != null) text.Text = IncomeText(amount);
        var renderers = _effectRenderers ??= new List<Renderer>();
        effect.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.SortingLayer = SortingLayers.Stage;
        renderers.Clear();
        // The number floats above the figure but belongs in front of it and of the buildings behind: its
        // depth comes from the miner's feet, not from its own raised y.
        RenderLayer.SetRenderLayer(effect, gameObject, -1f);
    }

    // PERF: a drop-off's "+amount"; the small amounts (nearly all) are made once, not per drop-off.
    private static readonly string?[] SmallIncomeTexts = new string?[1000];

    private static string IncomeText(int amount) =>
        amount is >= 0 and < 1000
            ? SmallIncomeTexts[amount] ??= "+" + amount.ToString(CultureInfo.InvariantCulture)
            : "+" + amount.ToString(CultureInfo.InvariantCulture);

    // A pooled effect at a position, drawn at depth z on the stage layer; none when the pools cannot serve it.
    private static GameObject? SpawnEffect(string name, Vector3 position, float z)
    {
        var effect = Pools.GetEffect(name);
        if (effect == null) return null;
        effect.Transform.Position = new Vector3(position.X, position.Y, z);
        var renderers = _effectRenderers ??= new List<Renderer>();
        effect.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.SortingLayer = SortingLayers.Stage;
        renderers.Clear();
        return effect;
    }

    // PERF: reused by every effect the miners spawn (a list of each effect's renderers); per thread, as battles are.
    [ThreadStatic] private static List<Renderer>? _effectRenderers;

    // The mine nearest the figure, starting from the one the miner was told to work; a later mine wins only when strictly nearer.
    private Mine NearestMine(Mine start)
    {
        var best = start;
        var from = FigurePosition();
        float bestD = Vector3.DistanceSquared(from, start.transform.Position);
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.Mines == null) return best;
        var list = gc.Mines.mines;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!Exists.Alive(m)) continue;
            float d = Vector3.DistanceSquared(from, m.transform.Position);
            if (d < bestD)
            {
                best = m;
                bestD = d;
            }
        }
        return best;
    }

    private MinerGoldRush? ActiveRush() => Team?.GetSpell(Item.MINER_GOLD_RUSH) as MinerGoldRush;

    private bool IsHandDriven() => Team != null && ReferenceEquals(Team.UnitSelected, this);

    private Vector3 FigurePosition() => skeletonRenderer != null ? skeletonRenderer.transform.Position : transform.Position;

    private TrackEntry? Track0Entry() =>
        skeletonAnimation != null && skeletonAnimation.HasSkeleton ? skeletonAnimation.AnimationState.GetCurrent(0) : null;

    // A new life starts with the bag it is dressed in: a bag of gold left from the last life is taken off.
    private void CaptureBagLook()
    {
        if (_showsFullBag && _bagSlot != null && _bagSlot.Attachment?.Name == FullBagAttachment) _bagSlot.Attachment = _emptyBagAttachment;
        _bagSlot = skeletonAnimation != null && skeletonAnimation.HasSkeleton ? skeletonAnimation.Skeleton.FindSlot(SLOT_BAG) : null;
        _showsFullBag = false;
    }

    // A carrying miner shows a bag of gold, an empty one the bag it was dressed in (taken when it starts
    // carrying, so dressing by skins and level overrides after Init is kept).
    private void UpdateBagLook()
    {
        var slot = _bagSlot;
        if (slot == null) return;
        bool full = goldInBag > 0;
        if (full == _showsFullBag) return;
        if (!full)
        {
            slot.Attachment = _emptyBagAttachment;
            _showsFullBag = false;
            return;
        }
        var gold = slot.Skeleton.GetAttachment(SLOT_BAG, FullBagAttachment);
        if (gold == null) return;
        _emptyBagAttachment = slot.Attachment;
        slot.Attachment = gold;
        _showsFullBag = true;
    }
}
