using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Entities;

/// <summary>
/// One gold mine on the field. Its gold pile shrinks as miners take gold out, and the mine switches off
/// when it is empty (it stays in the battle's list).
/// </summary>
public class Mine : Component
{
    /// <summary>Mining spots per mine.</summary>
    public static int MAX_MINERS_PER_MINE = 2;

    /// <summary>Distance of a mining spot from the mine's centre.</summary>
    public static float MINING_OFFSET = 1f;

    /// <summary>Gold left.</summary>
    public int gold = 2500;

    private int _startingGold;
    private float _startingScale = 1f;

    public SpriteRenderer? rocksSprite;
    public SpriteRenderer? goldSprite;

    /// <summary>The part that shrinks with the gold.</summary>
    public GameObject? goldToScale;

    protected override void OnCreated()
    {
        _startingGold = gold;
        if (goldToScale != null) _startingScale = goldToScale.Transform.LocalScale.X;
    }

    protected override void OnFirstStep()
    {
        if (rocksSprite != null) rocksSprite.SortingLayer = SortingLayers.Stage;
        if (goldSprite != null) goldSprite.SortingLayer = SortingLayers.Stage;
        var p = transform.Position;
        // Nearer objects draw in front: depth follows the mine's own y.
        transform.Position = new Vector3(p.X, p.Y, p.Y);
        transform.LocalScale *= BattlefieldPresenter.BattlefieldScale(p.Y);
        ScaleGold();
    }

    /// <summary>Takes up to <paramref name="amount"/> gold; the mine switches off when it runs dry. Returns what was taken.</summary>
    public int ExtractGold(int amount)
    {
        int taken = Math.Min(amount, gold);
        gold -= taken;
        ScaleGold();
        if (gold <= 0) gameObject.SetActive(false);
        return taken;
    }

    public bool HasGold() => gold > 0;

    /// <summary>The share of the starting gold that is left.</summary>
    public float GoalScale() => _startingGold == 0 ? 0f : (float)gold / _startingGold;

    /// <summary>Sets the gold; the pile is not rescaled.</summary>
    public void SetGold(int amount) => gold = amount;

    private void ScaleGold()
    {
        if (goldToScale == null) return;
        float s = GoalScale() * _startingScale;
        goldToScale.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
