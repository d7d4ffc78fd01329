using Brimvale.Engine;

namespace Brimvale.Game.Projectiles;

/// <summary>Shows one spear model on the thrown spear: one object per spear level.</summary>
public class SpearUpgradePicker : Component
{
    /// <summary>The spear models, by level.</summary>
    public GameObject[] spears = [];

    /// <summary>Switches on the model of <paramref name="upgradeLevel"/> (clamped to the list) and off every other.</summary>
    public void SetSpear(int upgradeLevel)
    {
        if (spears.Length == 0) return;
        int shown = Math.Clamp(upgradeLevel, 0, spears.Length - 1);
        for (int i = 0; i < spears.Length; i++)
            if (spears[i] != null && !spears[i].IsDestroyed) spears[i].SetActive(i == shown);
    }
}
