using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

// A unit's lives: the set-up of each life (with its one-time part), dressing, multipliers and scale, the
// health bar, the selection marks, and the end of a life (back to the pool, or rising as undead).
public partial class Unit
{
    /// <summary>The resource the health bar is made from.</summary>
    public const string HealthBarResource = "HealthBarCanvas";

    /// <summary>Seconds a dead body stays on the field before it goes back to its pool.</summary>
    public const float DeadBodyRemoveDelay = 25f;

    /// <summary>Seconds after death at which an undead rises from the body.</summary>
    public const float RiseAsUndeadDelay = 2f;

    /// <summary>The army an undead rises for after this unit's death; none when the body is simply removed.</summary>
    [NonSerialized] private Team? _riseForTeam;

    /// <summary>The health bar's object made ahead by <see cref="PrepareAhead"/>, until the first life sizes and places it.</summary>
    [NonSerialized] private GameObject? _barMadeAhead;

    /// <summary>The previous life's galvanic charge, on its way out.</summary>
    [NonSerialized] private GalvanicCharge? _discardedCharge;

    /// <summary>The unit's own collider and its runtime's clock, taken when the object is made.</summary>
    protected override void OnCreated()
    {
        collider2d = GetComponent<Collider2D>();
        _clock = Runtime.Current?.Clock;
        _random = Runtime.Current?.Random;
    }

    /// <summary>
    /// Readies the unit for a life in <paramref name="team"/>. The first call also finds the figure, body
    /// and colliders, puts them on their layers, listens to the figure's events and makes the health bar;
    /// every call clears what a previous life left (status effects, stuck arrows, reaping, spawn-group
    /// flags, a pending removal), dresses the unit, gives it full health and a new plain AI and switches
    /// it and its collider on. Kinds extend it and end by making their own AI.
    /// </summary>
    public virtual void Init(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        if (!hasInited) InitOnce();

        // A body that rose or was removed early may still have its end-of-life call pending; it must not
        // end this new life.
        CancelInvoke(nameof(Remove));
        CancelInvoke(nameof(RiseAsUndead));
        _riseForTeam = null;
        // Burn, stun, freeze and slow belong to one life; without this a body removed while burning or
        // slowed would come back that way.
        ResetStatusEffects();

        // Projectiles stuck in the previous life go back to their pool.
        RemoveAllArrows();
        var charge = GetComponent<GalvanicCharge>();
        if (charge != null)
        {
            charge.ResetCharge();
            GameObject.Destroy(charge);
            _discardedCharge = charge;
        }
        arrowWasStuckIn = false;
        IsBeingReaped(false);
        SetToSimpleColliderMode(false);
        foreach (var f in allBoneFollowers)
            if (f != null && !f.IsDestroyed) f.Enabled = false;

        doesAlwaysAttack = false;
        doesAlwaysAttackStatue = false;
        isSpawnedAsReinforcement = false;

        SetToSetupPose();
        bool friendly = team.direction == 1;
        if (friendly) currentSkin = SkinShopController.Instance.GetCurrentUnitSkin(templateType);
        SetSlots(skeletonAnimation);
        if (friendly) SetSlotsFromCampaignData(skeletonAnimation, true);
        swooshSlot = FigureSkeleton()?.FindSlot("Swoosh");

        Team = team;
        health = MaxHealth;
        lastRunCommand = Now;
        WearArmyColour(team);

        ai = NewPlainAi();
        hasInited = true;

        Enabled = true;
        if (collider2d != null) collider2d.Enabled = true;
        _mainColliderOff = false;

        hasBeenSlowed = false;
        poisonPerPeriod = 0;

        SoundManager.PlayRandomSound(spawnSound, transform.Position, 1.5f, false, 40, SoundManager.MIXER_GROUP.DEFAULT);

        if (healthBar != null)
        {
            healthBar.BarColor = Color.White;
            healthBar.BarSprite = team.direction == 1 ? healthBar.goodBar : healthBar.badBar;
        }
        SetStar(false);
        if (FigureRenderer() != null) RenderLayer.SetRenderLayer(gameObject, null, 0f);
        UpdateBattleFieldScale();
    }

    // The object's own wiring, once: before its first life, or when a pool readies it ahead (none of it
    // depends on the battle): figure and body found, layers set, the figure's events listened to, and a
    // stock of animation entries.
    [NonSerialized] private bool _wired;

    private void WireOnce()
    {
        if (_wired) return;
        _wired = true;
        starSlot = skeletonAnimation != null && skeletonAnimation.HasSkeleton ? skeletonAnimation.Skeleton.FindSlot("root") : null;

        skeletonAnimation = GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        skeletonRenderer = skeletonAnimation;
        starSlot ??= FigureSkeleton()?.FindSlot("root");
        var renderer = FigureRenderer();
        if (renderer != null) renderer.SortingLayer = SortingLayers.Stage;

        rigidbody2d = GetComponent<Rigidbody2D>();
        boxCollider2d ??= GetComponentInChildren<BoxCollider2D>(includeInactive: true);

        int bodyLayer = LayerMask.NameToLayer("BodyCollider");
        foreach (var c in GetComponentsInChildren<Collider2D>(includeInactive: true)) c.gameObject.Layer = bodyLayer;
        if (boxCollider2d != null) boxCollider2d.gameObject.Layer = bodyLayer;
        gameObject.Layer = LayerMask.NameToLayer("BodySpaceCollider");

        if (skeletonAnimation != null && skeletonAnimation.HasSkeleton)
        {
            skeletonAnimation.AnimationState.Event += HandleAnimationEvent;
            // PERF: a fighting figure sets animations all the time; the one entry kept across frames
            // (the hit reaction) is held with its serial
            skeletonAnimation.AnimationState.RecycleEntries = true;
            // a stock to start from, so the fight's first moves make none (none made when readied ahead)
            skeletonAnimation.AnimationState.ReserveEntries(EntriesReservedAhead);
            // room for the clips a fight's mixes pose at once (they fade over each other)
            skeletonAnimation.Skeleton.ReservePoseSteps(PoseStepsReservedAhead);
        }
    }

    // The plain AI each life starts with: one object per unit, started over each life exactly as a new one
    // (kinds then put their own in its place).
    [NonSerialized] private Ai.Ai? _plainAi;

    private Ai.Ai NewPlainAi()
    {
        if (_plainAi == null) return _plainAi = new Ai.Ai(this);
        _plainAi.Renew();
        return _plainAi;
    }

    // The kind's own AI: one object per unit as well, made ahead with the unit or at its first life, then started
    // over at each later life exactly as a new one.
    [NonSerialized] private Ai.Ai? _kindAi;

    /// <summary>The kind's own AI for a unit readied ahead, made without random draws; none where the plain AI serves.</summary>
    protected virtual Ai.Ai? KindAiAhead() => null;

    /// <summary>
    /// The kind's AI for this life: the unit's kept one started over (the same fields and random draws as a new
    /// one), or one made by <paramref name="make"/> the first time.
    /// </summary>
    protected T KindAi<T>(Func<Unit, T> make) where T : Ai.Ai
    {
        ArgumentNullException.ThrowIfNull(make);
        if (_kindAi is T kept)
        {
            kept.Renew();
            return kept;
        }
        var made = make(this);
        _kindAi = made;
        return made;
    }

    // The part of Init that each object runs once, whatever its number of lives.
    private void InitOnce()
    {
        WireOnce();

        float g = idleAnimationGapTime;
        nextIdleAnimationGapTime = g / 2f + Random.Range(g / 2f, g);
        lastIdleAnimationPlayTime = Now;

        if (skeletonAnimation != null) originalScale = skeletonAnimation.transform.LocalScale;

        CreateHealthBar();

        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
        hasBeenSlowed = false;
        hasBeenFrozen = false;
        lastHealthChange = Now;
        // a unit made on demand finds its body colliders now, not at its first collider switch in the fight
        if (_gatheredBodyColliders == null) GatherBodyColliders();
    }

    /// <summary>Shows the first stand pose at once: no loop, no mixing, advanced by 0.1 s.</summary>
    public virtual void SetToSetupPose()
    {
        if (standAnimations is not { Length: > 0 }) return;
        var figure = skeletonAnimation;
        if (figure == null || !figure.HasSkeleton) return;
        var clip = figure.SkeletonData.FindAnimation(standAnimations[0]);
        if (clip == null) return;
        var entry = figure.AnimationState.SetAnimation(0, clip, false);
        entry.MixDuration = 0f;
        figure.Update(0.1f);
    }

    /// <summary>
    /// Makes the health bar, once per object: a copy of the "HealthBarCanvas" resource under the unit,
    /// sized for the unit, placed above its body and switched off until the unit is hurt.
    /// </summary>
    public virtual void CreateHealthBar()
    {
        Physics2D.SyncTransforms();
        var bar = _barMadeAhead ?? MakeHealthBarObject();
        _barMadeAhead = null;
        if (bar == null) return;
        bar.Transform.LocalScale *= 0.37f * healthBarScalingRatio;
        originalHealthBarScale = bar.Transform.LocalScale;
        healthBar = GetComponentInChildren<HealthBar>(includeInactive: true);
        // PERF: the world was brought up to date above and the bar holds no body or collider, so placing it
        // needs no second pass over every body and collider (a mage's summon makes dozens of bars in one frame)
        PlaceHealthBar(true);
        bar.SetActive(false);
    }

    // The health bar's object under the unit, as the resource is; none, logged, without the resource.
    private GameObject? MakeHealthBarObject()
    {
        var template = Resources.Load<GameObject>(HealthBarResource);
        if (template == null)
        {
            Log.Error($"Unit: no \"{HealthBarResource}\" resource; \"{gameObject.Name}\" has no health bar");
            return null;
        }
        var bar = GameObject.Instantiate(template);
        bar.Transform.SetParent(transform, keepWorld: false);
        return bar;
    }

    /// <summary>Animation entries a unit made ahead keeps ready, enough for its first moves without making any.</summary>
    public const int EntriesReservedAhead = 16;

    /// <summary>Clips of a put-off pose a unit's figure has room for from the start.</summary>
    public const int PoseStepsReservedAhead = 16;

    /// <summary>
    /// The once-only work on a unit object that needs no battle, done when a pool makes the object ahead of
    /// need, so its first life makes nothing: the health bar's object (switched off; <see cref="CreateHealthBar"/>
    /// sizes and places it) and the figure's arms-only run and mixes. Kinds with their own health bar skip the bar.
    /// </summary>
    public virtual void PrepareAhead()
    {
        if (hasInited) return;
        WireOnce();
        PrepareFigure();
        _plainAi ??= Ai.Ai.Ahead(this);
        _kindAi ??= KindAiAhead();
        if (_gatheredBodyColliders == null) GatherBodyColliders();
        if (healthBar != null || _barMadeAhead != null) return;
        _barMadeAhead = MakeHealthBarObject();
        _barMadeAhead?.SetActive(false);
    }

    /// <summary>
    /// Places the health bar above the body, sized by the unit's depth; the first time from the body box,
    /// afterwards keeping its x and following the unit's y. Also renews <see cref="height"/>.
    /// </summary>
    // PERF: run every frame of every unit; reads the box's bounds (computed whether or not the box is on),
    // so the box is never switched to measure it.
    public virtual void SetHealthBarPosition(bool isFirst)
    {
        if (healthBar == null) return;
        if (isFirst) Physics2D.SyncTransforms();
        PlaceHealthBar(isFirst);
    }

    // The placing of SetHealthBarPosition, with the bodies and colliders already where their transforms are.
    private void PlaceHealthBar(bool isFirst)
    {
        if (healthBar == null) return;
        var root = transform;
        var up = root.Position;
        float s = BattlefieldPresenter.BattlefieldScale(up.Y);
        var barTransform = healthBar.transform;
        barTransform.LocalScale = originalHealthBarScale * s;
        // PERF: a bar right under the unit's own unturned top transform (every unit's) is read and placed without
        // the transforms' walks up and down the tree, to the bit as Transform.Position and RenderLayer place it
        bool direct = ReferenceEquals(barTransform.Parent, root) && IsUnderUnturnedTop(barTransform);

        var box = boxCollider2d;
        float boxHeight = height;
        float x, baseY;
        if (box != null && isFirst)
        {
            var b = box.Bounds;
            boxHeight = b.Size.Y;
            height = boxHeight * 0.9f;
            x = b.Center.X;
            baseY = b.Min.Y;
        }
        else if (box != null)
        {
            // PERF: after the first placing only the box's height is read (the same to the bit as its bounds'),
            // not where its centre lies
            boxHeight = BoxHeight(box);
            height = boxHeight * 0.9f;
            x = direct ? WorldUnderUnturnedTop(root, barTransform.LocalPosition).X : barTransform.Position.X;
            baseY = up.Y;
        }
        else
        {
            // No body box (a plain template): the unit's own height stands in for it.
            x = isFirst ? up.X : direct ? WorldUnderUnturnedTop(root, barTransform.LocalPosition).X : barTransform.Position.X;
            baseY = up.Y;
        }
        var at = new Vector3(x, baseY + (boxHeight + healthBarHeadOffset + 0.25f) * s, -0.01f);
        if (!direct)
        {
            barTransform.Position = at;
            RenderLayer.SetRenderLayer(healthBar.gameObject, gameObject, -0.01f);
            return;
        }
        barTransform.LocalPosition = LocalUnderUnturnedTop(root, at);
        // the draw depth: the unit's y, a little in front
        var p = WorldUnderUnturnedTop(root, barTransform.LocalPosition);
        float z = up.Y + -0.01f;
        if (p.Z != z) barTransform.LocalPosition = LocalUnderUnturnedTop(root, new Vector3(p.X, p.Y, z));
    }

    /// <summary>
    /// Each frame of a living unit in a runtime that is shown: the status icon, then the bar shown (filled at once) while the unit is
    /// hurt and was hurt or healed lately or carries a galvanic charge, hidden otherwise; while shown its
    /// fill eases toward the health ratio.
    /// </summary>
    public virtual void UpdateHealthBar()
    {
        if (Battle.Selection == null || healthBar == null) return;
        float now = Now;
        UpdateBarStatus(now);
        // PERF: the tests have no side effects, so the cheap one goes first: a unit left alone for a while
        // (most of them) reads neither its maximum health nor its components.
        bool quiet = now - lastHealthChange >= healthBarShowTimeAfterChange;
        float max = quiet ? 0f : MaxHealth;
        // A carried galvanic charge keeps the bar up: it shows the charges under it.
        // PERF: the charge is looked for only when health alone would hide the bar.
        bool hide = (quiet || MathF.Abs(health - max) < 1f) && !HasGalvanicCharge();
        if (hide)
        {
            // PERF: a bar this unit saw switched off is not looked at again until this unit shows it
            if (!_barKnownOff)
            {
                var hidden = healthBar.gameObject;
                if (hidden.ActiveSelf) hidden.SetActive(false);
                _barKnownOff = true;
            }
            // PERF: a hidden bar is not placed; it is placed afresh in the frame it shows again, from
            // where the unit is then, so what is seen is the same. The height is kept current all the same.
            RenewHeightWhileHidden();
            return;
        }
        // PERF: the fill is worked out only for a bar that shows
        if (quiet) max = MaxHealth;
        float ratio = max > 0f ? health / max : 0f;
        var barObject = healthBar.gameObject;
        if (!barObject.ActiveSelf)
        {
            barObject.SetActive(true);
            healthBar.SetBarAmount(ratio, 1f);
        }
        _barKnownOff = false;
        healthBar.SetBarAmount(ratio, 0.1f);
        SetHealthBarPosition(false);
    }

    // Whether the health bar's object is known to be switched off: set when this unit's bar step finds or
    // leaves it off, cleared when the step shows it (only the bar steps switch a unit's bar on).
    [NonSerialized] private protected bool _barKnownOff;

    // The status last handed to the bar (HealthBar.StatusOf); -1 before the first.
    [NonSerialized] private int _barStatusShown = -1;

    /// <summary>
    /// The bar's status icon for this frame (<see cref="HealthBar.UpdateStatus(Unit, float)"/>); only the unit's
    /// bar steps set its icon, so the bar is asked only when the icon the unit's state calls for changed.
    /// </summary>
    // PERF: every frame of every living unit in a shown runtime; the bar's objects are left untouched while nothing changed
    protected void UpdateBarStatus(float now)
    {
        int status = HealthBar.StatusOf(this, now);
        if (status == _barStatusShown) return;
        healthBar!.UpdateStatus(this, now);
        _barStatusShown = status;
    }

    /// <summary>
    /// While the bar is hidden, or the runtime is not shown and the bar left as it is, renews <see cref="height"/> as
    /// <see cref="SetHealthBarPosition"/> would: from the body box (no box leaves it). A kind whose bar placement does
    /// not set the height overrides this too.
    /// </summary>
    protected virtual void RenewHeightWhileHidden()
    {
        if (boxCollider2d is { } box) height = BoxHeight(box) * 0.9f;
    }

    /// <summary>The height of the box's bounds, to the bit <c>box.BoundsSize.Y</c>.</summary>
    // PERF: asked every frame of every unit (for its height or its bar). The box's size follows only the box, the
    // box's transform and the unit's own transform above it, which hardly ever change, so it is worked out again
    // only when one of their change counts moved or the unit turned: meanwhile the box itself is not read.
    private float BoxHeight(BoxCollider2D box)
    {
        var root = transform;
        ref var kept = ref _boxHeight;
        if (ReferenceEquals(box, kept.Box))
        {
            var t = kept.BoxTransform!;
            if (ReferenceEquals(t.Parent, root) && root.Parent == null && BoxSizeChanges(t, root) == kept.Changes
                && BitConverter.SingleToInt32Bits(root.LocalRotation) == kept.RootTurn) return kept.Height;
        }
        float h = box.BoundsSize.Y;
        var boxTransform = box.transform;
        // a box anywhere but right under the unit's own (top) transform is measured every time
        kept.Box = ReferenceEquals(boxTransform.Parent, root) && root.Parent == null ? box : null;
        kept.BoxTransform = boxTransform;
        kept.Changes = BoxSizeChanges(boxTransform, root);
        kept.RootTurn = BitConverter.SingleToInt32Bits(root.LocalRotation);
        kept.Height = h;
        return h;
    }

    // The sum of the change counts the box's size follows (the box's pose and scale, the unit's scale, any
    // collider's size): each only ever goes up, so the sum moves whenever one of them does.
    private static int BoxSizeChanges(Transform box, Transform root) =>
        unchecked(box.PoseChanges + box.ScaleChanges + root.ScaleChanges + Collider2D.SizeChanges);

    // The box's height as last worked out, with the box, its transform, the change counts and the unit's turn
    // it was worked out under; see BoxHeight.
    private struct BoxHeightKey
    {
        public BoxCollider2D? Box;
        public Transform? BoxTransform;
        public int Changes, RootTurn;
        public float Height;
    }

    /// <summary>
    /// Puts a skin on the unit for this life with a forced upgrade level (-1 for none), dresses its upgrade
    /// slots unless it is the empty skin, and refills health for the skin's maximum. None clears the skin.
    /// </summary>
    public void SetSkin(Skin? skinToSet, int overrideLevel)
    {
        currentSkin = skinToSet;
        skinLevelOverride = overrideLevel;
        if (!ReferenceEquals(skinToSet, SkinShopController.Instance.None))
            SetSlotsFromCampaignData(skeletonAnimation, Team != null && Team.direction == 1);
        health = MaxHealth;
    }

    /// <summary>The level of an upgrade for dressing: the campaign's, or the forced level clamped to 0..5.</summary>
    public int UpgradeLevel(string key) =>
        skinLevelOverride == -1 ? CampaignData.GetUpgradeLevel(key) : Math.Clamp(skinLevelOverride, 0, 5);

    /// <summary>The upgrade level of an enemy unit: the forced level, else the campaign difficulty + 1.</summary>
    public int GetEnemyTeamUpgradeLevel() => skinLevelOverride != -1 ? skinLevelOverride : (int)CampaignData.difficulty + 1;

    /// <summary>Dresses the five attachment slots from the unit's slot names; empty names leave a slot.</summary>
    public virtual void SetSlots(SkeletonAnimation? skeletonRenderer)
    {
        SetSlot(skeletonRenderer, SLOT_ARROW, slot_arrow1);
        SetSlot(skeletonRenderer, SLOT_HELMET, slot_helm);
        SetSlot(skeletonRenderer, SLOT_WEAPON, slot_weapon);
        SetSlot(skeletonRenderer, SLOT_BAG, slot_bag);
        SetSlot(skeletonRenderer, SLOT_QUIVER, slot_quiver);
    }

    /// <summary>
    /// Dresses the five slots from a level override, from its hard or insane record on those difficulties
    /// (each empty name there falling back to the override's own); empty names leave a slot.
    /// </summary>
    public virtual void SetCustomSlots(SkeletonAnimation? skeletonRenderer, Level.UnitOverrides overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        var r = CampaignData.difficulty switch
        {
            CampaignData.DIFFICULTY.INSANE => overrides.skinInsaneOverrides,
            CampaignData.DIFFICULTY.HARD => overrides.skinHardOverrides,
            _ => null,
        };
        SetSlot(skeletonRenderer, SLOT_ARROW, Pick(r?.slot_arrow, overrides.slot_arrow));
        SetSlot(skeletonRenderer, SLOT_HELMET, Pick(r?.slot_helm, overrides.slot_helm));
        SetSlot(skeletonRenderer, SLOT_WEAPON, Pick(r?.slot_weapon, overrides.slot_weapon));
        SetSlot(skeletonRenderer, SLOT_BAG, Pick(r?.slot_bag, overrides.slot_bag));
        SetSlot(skeletonRenderer, SLOT_QUIVER, Pick(r?.slot_quiver, overrides.slot_quiver));

        static string Pick(string? preferred, string fallback) => string.IsNullOrEmpty(preferred) ? fallback : preferred;
    }

    /// <summary>
    /// Puts the named attachment on a slot of the battlefield figure; an empty name leaves the slot. A slot
    /// or attachment the rig lacks is logged ("Can't find skin: ") and skipped.
    /// </summary>
    public virtual void SetSlot(SkeletonAnimation? skeletonRenderer, string slot, string attachment)
    {
        if (string.IsNullOrEmpty(attachment)) return;
        if (skeletonRenderer == null || !skeletonRenderer.HasSkeleton) return;
        if (!skeletonRenderer.Skeleton.SetAttachment(slot, attachment, out var error)) Log.Warning("Can't find skin: " + error);
    }

    /// <summary>Puts the named attachment on a slot of an interface figure; an empty name leaves the slot.</summary>
    /// <exception cref="InvalidOperationException">The rig has no such slot or attachment.</exception>
    public virtual void SetSlot(UiSkeleton? skeletonGraphic, string slot, string attachment)
    {
        if (string.IsNullOrEmpty(attachment)) return;
        if (skeletonGraphic == null || !skeletonGraphic.HasSkeleton) return;
        if (!skeletonGraphic.Skeleton.SetAttachment(slot, attachment, out var error)) throw new InvalidOperationException(error);
    }

    /// <summary>Empties the helmet, weapon, arrow and quiver slot names; the bag keeps its name.</summary>
    public void ResetUpgradeSlots()
    {
        slot_helm = "";
        slot_weapon = "";
        slot_arrow1 = "";
        slot_quiver = "";
    }

    /// <summary>
    /// The level's health and damage factors, from the override's hard or insane record on those
    /// difficulties where that record gives one; 0 counts as 1. Health is refilled.
    /// </summary>
    public void SetMultipliers(Level.UnitOverrides o)
    {
        ArgumentNullException.ThrowIfNull(o);
        float h = o.healthMultiplier, d = o.damageMultiplier;
        var r = CampaignData.difficulty switch
        {
            CampaignData.DIFFICULTY.INSANE => o.insaneOverrides,
            CampaignData.DIFFICULTY.HARD => o.hardOverrides,
            _ => null,
        };
        if (r != null)
        {
            if (r.healthMultiplier != 0f) h = r.healthMultiplier;
            if (r.damageMultiplier != 0f) d = r.damageMultiplier;
        }
        SetMultipliers(h, d);
    }

    /// <summary>Sets the health and damage factors (0 counts as 1) and refills health.</summary>
    public void SetMultipliers(float h, float d)
    {
        healthMutliplier = h == 0f ? 1f : h;
        damageMultiplier = d == 0f ? 1f : d;
        health = MaxHealth;
    }

    /// <summary>Scales the unit uniformly, keeping the way it is mirrored; 0 or the current factor changes nothing.</summary>
    public void SetScaleModifier(float s)
    {
        if (s == 0f || s == scaleModifier) return;
        float sign = transform.LocalScale.X >= 0f ? 1f : -1f;
        transform.LocalScale = new Vector3(s * sign, s, s);
        scaleModifier = s;
    }

    /// <summary>Sizes the figure for the depth the unit stands at.</summary>
    // PERF: run every frame by the frame step; one scale write.
    public void UpdateBattleFieldScale()
    {
        var figure = skeletonAnimation;
        if (figure == null || ReferenceEquals(figure.gameObject, gameObject)) return;
        figure.transform.LocalScale = originalScale * (figureScale * BattlefieldPresenter.BattlefieldScale(transform.Position.Y));
    }

    /// <summary>Moves the unit to <paramref name="p"/>, with its draw depth and size for that depth.</summary>
    public void SetPosition(Vector3 p)
    {
        transform.Position = p;
        RenderLayer.SetRenderLayer(gameObject, null, 0f);
        UpdateBattleFieldScale();
    }

    /// <summary>Shows the selection star over the unit (the army's colour) or takes it off; nothing without the star slot.</summary>
    public void SetStar(bool isSelected)
    {
        var slot = starSlot;
        if (slot == null) return;
        if (!isSelected)
        {
            slot.Attachment = null;
            return;
        }
        string star = Team != null && Team.direction == 1 ? "StarFriendly" : "StarEnemy";
        slot.Attachment = slot.Skeleton.GetAttachment("root", star);
    }

    /// <summary>
    /// The player just took control of this unit: the selection sound, the selection effect on the unit
    /// (the large one for the giant bosses), and, when the unit stands, its selected reaction.
    /// </summary>
    public void SelectedUnit()
    {
        SoundManager.PlaySoundUserInterface("UnitSelected", 1f);
        var effect = Pools.GetEffect(type is Type.GIANT_BOSS or Type.GIANT_LEADER ? EffectNames.UnitSelectLarge : EffectNames.UnitSelect);
        if (effect != null)
        {
            effect.Transform.Position = transform.Position;
            effect.Transform.SetParent(transform, keepWorld: true);
        }
        if (IsInStandAnimation()) PlayAnimation(unitSelectedAnimation, false, 1f, 0, false, false);
    }

    /// <summary>Marks the unit as one of a reinforcement group.</summary>
    public void SetAsReinforcement() => isSpawnedAsReinforcement = true;

    /// <summary>Ends the life without a death: out of the army, switched off with no health, and back to the pool.</summary>
    public void RemoveWithoutKilling()
    {
        Team?.RemoveUnit(this);
        SetStar(false);
        Enabled = false;
        health = 0f;
        if (healthBar != null) healthBar.gameObject.SetActive(false);
        if (collider2d != null) collider2d.Enabled = false;
        Remove();
    }

    /// <summary>Switches the unit's object off, which gives it back to its pool; projectiles stuck in it go back to theirs.</summary>
    public void Remove()
    {
        RemoveAllArrows();
        gameObject.SetActive(false);
    }

    // Scratch for RemoveAllArrows, one per thread as the battles are.
    [ThreadStatic] private static List<Projectiles.Arrow>? _stuckArrows;

    /// <summary>Puts away every projectile stuck in the unit (a switched-off parent would keep them out of their pool for good).</summary>
    public void RemoveAllArrows()
    {
        if (!arrowWasStuckIn) return;
        var found = _stuckArrows ??= new List<Projectiles.Arrow>(8);
        gameObject.GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++) found[i].SetInActive();
        found.Clear();
    }

    /// <summary>
    /// The end of a dead unit: an undead rises from it 2 s later for its own army when its skin raises the
    /// dead, or for the killer's army when the killer is the player's controlled unit and its skin raises
    /// the dead; otherwise the body goes back to its pool 25 s later. Called by <see cref="Kill"/>.
    /// </summary>
    /// <param name="killer">The unit that dealt the killing blow; none for none.</param>
    public void RemoveOrRiseAfterDeath(Unit? killer)
    {
        Team? riseFor = null;
        if (GetCurrentSkin().hasSpawnDeadOnDeath) riseFor = Team;
        else if (killer != null && !killer.IsDestroyed && killer.GetCurrentSkin().hasSpawnDeadOnDeath
                 && ReferenceEquals(UserInterface.instance?.unitSelected, killer))
            riseFor = killer.Team;

        if (riseFor == null)
        {
            Invoke(nameof(Remove), DeadBodyRemoveDelay);
            return;
        }
        // A delayed call rather than a routine: the dead unit's component is switched off, which would
        // stop a routine, and the wait is the same two seconds of battle time.
        _riseForTeam = riseFor;
        Invoke(nameof(RiseAsUndead), RiseAsUndeadDelay);
    }

    // The undead rising from this body: built at once for the chosen army, counting its population, as an
    // always-attacking unit with this unit's undead factors, placed at the spawn bone; then the body goes.
    protected void RiseAsUndead()
    {
        var team = _riseForTeam;
        _riseForTeam = null;
        if (team == null) return;

        var spawn = transform.Position;
        var bone = FigureSkeleton()?.FindBone(boneToSpawnDeadFrom);
        if (bone != null) spawn = BoneWorldPosition(bone);

        var group = new Level.SpawnGroup { doesAlwaysAttack = true };
        var overrides = new Level.UnitOverrides
        {
            unit = deadToSpawn,
            healthMultiplier = deadHealthModifier,
            damageMultiplier = deadDamageMultiplier,
            scaleModifier = deadScaleModifier,
            shouldRise = true,
        };
        var risen = team.BuildUnit(deadToSpawn, true, group, overrides);
        if (risen != null)
        {
            risen.isSpawnedFromUndeadSkin = true;
            risen.SetPosition(spawn);
            var p = risen.transform.Position;
            var dirt = Pools.GetEffect(EffectNames.DirtRise);
            if (dirt != null) dirt.Transform.Position = new Vector3(p.X, p.Y + 0.1f, p.Z + p.Y - 0.1f);
        }
        Remove();
    }

    private Vector3 BoneWorldPosition(Bone bone)
    {
        var figure = skeletonAnimation!;
        var local = new Vector3(bone.WorldX, bone.WorldY, 0f);
        return figure.transform.TransformPoint(local);
    }

    // Set once a galvanic charge was ever added to this object: only then is one looked for.
    [NonSerialized] private bool _mayCarryGalvanicCharge;

    /// <summary>Called by a galvanic charge made on this unit's object; the bar then looks for charges.</summary>
    internal void NoteGalvanicCharge() => _mayCarryGalvanicCharge = true;

    // A charge destroyed at this life's start is gone only at the end of the frame; it no longer counts.
    private bool HasGalvanicCharge()
    {
        if (!_mayCarryGalvanicCharge) return false;
        var c = GetComponent<GalvanicCharge>();
        return c != null && !c.IsDestroyed && !ReferenceEquals(c, _discardedCharge);
    }

    private Skeleton? FigureSkeleton() =>
        skeletonAnimation != null && skeletonAnimation.HasSkeleton ? skeletonAnimation.Skeleton : null;

    // The renderer that draws the figure: the first one under the figure's object.
    private Renderer? FigureRenderer() =>
        skeletonAnimation != null ? skeletonAnimation.gameObject.GetComponentInChildren<Renderer>(includeInactive: true) : null;

    /// <summary>Friendly figures in blue, enemy ones in red; a pooled body may change sides between lives.</summary>
    private void WearArmyColour(Team team)
    {
        var figure = skeletonAnimation != null ? skeletonAnimation.GetComponent<Brimvale.Engine.Rendering.SkeletonRenderer>() : null;
        if (figure != null) figure.ArmyColor = team.direction == 1 ? FriendlyArmyColour : EnemyArmyColour;
    }

    /// <summary>Figure colours of the two armies.</summary>
    public static readonly Color FriendlyArmyColour = Color.FromHex("#2a5fbf");
    public static readonly Color EnemyArmyColour = Color.FromHex("#b93329");
}
