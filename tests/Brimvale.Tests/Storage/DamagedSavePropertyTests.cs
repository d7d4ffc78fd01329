using System.Globalization;
using System.Text;
using Brimvale.Engine.Storage;
using CsCheck;

namespace Brimvale.Tests.Storage;

/// <summary>
/// Save files damaged in every way a disk, an editor or a cheat can: the store never throws or hangs on
/// them, never loses bytes it could not read (they stay on disk, under the file's name or set aside), keeps
/// every value that was not itself damaged, and can save again afterwards.
/// </summary>
public sealed class DamagedSavePropertyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private enum Damage { None, ByteOrderMark, Truncated, RandomBytes, WrongType, NaNLiteral, ShallowNesting, DeepNesting, HugeValue }

    // Ways one value can be wrong while the file around it stays sound JSON.
    private static readonly string[] WrongValues =
    [
        "{\"int\":\"7\"}", "{\"int\":7.5}", "{\"int\":99999999999}", "{\"float\":true}", "{\"float\":\"nan\"}",
        "{\"string\":5}", "{\"string\":null}", "{\"bool\":true}", "{}", "[]", "null", "42", "\"text\"",
        "{\"int\":1,\"float\":2}", "{\"float\":1e400}",
    ];

    private sealed record Entry(string Key, int Kind, int Int, float Float, string Text)
    {
        public string Json => Kind switch
        {
            0 => $"{{\"int\":{Int.ToString(CultureInfo.InvariantCulture)}}}",
            1 => $"{{\"float\":{Float.ToString("R", CultureInfo.InvariantCulture)}}}",
            _ => $"{{\"string\":{System.Text.Json.JsonSerializer.Serialize(Text)}}}",
        };
    }

    private static readonly Gen<Entry> Entries =
        Gen.Select(Gen.Int[0, 2], Gen.Int, Gen.Float[-1e6f, 1e6f], Gen.String[Gen.Char.AlphaNumeric, 0, 40])
            .Select((kind, i, f, s) => new Entry("", kind, i, f, s));

    private static readonly Gen<(Entry[] Entries, Damage Damage, int Target, int Position, byte[] Noise, int Size)> Cases =
        Gen.Select(Entries.Array[1, 12], Gen.Enum<Damage>(), Gen.Int[0, 1000], Gen.Int[0, 1_000_000], Gen.Byte.Array[1, 16], Gen.Int[0, 2000])
            .Select((entries, damage, target, position, noise, size) =>
                (entries.Select((e, i) => e with { Key = "key" + i }).ToArray(), damage, target, position, noise, size));

    private static byte[] FileOf(Entry[] entries, Damage damage, int target, int position, byte[] noise, int size, out int damagedEntry)
    {
        damagedEntry = -1;
        var values = entries.Select(e => e.Json).ToArray();
        if (damage is Damage.WrongType or Damage.NaNLiteral or Damage.ShallowNesting or Damage.DeepNesting or Damage.HugeValue)
        {
            damagedEntry = target % entries.Length;
            values[damagedEntry] = damage switch
            {
                Damage.WrongType => WrongValues[position % WrongValues.Length],
                Damage.NaNLiteral => "{\"float\":NaN}",
                Damage.ShallowNesting => "{\"string\":" + new string('[', 20) + new string(']', 20) + "}",
                Damage.DeepNesting => "{\"string\":" + new string('[', 5000 + size) + new string(']', 5000 + size) + "}",
                _ => "{\"string\":" + new string('[', 1) + "\"" + new string('x', 1_000_000 + size * 500) + "\"]}",
            };
        }
        var text = "{\"format\":1,\"values\":{" + string.Join(",", entries.Select((e, i) => $"\"{e.Key}\":{values[i]}")) + "}}";
        var bytes = Encoding.UTF8.GetBytes(text);
        switch (damage)
        {
            case Damage.ByteOrderMark:
                return [0xEF, 0xBB, 0xBF, .. bytes];
            case Damage.Truncated:
                return bytes[..(position % bytes.Length)];
            case Damage.RandomBytes:
                foreach (var b in noise) bytes[(position + b * 7919) % bytes.Length] = b;
                return bytes;
            default:
                return bytes;
        }
    }

    private static bool SameValue(KeyValueStore store, Entry e) => e.Kind switch
    {
        0 => store.GetInt(e.Key, ~e.Int) == e.Int,
        1 => BitConverter.SingleToInt32Bits(store.GetFloat(e.Key, float.NaN)) == BitConverter.SingleToInt32Bits(e.Float),
        _ => store.GetString(e.Key, null) == e.Text,
    };

    [Fact]
    public void A_damaged_file_never_throws_never_loses_its_bytes_and_keeps_every_sound_value()
    {
        Cases.Sample(c =>
        {
            var folder = Path.Combine(_folder.Path, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, KeyValueStore.DefaultFileName);
            var bytes = FileOf(c.Entries, c.Damage, c.Target, c.Position, c.Noise, c.Size, out var damagedEntry);
            File.WriteAllBytes(file, bytes);

            var store = new KeyValueStore(folder);

            // The bytes as they were are still on disk, under the file's own name or set aside.
            Assert.Contains(Directory.GetFiles(folder).Select(File.ReadAllBytes), b => b.AsSpan().SequenceEqual(bytes));
            Assert.Null(store.ReadProblem);

            // A file whose frame survived keeps every value that was not itself damaged.
            var frameIntact = c.Damage is Damage.None or Damage.ByteOrderMark or Damage.WrongType or Damage.ShallowNesting or Damage.HugeValue;
            if (frameIntact)
                for (var i = 0; i < c.Entries.Length; i++)
                    if (i != damagedEntry) Assert.True(SameValue(store, c.Entries[i]), $"{c.Entries[i].Key} was lost ({c.Damage})");

            // A file read whole (perhaps with a changed value that is still sound) may be saved over; one
            // that was not keeps a copy set aside.
            var setAside = Directory.GetFiles(folder, "*.corrupt-*");

            // And the game can save again, keeping those values and the set-aside copy.
            store.SetInt("fresh", 1);
            Assert.True(store.Flush());
            var reloaded = new KeyValueStore(folder);
            Assert.Equal(1, reloaded.GetInt("fresh"));
            if (frameIntact)
                for (var i = 0; i < c.Entries.Length; i++)
                    if (i != damagedEntry) Assert.True(SameValue(reloaded, c.Entries[i]), $"{c.Entries[i].Key} was lost on saving ({c.Damage})");
            foreach (var copy in setAside) Assert.Equal(bytes, File.ReadAllBytes(copy));
            Directory.Delete(folder, recursive: true);
        }, iter: 250);
    }

    [Fact]
    public void A_file_past_the_size_cap_is_set_aside_without_being_read_into_memory()
    {
        var file = _folder.File(KeyValueStore.DefaultFileName);
        using (var f = new FileStream(file, FileMode.Create)) f.SetLength(65L * 1024 * 1024); // sparse: costs no disk

        var store = new KeyValueStore(_folder.Path);

        Assert.False(File.Exists(file));
        Assert.Equal(65L * 1024 * 1024, new FileInfo(Assert.Single(_folder.FilesMatching("*.corrupt-*"))).Length);
        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
    }
}
