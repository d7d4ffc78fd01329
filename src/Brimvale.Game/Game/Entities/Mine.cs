using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities.Ai;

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

    /// <summary>The miners holding a spot, in reservation order; none until the mine's first step.</summary>
    [NonSerialized] public List<Miner>? miners;

    protected override void OnCreated()
    {
        _startingGold = gold;
        if (goldToScale != null) _startingScale = goldToScale.Transform.LocalScale.X;
    }

    protected override void OnFirstStep()
    {
        if (rocksSprite != null) rocksSprite.SortingLayer = SortingLayers.Stage;
        if (goldSprite != null) goldSprite.SortingLayer = SortingLayers.Stage;
        RenderLayer.SetRenderLayer(gameObject, null, 0f);
        miners = new List<Miner>(MAX_MINERS_PER_MINE + 1);
        transform.LocalScale *= BattlefieldPresenter.BattlefieldScale(transform.Position.Y);
        ScaleGold();
    }

    /// <summary>
    /// Whether <paramref name="miner"/> may work this mine: false before the mine's first step; otherwise,
    /// once stale holders are dropped, while a spot is free or the miner already holds one.
    /// </summary>
    public bool HasSpaceForMiner(Miner miner)
    {
        if (miners == null) return false;
        UpdateMiners();
        return miners.Count < MAX_MINERS_PER_MINE || Holds(miner);
    }

    /// <summary>Whether <paramref name="miner"/> holds a spot here.</summary>
    public bool MinerAlreadyHasSpot(Miner miner) => miners != null && Holds(miner);

    // PERF: a reference walk over the two spots; List.Contains would go through the default equality comparer,
    // which for a component is reference equality all the same.
    private bool Holds(Miner miner)
    {
        var list = miners!;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], miner)) return true;
        return false;
    }

    /// <summary>Gives <paramref name="miner"/> a spot when there is space and it holds none yet; true when it got one.</summary>
    public bool ReserveSpotForMiner(Miner miner)
    {
        if (!HasSpaceForMiner(miner) || Holds(miner)) return false;
        miners!.Add(miner); // HasSpaceForMiner is false while there is no list
        return true;
    }

    /// <summary>Frees the spot of <paramref name="miner"/> (and those of stale holders); nothing when it holds none.</summary>
    public void RelinquishSpotForMiner(Miner miner)
    {
        if (miners == null) return;
        UpdateMiners();
        miners.Remove(miner);
    }

    /// <summary>
    /// Where <paramref name="miner"/> stands to work: <see cref="MINING_OFFSET"/> on its own castle's side of
    /// the mine when it is the first holder, as far on the other side otherwise (a miner without a spot included).
    /// </summary>
    public Vector3 GetMiningSpotForMiner(Miner miner)
    {
        ArgumentNullException.ThrowIfNull(miner);
        int index = -1;
        if (miners != null)
        {
            for (int i = 0; i < miners.Count; i++)
            {
                if (miners[i] != null && miners[i].id == miner.id)
                {
                    index = i;
                    break;
                }
            }
        }
        float d = miner.Team?.direction ?? 1;
        float side = index == 0 ? -1f : 1f;
        return transform.Position + new Vector3(side * MINING_OFFSET * d, 0f, 0f);
    }

    /// <summary>
    /// Drops the holders that can no longer work here: gone, without an AI, dead, or whose AI now works
    /// another mine (a miner that died or turned away frees its spot on the next space test).
    /// </summary>
    // PERF: run by every space test of every miner's step; walks two entries and allocates nothing.
    public void UpdateMiners()
    {
        if (miners == null) return;
        for (int i = miners.Count - 1; i >= 0; i--)
        {
            var m = miners[i];
            bool stale = !Exists.Alive(m) || m.ai is not MinerAi mai || !Exists.Alive(m.gameObject) || m.IsDead()
                         || !ReferenceEquals(mai.currentMine, this);
            if (stale) miners.RemoveAt(i);
        }
    }

    /// <summary>Takes up to <paramref name="amount"/> gold; the mine switches off when it runs dry. Returns what was taken.</summary>
    public int ExtractGold(int amount)
    {
        // A negative request must not pour gold back in.
        int taken = Math.Max(0, Math.Min(amount, gold));
        gold -= taken;
        ScaleGold();
        if (gold <= 0 && gameObject.ActiveSelf) gameObject.SetActive(false);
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
