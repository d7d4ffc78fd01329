/*
 * Covers the ordinary life of KeyValueStore: values set in memory, written by Flush and read by a
 * new instance on the same folder, which is how the tests look at the disk state. It then covers
 * interrupted writes, leftovers of a crash, and files too broken to load. The two sets of damaged
 * files mark a boundary: a broken frame empties the store and moves the file away, while one
 * broken value costs only that value. The second set is used by KeyValueStoreFailSafeTests. The
 * last test fixes how the data folder is chosen.
 */
using System.Text;
using Brimvale.Engine.Storage;

namespace Brimvale.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File(KeyValueStore.DefaultFileName);

    [Fact]
    public void Every_type_and_edge_value_survives_a_fresh_instance_reading_the_file()
    {
        // A folder that does not exist yet: the first flush must make it.
        var folder = Path.Combine(_folder.Path, "nested", "data");
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue];
        // Negative zero, NaN and the infinities are here because plain JSON numbers express them
        // badly or not at all.
        float[] floats = [0f, -0f, 0.1f, -12.5f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        string[] texts = ["", "plain", "quote \" backslash \\ newline \n tab \t", "ünïcødé ✓ 🐉", "{\"looks\":\"like json\"}"];

        var store = new KeyValueStore(folder);
        for (var i = 0; i < ints.Length; i++) store.SetInt($"i{i}", ints[i]);
        for (var i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
        for (var i = 0; i < texts.Length; i++) store.SetString($"s{i}", texts[i]);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(Path.Combine(folder, KeyValueStore.DefaultFileName)));

        var reloaded = new KeyValueStore(folder);
        // The default 42 is not among the values written, so a lost key cannot pass for a stored
        // one.
        for (var i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reloaded.GetInt($"i{i}", 42));
        // Floats are compared by their bits because 0f and -0f count as equal: their bit patterns
        // are 0 and int.MinValue, so a lost sign shows up only this way.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat($"f{i}", 42f)));
        for (var i = 0; i < texts.Length; i++) Assert.Equal(texts[i], reloaded.GetString($"s{i}", "default"));

        // The type is kept per key: reading as another type gives the default, also after a reload.
        Assert.Equal(7, reloaded.GetInt("s1", 7));
        // i1 holds the integer 1, yet reading it as a float gives the default 7 and not 1: values
        // are not converted between types.
        Assert.Equal(7f, reloaded.GetFloat("i1", 7f));
        Assert.Equal("d", reloaded.GetString("f2", "d"));
        Assert.Equal(3, reloaded.GetInt("missing", 3));
        Assert.Null(reloaded.GetString("missing", null));
        Assert.True(reloaded.HasKey("s0"));
        Assert.False(reloaded.HasKey("missing"));
    }

    [Fact]
    public void Changes_reach_the_file_only_on_flush_and_deletions_persist()
    {
        var store = new KeyValueStore(_folder.Path);
        store.SetInt("kept", 1);
        store.SetInt("deleted", 2);
        // Stored as a string first and overwritten with an integer below, to show that a key holds
        // one value of one type and that the old string does not linger.
        store.SetString("replaced", "text");
        Assert.True(store.Flush());

        store.SetInt("unflushed", 3);
        store.DeleteKey("deleted");
        store.SetInt("replaced", 4);
        Assert.True(store.IsDirty);
        // A second instance sees only the file, so it must still find the deleted key and not the
        // new one.
        var beforeFlush = new KeyValueStore(_folder.Path);
        Assert.False(beforeFlush.HasKey("unflushed"));
        Assert.Equal(2, beforeFlush.GetInt("deleted"));

        Assert.True(store.Flush());
        var afterFlush = new KeyValueStore(_folder.Path);
        Assert.Equal(1, afterFlush.GetInt("kept"));
        Assert.Equal(3, afterFlush.GetInt("unflushed"));
        Assert.False(afterFlush.HasKey("deleted"));
        Assert.Equal(4, afterFlush.GetInt("replaced"));
        Assert.Equal("gone", afterFlush.GetString("replaced", "gone"));

        afterFlush.DeleteAll();
        Assert.True(afterFlush.Flush());
        Assert.False(new KeyValueStore(_folder.Path).HasKey("kept"));
    }

    /// <summary>
    /// The hook throws while Flush is writing. Flush must turn that into false, leave the old file
    /// byte for byte the same, remove its temporary file and keep the change for a later try.
    /// </summary>
    [Fact]
    public void A_flush_cut_off_midway_leaves_the_previous_file_readable_and_retries_later()
    {
        var store = new KeyValueStore(_folder.Path);
        store.SetString("record", "old");
        Assert.True(store.Flush());
        var oldBytes = File.ReadAllBytes(PrefsPath);

        store.SetString("record", "new " + new string('x', 4000));
        store.MidWriteHook = () => throw new IOException("disk pulled out mid-write");
        Assert.False(store.Flush());

        Assert.Equal(oldBytes, File.ReadAllBytes(PrefsPath));
        Assert.Equal("old", new KeyValueStore(_folder.Path).GetString("record"));
        Assert.True(store.IsDirty);
        Assert.Empty(_folder.FilesMatching("*.tmp"));

        // With the hook gone the same instance flushes again without a new SetString, so the value
        // written is the one kept from the failed attempt.
        store.MidWriteHook = null;
        Assert.True(store.Flush());
        Assert.StartsWith("new ", new KeyValueStore(_folder.Path).GetString("record"));
    }

    [Fact]
    public void A_half_written_temporary_file_left_by_a_crash_is_ignored_and_replaced()
    {
        var store = new KeyValueStore(_folder.Path);
        store.SetInt("level", 5);
        Assert.True(store.Flush());
        // The leftover holds level 9 while the real file holds 5, so the next read shows which of
        // the two was used. Being cut off, it would also produce a corrupt copy if it were loaded
        // as the save.
        File.WriteAllText(PrefsPath + ".tmp", "{\"format\":1,\"values\":{\"level\":{\"int\":9");

        var reloaded = new KeyValueStore(_folder.Path);
        Assert.Equal(5, reloaded.GetInt("level"));
        Assert.Empty(_folder.FilesMatching("*.corrupt-*"));

        reloaded.SetInt("level", 6);
        Assert.True(reloaded.Flush());
        Assert.Equal(6, new KeyValueStore(_folder.Path).GetInt("level"));
    }

    /// <summary>
    /// Each entry breaks the file as a whole: no JSON, no bytes, a missing end, an array as root,
    /// no format, another format number, or invalid bytes in a name. The third entry holds a
    /// readable "a" before it breaks off, and even that must not be kept.
    /// </summary>
    public static TheoryData<byte[]> UnusableFiles => new()
    {
        Utf8("not json at all"),
        Array.Empty<byte>(),
        Utf8("{\"format\":1,\"values\":{\"a\":{\"int\":1}"),
        Utf8("[1,2,3]"),
        Utf8("{\"values\":{}}"),
        Utf8("{\"format\":2,\"values\":{}}"),
        // Invalid UTF-8 inside a member name.
        Utf8("{\"f", 0xFF, 0xFE, "\":1}"),
    };

    /// <summary>Files whose frame is sound but whose value under "a" is damaged; "b" beside it is good.</summary>
    public static TheoryData<byte[]> FilesWithOneBadValue => new()
    {
        WithValueA("{\"int\":\"one\"}"),
        WithValueA("{\"int\":1.5}"),
        WithValueA("{\"int\":1,\"string\":\"x\"}"),
        WithValueA("{\"long\":1}"),
        WithValueA("{}"),
        WithValueA("[1]"),
        WithValueA("{\"float\":\"NaNa\"}"),
        WithValueA("{\"float\":1e999}"),
        WithValueA("{\"string\":{\"nested\":[[[[[[[[[[[[1]]]]]]]]]]]]}}"),
        // Invalid UTF-8 inside a string value.
        Utf8("{\"format\":1,\"values\":{\"b\":{\"int\":7},\"a\":{\"string\":\"", 0xC3, 0x28, "\"}}}"),
    };

    /// <summary>
    /// Doubled braces stand for single ones in an interpolated string. WithValueA("{}") gives
    /// {"format":1,"values":{"b":{"int":7},"a":{}}}.
    /// </summary>
    private static byte[] WithValueA(string value) => Utf8($"{{\"format\":1,\"values\":{{\"b\":{{\"int\":7}},\"a\":{value}}}}}");

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The bad bytes are joined on after encoding, because a string passed through Encoding.UTF8
    /// always comes out as valid UTF-8.
    /// </summary>
    private static byte[] Utf8(string before, byte bad1, byte bad2, string after) => [.. Utf8(before), bad1, bad2, .. Utf8(after)];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_set_aside_with_its_bytes_and_the_store_starts_empty(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new KeyValueStore(_folder.Path);

        Assert.False(store.HasKey("a"));
        Assert.Equal(1, store.GetInt("a", 1));
        var corrupt = Assert.Single(_folder.FilesMatching(KeyValueStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(corrupt));
        // The file was moved, not copied, so its old place is free. A file with only one bad value
        // stays where it is until the next flush.
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("a", 2);
        Assert.True(store.Flush());
        Assert.Equal(2, new KeyValueStore(_folder.Path).GetInt("a"));
        // A later save must not touch the copy that was set aside.
        Assert.Equal(content, File.ReadAllBytes(corrupt));
    }

    [Fact]
    public void Repeated_corruption_keeps_every_set_aside_copy()
    {
        File.WriteAllText(PrefsPath, "first garbage");
        // The constructor alone loads the file and sets it aside, so the instance can be thrown
        // away. The second round must pick another name and not overwrite the first copy.
        _ = new KeyValueStore(_folder.Path);
        File.WriteAllText(PrefsPath, "second garbage");
        _ = new KeyValueStore(_folder.Path);

        // Sorted because the order in which a directory lists its files is not guaranteed.
        var copies = _folder.FilesMatching(KeyValueStore.DefaultFileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first garbage", "second garbage"], copies);
    }

    /// <summary>
    /// An explicit argument wins; null or blank text counts as not given and lets the environment
    /// value through.
    /// </summary>
    [Theory]
    [InlineData("/explicit", "/from-env", "/explicit")]
    [InlineData(null, "/from-env", "/from-env")]
    [InlineData("  ", "/from-env", "/from-env")]
    public void The_data_folder_is_the_argument_then_the_environment_variable(string? argument, string? environment, string expected)
    {
        // The expected path goes through GetFullPath too, since on Windows "/explicit" gains a
        // drive letter.
        Assert.Equal(Path.GetFullPath(expected), StoragePaths.ResolveDataFolder(argument, environment));
    }
}
