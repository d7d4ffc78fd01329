using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game.Entities;

namespace Brimvale.Store;

/// <summary>
/// The record of equipped and purchased skins, stored under "skinData" as
/// {"currentSkins": {unit type name: skin name}, "purchasedSkins": {unit type name: [skin names]}}.
/// </summary>
public class SkinSaveData
{
    private const string Key = "skinData";

    public Dictionary<Unit.Type, string> CurrentSkinForEachUnit { get; } = new();
    public Dictionary<Unit.Type, List<string>> PurchasedSkins { get; } = new();

    /// <summary>Reads the record; a first run writes an empty one. Members naming no unit type are ignored.</summary>
    public void Load()
    {
        Log.Info("Load skin save data");
        if (!Prefs.HasKey(Key))
        {
            Save();
            Log.Info("Finished loading skin save data");
            return;
        }
        var r = Prefs.GetRecord(Key);
        if (r["currentSkins"] is { Kind: JsonDataKind.Object } current)
        {
            CurrentSkinForEachUnit.Clear();
            foreach (var (name, value) in current.Members)
                if (TryType(name, out var t) && value.AsString is { } skin) CurrentSkinForEachUnit[t] = skin;
        }
        Log.Info("Load purchase data");
        if (r["purchasedSkins"] is { Kind: JsonDataKind.Object } purchased)
        {
            PurchasedSkins.Clear();
            foreach (var (name, value) in purchased.Members)
            {
                if (!TryType(name, out var t)) continue;
                if (!PurchasedSkins.TryGetValue(t, out var list)) PurchasedSkins[t] = list = new List<string>();
                foreach (var item in value.Items)
                    if (item.AsString is { } s) list.Add(s);
            }
        }
        Log.Info("Finished loading skin save data");
    }

    /// <summary>Writes the record (each purchased name once) and flushes the store.</summary>
    public void Save()
    {
        var current = JsonData.NewObject();
        foreach (var (t, skin) in CurrentSkinForEachUnit) current.Add(t.ToString(), skin);
        var purchased = JsonData.NewObject();
        foreach (var (t, names) in PurchasedSkins)
        {
            var arr = JsonData.NewArray();
            foreach (var n in names.Distinct()) arr.Add(n);
            purchased.Add(t.ToString(), arr);
        }
        var r = JsonData.NewObject();
        r.Add("currentSkins", current);
        r.Add("purchasedSkins", purchased);
        var text = r.ToString();
        Log.Info(text);
        Prefs.SetString(Key, text);
        Prefs.Flush();
        Log.Info("Saved skin save data");
    }

    private static bool TryType(string name, out Unit.Type type) =>
        Enum.TryParse(name, ignoreCase: false, out type) && Enum.IsDefined(type) && type.ToString() == name;
}
