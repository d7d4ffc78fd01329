using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Store;

namespace Brimvale.Game.Entities;

/// <summary>
/// The statue's sash: when the player's skins of the six main kinds all belong to one set, the statue wears
/// that set's sash (the child picture named after it), earns its army 4 gold every 10 s, heals 5 every 5 s
/// while damaged, and with the galvanic set mounts its zapper. Decided once per battle.
/// </summary>
public class StatueSashView : Component
{
    /// <summary>The kinds whose skins decide the sash, in the order they are read.</summary>
    public static readonly Unit.Type[] SashKinds =
        [Unit.Type.MINER, Unit.Type.ARCHER, Unit.Type.HACKLOR, Unit.Type.PIKEHOLT, Unit.Type.SORCELUS, Unit.Type.GIANT];

    public const string GalvanicSash = "galvanic";
    public const int SashIncome = 4;
    public const int SashHeal = 5;

    public int passiveSashIncomeAwardPeriod = 10;
    public int sashHealPeriod = 5;

    /// <summary>The zapper of the galvanic sash; may be none.</summary>
    public GalvanicDefence? galvanicDefence;

    [NonSerialized] private bool _isAllSameSkin;
    [NonSerialized] private Team? _team;
    [NonSerialized] private float _lastSashIncomeUpdate = 2f;
    [NonSerialized] private float _lastSashHealTime = 1f;
    [NonSerialized] private Statue? _statue;
    [NonSerialized] private readonly string[] _names = new string[6];

    /// <summary>Whether the six skins share one sash (every effect of the sash hangs on it).</summary>
    public bool IsAllSameSkin => _isAllSameSkin;

    // PERF: without a shared sash or an army the physics step does nothing, so the view rests out of the walk
    // until both are there (most battles: never)
    public StatueSashView() => Resting = true;

    private void RestWhileIdle() => Resting = !_isAllSameSkin || _team == null;

    /// <summary>Readies the sash for the statue of <paramref name="team"/>; the friendly statue's sash is decided now.</summary>
    public void Init(Team team)
    {
        _team = team;
        galvanicDefence ??= GetComponentInChildren<GalvanicDefence>(includeInactive: true);
        if (galvanicDefence != null) galvanicDefence.gameObject.SetActive(false);
        if (team.direction == 1) SetupSkinSash();
        _lastSashHealTime = 1.5f;
        _lastSashIncomeUpdate = Time.Now + 1f;
        _statue = GetComponentInParent<Statue>(includeInactive: true);
        RestWhileIdle();
    }

    /// <summary>Works out the sash from the player's skins and shows it (and the zapper for the galvanic set).</summary>
    public void SetupSkinSash()
    {
        var names = SashNames();
        DetermineIfAllSameSkin(names);
        SetSash();
        SetupGalvanicDefence(names);
    }

    /// <summary>The sash names of the player's current skins of <see cref="SashKinds"/>.</summary>
    public string[] SashNames()
    {
        var shop = SkinShopController.Instance;
        for (int i = 0; i < SashKinds.Length; i++) _names[i] = shop.GetCurrentUnitSkin(SashKinds[i]).GetSashName();
        return _names;
    }

    public void DetermineIfAllSameSkin(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        _isAllSameSkin = names.Length > 0;
        if (names.Length == 0)
        {
            RestWhileIdle();
            return;
        }
        if (names[0] == SkinShopController.Instance.None.name || names[0] == SkinShopController.Instance.None.GetSashName() || names[0] == "default")
            _isAllSameSkin = false;
        foreach (var n in names)
            if (n != names[0]) _isAllSameSkin = false;
        RestWhileIdle();
    }

    /// <summary>Shows the child picture named after the sash, only while the six skins share it; hides every other.</summary>
    public void SetSash()
    {
        var names = SashNames();
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var go = transform.GetChild(i).GameObject;
            if (galvanicDefence != null && ReferenceEquals(go, galvanicDefence.gameObject)) continue;
            go.SetActive(_isAllSameSkin && string.Equals(go.Name, names[0], StringComparison.OrdinalIgnoreCase));
        }
    }

    public void SetupGalvanicDefence(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (galvanicDefence == null) return;
        galvanicDefence.gameObject.SetActive(_isAllSameSkin && names.Length > 0 && names[0] == GalvanicSash);
    }

    protected override void StepPhysics()
    {
        if (!_isAllSameSkin || _team == null) return;
        float now = Time.Now;
        if (now - _lastSashIncomeUpdate > passiveSashIncomeAwardPeriod)
        {
            _team.Gold += SashIncome;
            _lastSashIncomeUpdate = now;
            if (_team.direction == 1) ShowIncome();
        }
        if (_statue != null && _statue.health < _statue.MaxHealth && now - _lastSashHealTime > sashHealPeriod)
        {
            _statue.Heal(SashHeal, false);
            _lastSashHealTime = now;
        }
    }

    private void ShowIncome()
    {
        var coin = Pools.GetEffect(EffectNames.GoldIncomeSash);
        if (coin == null) return;
        coin.Transform.SetParent(null);
        var above = GetComponentInParent<BoxCollider2D>(includeInactive: true);
        var below = GetComponentInChildren<BoxCollider2D>(includeInactive: true);
        Vector3 at;
        if (above != null)
        {
            var c = above.Bounds.Center;
            float half = below != null ? below.Bounds.Size.Y / 2f : 0f;
            at = new Vector3(c.X + 0.3f, c.Y + half + 0.2f, c.Z);
        }
        else
        {
            at = transform.Position + new Vector3(0.3f, 1.2f, 0f);
        }
        coin.Transform.Position = at;
        var label = coin.GetComponentInChildren<TextRenderer>(includeInactive: true);
        if (label != null) label.Text = "+" + SashIncome;
        else if (coin.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Content = "+" + SashIncome;
    }
}
