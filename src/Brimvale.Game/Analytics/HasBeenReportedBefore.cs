using Brimvale.Engine;
using Brimvale.Engine.Storage;

namespace Brimvale.Analytics;

/// <summary>The names of once-per-install events already reported, stored under "funnelEvents" as {"keys": [...]}.</summary>
public class HasBeenReportedBefore
{
    private const string Key = "funnelEvents";

    /// <summary>The stored form.</summary>
    public class SaveData
    {
        public string[] keys = [];
    }

    private readonly List<string> _names = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    /// <summary>Reads the stored names; an unreadable record counts as none seen.</summary>
    public HasBeenReportedBefore()
    {
        if (!Prefs.HasKey(Key)) return;
        var data = Prefs.GetRecord<SaveData>(Key);
        if (data?.keys == null) return;
        foreach (var k in data.keys)
            if (k != null && _seen.Add(k)) _names.Add(k);
    }

    public bool HasSeen(string name) => _seen.Contains(name);

    /// <summary>Adds the name and saves the set.</summary>
    public void SetAsBeenSeen(string name)
    {
        if (_seen.Add(name)) _names.Add(name);
        var json = JsonRecords.ToJson(new SaveData { keys = _names.ToArray() });
        Log.Info("Save: " + json);
        Prefs.SetString(Key, json);
        Prefs.Flush();
    }
}
