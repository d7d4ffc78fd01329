using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities.Ai;
using Brimvale.Store;

namespace Brimvale.Game.Entities;

/// <summary>
/// An army's statue: the thing the opponent must destroy. It never moves or attacks and ignores poison,
/// burn, slow and freeze. Hits pass its own cuts (a shield, half damage from minions, and nothing from a
/// swarm of small hits) before the common damage pipeline. The friendly statue pays its army a passive
/// income and shows the campaign's statue upgrades. Its army readies it (<see cref="Init"/>), the battle
/// controller sets its health from the level (<see cref="SetHealth"/>), and its fall is <see cref="Kill"/>.
/// </summary>
public partial class Statue : Unit
{
    /// <summary>Size step per level of the statue-health upgrade.</summary>
    public const float ScaleIncreasePerLevel = 0.1f;

    // Gap between the top of the picture and the health bar.
    private const float HealthBarGap = 0.65f;

    // The swarm rule: hits up to this amount are void while more than SwarmAttackerLimit other attackers
    // hit within SwarmWindowSeconds.
    private const float SwarmHitLimit = 20f;
    private const int SwarmAttackerLimit = 7;
    private const float SwarmWindowSeconds = 4f;

    private const float ShieldDamageFactor = 0.1f;
    private const float MinionDamageFactor = 0.5f;
    private const float SkinHealthBonus = 0.25f;

    /// <summary>The statue's picture.</summary>
    public SpriteRenderer? renderer;

    /// <summary>Base income per second.</summary>
    public float passiveIncomePerSecond = 1f;

    /// <summary>Extra income per second for each level of the "statue_income" upgrade.</summary>
    public float passiveIncomeUpgradePerLevel = 1f;

    /// <summary>Seconds between two income payments.</summary>
    public int passiveIncomeAwardPeriod = 5;

    /// <summary>Game time of the last payment.</summary>
    public float lastPassiveIncomeTime;

    /// <summary>Fraction of the level's statue health added per level of the "statue_health" upgrade.</summary>
    public float statueHealthUpgradePercentagePerLevel = 1f;

    /// <summary>Income on or off; scripted levels switch it off.</summary>
    public bool isPassiveIncomeEnabled = true;

    /// <summary>The turret shown by the statue-turret spell.</summary>
    public GameObject? towerPowerAnimator;

    /// <summary>Seconds a raised shield lasts.</summary>
    public float SHIELD_TIME = 8f;

    /// <summary>Game time the shield was last raised.</summary>
    public float statueShieldTimeActivated;

    /// <summary>Recent hits, oldest first; see <see cref="RecentAttack"/>.</summary>
    // PERF: a list of structs rather than linked nodes: it holds a handful of entries, so removing from
    // its head is cheap, and once it has grown no hit allocates.
    [NonSerialized] public List<RecentAttack> recentAttacks = new(64);

    [NonSerialized] private string? _incomeText;
    [NonSerialized] private int _incomeTextAmount;

    /// <summary>No shield at the start; the statue's box is its collider.</summary>
    protected override void OnCreated()
    {
        collider2d = GetComponentInChildren<BoxCollider2D>(includeInactive: true);
        statueShieldTimeActivated = -SHIELD_TIME;
    }

    /// <summary>
    /// Readies the statue for <paramref name="team"/> (the unit's own set-up is not run): a do-nothing AI,
    /// the picture switched on at the statue's depth, the health bar in the army's colour, the income clock
    /// started, and the upgrades shown on the friendly statue only.
    /// </summary>
    public override void Init(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        ai = KindAi(static u => new StatueAi((Statue)u));
        Team = team;
        Enabled = true;
        type = Type.STATUE;
        if (renderer != null)
        {
            renderer.Enabled = true;
            renderer.gameObject.SetActive(true);
            RenderLayer.SetRenderLayer(renderer.gameObject, gameObject, 0f);
        }

        CreateHealthBar();
        if (healthBar != null) RenderLayer.SetRenderLayer(healthBar.gameObject, transform.Position.Y - 1f);

        lastPassiveIncomeTime = Time.Now;
        if (team.direction == 1) IncomeText(IncomeAmount());
        Log.Info("STATUE HEALTH: " + (healthBar != null ? healthBar.gameObject.Name : "none") + " " + team.direction);

        if (healthBar != null)
        {
            healthBar.BarColor = Color.White;
            healthBar.BarSprite = team.direction == 1 ? healthBar.goodBar : healthBar.badBar;
        }

        GetComponentInChildren<StatueSashView>(includeInactive: true)?.Init(team);

        SetUpgrades(team.direction == 1);

        if (team.statueSkin is { hasBurnDamageRadiusBonus: true })
            (GetComponent<BurnDamageStatueRadius>() ?? gameObject.AddComponent<BurnDamageStatueRadius>()).Init(team);
        if (team.statueSkin is { hasGlacialRadiusBonus: true })
            (GetComponent<GlacialStatueRadius>() ?? gameObject.AddComponent<GlacialStatueRadius>()).Init(team);
    }

    // The world y of the top of the display's boundary; none without a display, its boundary or a camera.
    private static float? BoundaryTopY()
    {
        var hud = Brimvale.UserInterface.Hud.Instance;
        var camera = Camera.Main;
        if (!Exists.Alive(hud) || camera == null || hud!.BoundaryScreenRect() is not { } r) return null;
        return camera.ScreenToWorld(new System.Numerics.Vector2(r.X, r.Y)).Y;
    }

    /// <summary>
    /// Makes the health bar once per object: a copy of the "HealthBarCanvas" resource under the statue,
    /// centred over its box and just above its picture, switched off until the first change shows it.
    /// </summary>
    /// <summary>Nothing ahead: the statue makes its own bar when it is set up.</summary>
    public override void PrepareAhead() { }

    public override void CreateHealthBar()
    {
        if (healthBar != null) return;
        Physics2D.SyncTransforms();
        var template = Resources.Load<GameObject>(HealthBarResource);
        if (template == null)
        {
            Log.Error($"Statue: no \"{HealthBarResource}\" resource; \"{gameObject.Name}\" has no health bar");
            return;
        }
        var bar = GameObject.Instantiate(template);
        bar.Transform.SetParent(transform, keepWorld: false);

        var pictureBounds = renderer != null ? renderer.Bounds : new Bounds(transform.Position + new Vector3(0f, 1.5f, 0f), new Vector3(1f, 1.5f, 0f));
        float x = collider2d != null ? collider2d.Bounds.Center.X : transform.Position.X;
        bar.Transform.Position = new Vector3(x, pictureBounds.Max.Y + HealthBarGap, 0f);
        originalHealthBarScale = bar.Transform.LocalScale * healthBarScalingRatio;

        // The bar never rises above the display's boundary, where the counters would cover it.
        if (BoundaryTopY() is { } top && bar.Transform.Position.Y > top)
            bar.Transform.Position = bar.Transform.Position with { Y = top };

        healthBar = GetComponentInChildren<HealthBar>(includeInactive: true);
        bar.SetActive(false);
        height = pictureBounds.Size.Y * 0.9f;
        RenderLayer.SetRenderLayer(bar, gameObject, -0.01f);
        Log.Info($"Statue health bar: collider {(collider2d != null ? collider2d.Bounds.ToString() : "none")}, picture {pictureBounds}");
    }

    /// <summary>The statue's bar stays where it was made.</summary>
    public override void SetHealthBarPosition(bool isFirst) { }

    /// <summary>The statue's height is set once with its bar.</summary>
    protected override void RenewHeightWhileHidden() { }

    /// <summary>
    /// Sets maximum and current health from the level's <paramref name="newHealth"/>. The friendly statue
    /// adds its "statue_health" upgrade levels and then a quarter for a statue skin with the health bonus;
    /// current health is then the maximum in play (which, for the enemy, includes the difficulty factor).
    /// </summary>
    public void SetHealth(int newHealth)
    {
        maxHealth = newHealth;
        if (Team != null && Team.direction == 1)
        {
            maxHealth = newHealth + newHealth * statueHealthUpgradePercentagePerLevel * UpgradeLevel(CampaignData.U_STATUE_HEALTH);
            if (Team.statueSkin is { hasHealthBonus: true }) maxHealth += maxHealth * SkinHealthBonus;
        }
        health = MaxHealth;
        Log.Info("Statue health set: " + health + " " + MaxHealth + " " + maxHealth);
    }

    /// <summary>Raises the shield for <see cref="SHIELD_TIME"/> seconds from now.</summary>
    public void ActivateShield() => statueShieldTimeActivated = Time.Now;

    /// <summary>Up while the army's statue-turret spell is active or for <see cref="SHIELD_TIME"/> after <see cref="ActivateShield"/>.</summary>
    public bool IsShieldActivated() =>
        (Team != null && Team.IsSpellActive(Item.STATUE_TURRET)) || Time.Now - statueShieldTimeActivated < SHIELD_TIME;

    /// <summary>
    /// The statue's cuts, then the common pipeline (always allowed to count as a hit in the back, which a
    /// statue does not have). A small hit (20 or less) from an attacker other than the player's controlled
    /// unit is void while more than 7 other attackers hit in the last 4 s. Otherwise the shield takes nine
    /// tenths, or a minion does half; then every attacker but an archer is noted.
    /// </summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable,
        DAMAGE_TYPE damageType, bool isCrit, Vector3? arrowHitLocation, bool canApplyDamageToBack)
    {
        if (ShouldReduceDamageBecauseTooManyAttacksHappening(inflictor, amount))
        {
            amount *= 0f;
        }
        else
        {
            if (IsShieldActivated()) amount *= ShieldDamageFactor;
            else if (inflictor != null && inflictor.type == Type.MINION) amount *= MinionDamageFactor;
            if (inflictor != null && inflictor.type != Type.ARCHER) AddAttack(inflictor);
        }
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, isCrit, arrowHitLocation, true);
    }

    /// <summary>
    /// Whether this hit is void because too many attackers are at the statue: a hit of 20 or less, with an
    /// attacker that is not the player's controlled unit, while more than 7 entries remain after pruning.
    /// Pruning happens only for hits that get that far.
    /// </summary>
    public bool ShouldReduceDamageBecauseTooManyAttacksHappening(Unit? inflictor, float amount)
    {
        if (amount > SwarmHitLimit || inflictor == null) return false;
        if (ReferenceEquals(inflictor, UserInterface.instance?.unitSelected)) return false;
        PruneRecentAttacksList(inflictor);
        return recentAttacks.Count > SwarmAttackerLimit;
    }

    /// <summary>Drops hits older than 4 s from the head, then the latest entry of <paramref name="inflictor"/>.</summary>
    public void PruneRecentAttacksList(Unit inflictor)
    {
        float now = Time.Now;
        int old = 0;
        while (old < recentAttacks.Count && now - recentAttacks[old].Time > SwarmWindowSeconds) old++;
        if (old > 0) recentAttacks.RemoveRange(0, old);
        for (int i = recentAttacks.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(recentAttacks[i].Unit, inflictor)) continue;
            recentAttacks.RemoveAt(i);
            break;
        }
    }

    private void AddAttack(Unit inflictor) => recentAttacks.Add(new RecentAttack(inflictor, Time.Now));

    /// <summary>
    /// The statue has fallen: out of its army's list (no population or loss counted), switched off with its
    /// bar hidden, and the fall sounds. The collapse and the end of the battle belong to the settlement.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        Team?.units.Remove(this);
        Enabled = false;
        if (healthBar != null) healthBar.gameObject.SetActive(false);
        SoundManager.PlayRandomSound("StatueDestroy", transform.Position, 1f, false, 10, SoundManager.MIXER_GROUP.DEFAULT);
    }

    /// <summary>
    /// Shows the upgrades when <paramref name="canHaveUpgrades"/>: the crown of the "statue_income" level
    /// (none at level 0) and a size of 1 + 0.1 per "statue_health" level. The statue is mirrored by its
    /// army's direction either way.
    /// </summary>
    public void SetUpgrades(bool canHaveUpgrades)
    {
        var crowns = GetComponentInChildren<CrownView>(includeInactive: true);
        if (crowns != null)
        {
            int income = UpgradeLevel(CampaignData.U_STATUE_INCOME);
            float crownDepth = transform.Position.Y - 0.1f;
            for (int i = 0; i < crowns.crowns.Length; i++)
            {
                var crown = crowns.crowns[i];
                if (crown == null) continue;
                crown.SetActive(canHaveUpgrades && i == income - 1);
                RenderLayer.SetRenderLayer(crown, crownDepth);
            }
        }

        float f = canHaveUpgrades ? 1f + ScaleIncreasePerLevel * UpgradeLevel(CampaignData.U_STATUE_HEALTH) : 1f;
        int dir = Team?.direction ?? 1;
        transform.LocalScale = new Vector3(f * dir, f, 1f);
    }

    /// <summary>The armory's preview size: 1 + 0.1 per "statue_health" level, in every direction.</summary>
    public void SetScaleForUpgradeMenu()
    {
        float f = 1f + ScaleIncreasePerLevel * UpgradeLevel(CampaignData.U_STATUE_HEALTH);
        transform.LocalScale = new Vector3(f, f, f);
    }

    /// <summary>
    /// The friendly statue's income (the unit's own step is not run): once more than
    /// <see cref="passiveIncomeAwardPeriod"/> seconds have passed since the last payment, the period's
    /// income, rounded down, goes to the army and floats up from the statue.
    /// </summary>
    protected override void StepPhysics()
    {
        if (Team == null || Team.direction != 1 || !isPassiveIncomeEnabled) return;
        float now = Time.Now;
        if (now - lastPassiveIncomeTime <= passiveIncomeAwardPeriod) return;

        int amount = IncomeAmount();
        Team.Gold += amount;
        lastPassiveIncomeTime = now;
        ShowIncome(amount);
    }

    private void ShowIncome(int amount)
    {
        var effect = Pools.GetEffect(EffectNames.GoldIncome);
        if (effect == null) return;
        effect.Transform.SetParent(null);
        var b = collider2d != null ? collider2d.Bounds : renderer != null ? renderer.Bounds : new Bounds(transform.Position, default);
        effect.Transform.Position = b.Center + new Vector3(0.3f, b.Extents.Y, 0f);
        var text = effect.GetComponentInChildren<TextRenderer>(includeInactive: true);
        if (text == null) return;
        text.Text = IncomeText(amount);
    }

    // The gold one payment brings.
    private int IncomeAmount() =>
        (int)MathF.Floor((passiveIncomePerSecond + passiveIncomeUpgradePerLevel * UpgradeLevel(CampaignData.U_STATUE_INCOME))
                         * passiveIncomeAwardPeriod);

    // PERF: the amount is the same payment after payment, so its text is made once, when the statue is set up.
    private string IncomeText(int amount)
    {
        if (amount != _incomeTextAmount || _incomeText == null)
        {
            _incomeTextAmount = amount;
            _incomeText = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _incomeText;
    }

    /// <summary>Hides the bar once the statue has fallen; otherwise keeps it current (the unit's own step is not run).</summary>
    protected override void StepFrame()
    {
        if (IsDead())
        {
            if (healthBar != null && healthBar.gameObject.ActiveSelf) healthBar.gameObject.SetActive(false);
            return;
        }
        UpdateHealthBar();
    }

    public override void Poison(int amount) { }
    public override void Freeze() { }
    public override void Slow(float timeToSlowFor) { }
    public override void Burn(float burnAmount) { }
}
