using System.Globalization;
using System.Text;
using Brimvale.Engine.Storage;

namespace Brimvale.SaveCrash;

/// <summary>
/// The process that is killed: holds the data folder, then saves numbered rounds for ever. Each round sets
/// a counter, a record that repeats the counter with a padding of changing length (so the file's size
/// changes every time) and a protected copy of the counter, flushes, and only once the flush has
/// returned true prints "saved N".
/// </summary>
internal static class SaveWriter
{
    public const string CountKey = "count";
    public const string RecordKey = "record";
    public const string ProtectedKey = "protectedCount";

    public static int Run(string folder)
    {
        using var claim = DataFolderLock.TryAcquire(folder, out var held, out var problem);
        if (claim is null)
        {
            Console.Error.WriteLine(problem);
            return held ? 2 : 1;
        }
        var store = new KeyValueStore(folder);
        var secured = new EncryptedKeyValueStore(store);
        var chance = new System.Random();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (var round = store.GetInt(CountKey) + 1; ; round++)
        {
            store.SetInt(CountKey, round);
            store.SetString(RecordKey, Record(round, chance.Next(0, 4000)));
            secured.SetInt(ProtectedKey, round);
            if (!secured.Flush())
            {
                Console.Error.WriteLine("flush failed: " + store.LastFlushProblem);
                return 1;
            }
            Console.Out.WriteLine("saved " + round.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>A record naming its round, padded to a length that changes from round to round.</summary>
    public static string Record(int round, int padding) =>
        $"{{\"round\":{round.ToString(CultureInfo.InvariantCulture)},\"pad\":\"{new string((char)('a' + round % 26), padding)}\"}}";

    /// <summary>The round a record names, or none when it is not one of ours.</summary>
    public static int? RoundOf(string? record)
    {
        const string head = "{\"round\":";
        if (record is null || !record.StartsWith(head, StringComparison.Ordinal)) return null;
        var end = record.IndexOf(',', head.Length);
        return end > 0 && int.TryParse(record.AsSpan(head.Length, end - head.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var r)
            ? r : null;
    }
}
