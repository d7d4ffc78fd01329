using Brimvale.Engine;

namespace Brimvale.Store;

/// <summary>
/// The shop catalogue asset ("ShopData" under content/): the rewarded-advertisement gems and the item
/// catalogue, one record per item kind, with the remote-configured gem rewards beside them.
/// </summary>
public class ShopData
{
    /// <summary>Path of the catalogue asset.</summary>
    public const string ResourcePath = "ShopData";

    /// <summary>Gems for a won battle without remote configuration.</summary>
    public const int DefaultGemsForFinishingLevel = 20;

    /// <summary>Gems for a survived endless night without remote configuration.</summary>
    public const int DefaultGemsForFinishingMoorwakeLevel = 10;

    /// <summary>Gems for a won battle with the infinity pack, without remote configuration.</summary>
    public const int DefaultGemsIfHasInfinityPack = 40;

    private static readonly object Gate = new();

    /// <summary>Gems paid by the gem shop's rewarded advertisement.</summary>
    public int gemsForWatchingAd = 10;

    /// <summary>The item catalogue in catalogue order.</summary>
    public ItemData[] items = [];

    /// <summary>The loaded catalogue; none before <see cref="Load"/>.</summary>
    public static ShopData? Data { get; internal set; }

    /// <summary>Remote key "gemsForFinishingLevel", else 20.</summary>
    public int GemsForFinishingLevel =>
        Exists.Alive(RemoteConfig.Instance) ? RemoteConfig.Instance!.gemsForFinishingLevel : DefaultGemsForFinishingLevel;

    /// <summary>Remote key "gemsForFinishingMoorwakeLevel", else 10.</summary>
    public int GemsForFinishingMoorwakeLevel =>
        Exists.Alive(RemoteConfig.Instance) ? RemoteConfig.Instance!.gemsForFinishingMoorwakeLevel : DefaultGemsForFinishingMoorwakeLevel;

    /// <summary>Remote key "gemsIfHasInfinityPack", else 40.</summary>
    public int GemsIfHasInfinityPack =>
        Exists.Alive(RemoteConfig.Instance) ? RemoteConfig.Instance!.gemsIfHasInfinityPack : DefaultGemsIfHasInfinityPack;

    /// <summary>
    /// Loads the catalogue asset on the first call; later calls do nothing. The catalogue ships with the game,
    /// so a missing or invalid one is a <see cref="ContentException"/> naming the file and field (the game
    /// ends with one clear message rather than selling nothing); a failed load is tried again next call.
    /// </summary>
    public static void Load()
    {
        lock (Gate)
        {
            if (Data != null) return;
            var data = Resources.Load<ShopData>(ResourcePath)
                       ?? throw new ContentException($"{ResourcePath}: the shop catalogue is missing");
            data.Validate();
            Data = data;
        }
    }

    /// <summary>Throws a <see cref="ContentException"/> naming the field when a record is missing, repeated or has no positive cost.</summary>
    internal void Validate()
    {
        if (gemsForWatchingAd < 0) throw new ContentException($"{ResourcePath}: gemsForWatchingAd must not be negative ({gemsForWatchingAd})");
        var seen = new HashSet<Item>();
        for (int i = 0; i < items.Length; i++)
        {
            var d = items[i] ?? throw new ContentException($"{ResourcePath}: items[{i}] is null");
            if (!Enum.IsDefined(d.item)) throw new ContentException($"{ResourcePath}: items[{i}].item: {(int)d.item} is not an item kind");
            if (!seen.Add(d.item)) throw new ContentException($"{ResourcePath}: items[{i}].item: {d.item} is listed twice");
            if (d.cost <= 0) throw new ContentException($"{ResourcePath}: items[{i}].cost: {d.item} must cost more than 0 gems ({d.cost})");
            if (string.IsNullOrWhiteSpace(d.image)) throw new ContentException($"{ResourcePath}: items[{i}].image: {d.item} has no picture");
            if (!Enum.IsDefined(d.raceType)) throw new ContentException($"{ResourcePath}: items[{i}].raceType: {(int)d.raceType} is not a race");
        }
    }
}
