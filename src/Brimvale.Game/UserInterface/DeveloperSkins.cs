using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.UserInterface;

/// <summary>
/// The developer's way to wear a skin set for trying its powers: every kind of the statue's sash that has a
/// skin of that set (by sash name, such as "galvanic") is given it and equips it, and so does the statue when a
/// statue skin has that name (such as "glacial"). Developer mode only.
/// </summary>
public static class DeveloperSkins
{
    /// <summary>Equips the set <paramref name="sash"/> on every kind (and the statue) that has one; false (nothing changed) outside developer mode or for no such set.</summary>
    public static bool Equip(string sash, out string error)
    {
        error = "";
        if (!DevModeAccessMenu.IsInDevMode)
        {
            error = "skins are equipped this way only in developer mode";
            return false;
        }
        var shop = SkinShopController.Instance;
        int equipped = 0;
        foreach (var kind in StatueSashView.SashKinds)
        {
            var list = shop.GetSkins(kind);
            if (list == null) continue;
            foreach (var skin in list)
            {
                if (skin is not Skin s || !string.Equals(s.GetSashName(), sash, StringComparison.OrdinalIgnoreCase)) continue;
                shop.GiveSkin(kind, s.name);
                if (shop.SetSkin(kind, s.name, false)) equipped++;
                break;
            }
        }
        foreach (var skin in shop.GetSkins(Unit.Type.STATUE) ?? new List<BaseSkin>())
        {
            if (!string.Equals(skin.name, sash, StringComparison.OrdinalIgnoreCase)) continue;
            shop.GiveSkin(Unit.Type.STATUE, skin.name);
            if (shop.SetSkin(Unit.Type.STATUE, skin.name, false)) equipped++;
            break;
        }
        if (equipped == 0) error = $"no skin set named \"{sash}\"";
        else Log.Info($"Developer skins: {sash} on {equipped} kinds");
        return equipped > 0;
    }
}
