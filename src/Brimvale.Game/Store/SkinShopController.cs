using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Store;

/// <summary>
/// The skin catalogue and which skins the player owns and wears. Made on first use; the catalogue is read
/// once from the content folders "Skins" (unit skins) and "StatueSkins".
/// </summary>
public class SkinShopController
{
    private static SkinShopController? _instance;

    private readonly SkinSaveData _skinSaveData;
    private readonly Dictionary<BaseSkin.SkinableUnit, List<BaseSkin>> _skinsForUnit = new();
    private readonly List<BaseSkin> _statueSkins = new();

    private SkinShopController()
    {
        _skinSaveData = new SkinSaveData();
        Log.Info("Create skin shop controller");
        None = new Skin { name = "Default", description = "", cost = 0, unit = BaseSkin.SkinableUnit.MINER };
        foreach (var skin in LoadAll<Skin>("Skins"))
        {
            if (skin.isInDevelopment) continue;
            if (!_skinsForUnit.TryGetValue(skin.unit, out var list)) _skinsForUnit[skin.unit] = list = new List<BaseSkin>();
            list.Add(skin);
        }
        _skinSaveData.Load();
        _statueSkins.AddRange(LoadAll<StatueSkin>("StatueSkins"));
        Log.Info("Finished creating skin shop controller");
    }

    /// <summary>The single catalogue, made on first use; never none.</summary>
    public static SkinShopController Instance => _instance ??= new SkinShopController();

    /// <summary>The built-in default skin, "Default" with no flags: wearing it means wearing no skin.</summary>
    public Skin None { get; }

    /// <summary>The catalogue list of the kind (the statue skins for <c>STATUE</c>), or none.</summary>
    public List<BaseSkin>? GetSkins(Unit.Type unit) => unit switch
    {
        Unit.Type.HACKLOR => Find(BaseSkin.SkinableUnit.HACKLOR),
        Unit.Type.ARCHER => Find(BaseSkin.SkinableUnit.ARCHER),
        Unit.Type.PIKEHOLT => Find(BaseSkin.SkinableUnit.PIKEHOLT),
        Unit.Type.SORCELUS => Find(BaseSkin.SkinableUnit.SORCELUS),
        Unit.Type.GIANT => Find(BaseSkin.SkinableUnit.GIANT),
        Unit.Type.MINER => Find(BaseSkin.SkinableUnit.MINER),
        Unit.Type.STATUE => _statueSkins,
        _ => null,
    };

    /// <summary>True for a free skin (or a name not in the catalogue) and for a purchased one.</summary>
    public bool IsPurchased(Unit.Type unit, string skinName)
    {
        if (GetSkinFromName(GetSkins(unit), skinName).cost == 0) return true;
        return _skinSaveData.PurchasedSkins.TryGetValue(unit, out var list) && list.Contains(skinName);
    }

    /// <summary>Adds a skin to those the player owns and saves (for developer gifts); nothing when it is already owned.</summary>
    public void GiveSkin(Unit.Type unit, string skinName)
    {
        if (IsPurchased(unit, skinName)) return;
        if (!_skinSaveData.PurchasedSkins.TryGetValue(unit, out var list)) _skinSaveData.PurchasedSkins[unit] = list = new List<string>();
        list.Add(skinName);
        _skinSaveData.Save();
    }

    /// <summary>Equips an owned skin and saves; false for one not owned.</summary>
    public bool SetSkin(Unit.Type unit, string skinName, bool isUserAction)
    {
        if (!IsPurchased(unit, skinName)) return false;
        _skinSaveData.CurrentSkinForEachUnit[unit] = skinName;
        Log.Info("Set skin for: " + unit + " as " + skinName);
        _skinSaveData.Save();
        if (isUserAction)
            Brimvale.Analytics.BrimvaleAnalytics.ReportEvent(Brimvale.Analytics.BrimvaleAnalytics.Event.SkinEquip,
                new Dictionary<string, object> { ["skin"] = skinName });
        return true;
    }

    /// <summary>
    /// The equipped skin of the kind; when none is equipped, the first free one, which is then equipped;
    /// <see cref="None"/> when the kind has no skins. Never none.
    /// </summary>
    public BaseSkin GetCurrentSkin(Unit.Type unit)
    {
        var list = GetSkins(unit);
        if (_skinSaveData.CurrentSkinForEachUnit.TryGetValue(unit, out var current))
        {
            var found = GetSkinFromName(list, current);
            if (!ReferenceEquals(found, None)) return found;
        }
        if (list == null) return None;
        foreach (var skin in list)
        {
            if (skin.cost != 0) continue;
            SetSkin(unit, skin.name, false);
            return skin;
        }
        return None;
    }

    /// <summary>The equipped skin when it is a unit skin, else <see cref="None"/>. Never none.</summary>
    public Skin GetCurrentUnitSkin(Unit.Type unit) => GetCurrentSkin(unit) as Skin ?? None;

    /// <summary>
    /// The attachment of that skin's list for the slot at min(level, last index); empty text for an empty
    /// list; none for a kind or slot the catalogue does not know.
    /// </summary>
    public string? GetAttachment(BaseSkin.SkinableUnit unit, string skinName, string slot, int level)
    {
        if (!_skinsForUnit.TryGetValue(unit, out var list)) return null;
        var skin = GetSkinFromName(list, skinName) as Skin ?? None;
        string[]? attachments = null;
        if (slot == Unit.SLOT_WEAPON) attachments = skin.weaponAttachments;
        else if (slot == Unit.SLOT_BAG) attachments = skin.bagAttachments;
        else if (slot == Unit.SLOT_HELMET) attachments = skin.helmetAttachments;
        else if (slot == Unit.SLOT_QUIVER) attachments = skin.quiverAttachments;
        else if (slot == Unit.SLOT_ARROW) attachments = skin.arrowAttachments;
        if (attachments == null) return null;
        if (attachments.Length == 0) return "";
        return attachments[Math.Clamp(level, 0, attachments.Length - 1)];
    }

    private List<BaseSkin>? Find(BaseSkin.SkinableUnit unit) => _skinsForUnit.TryGetValue(unit, out var l) ? l : null;

    private BaseSkin GetSkinFromName(List<BaseSkin>? list, string name)
    {
        if (list == null) return None;
        foreach (var s in list)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return None;
    }

    private static IEnumerable<T> LoadAll<T>(string folder) where T : BaseSkin
    {
        foreach (var path in Resources.List(folder))
        {
            // The catalogue ships with the game: a damaged skin file is a content error, named with its field.
            var skin = Resources.Load<T>(path);
            if (skin == null) continue;
            if (string.IsNullOrEmpty(skin.name)) skin.name = Path.GetFileName(path);
            yield return skin;
        }
    }
}
