/*
 * Runs EncryptedKeyValueStore against real files: what it writes must be unreadable on disk, come
 * back under the same secret, and read as absent once the stored text or the secret no longer
 * matches. The tests write through Open, call Flush, then inspect or edit the files and call Open
 * again, so the second store works from disk rather than memory. Plain entries written through
 * Inner share the save file and serve as the contrast.
 */
using System.Text.Json.Nodes;
using Brimvale.Engine.Storage;

namespace Brimvale.Tests.Storage;

public sealed class EncryptedKeyValueStoreTests : IDisposable
{
    private const string Record = "{\"hasDisabledAds\":true,\"gems\":1234}";

    /// <summary>
    /// xUnit builds a new instance per test case, so no case sees another's files.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File(KeyValueStore.DefaultFileName);

    // The per-install key file path is taken whatever the test machine's environment says.
    private static EncryptedKeyValueStore Open(string folder, string? environmentSecret = null)
    {
        // The save file and any key file share this folder. With a null secret, Load works from
        // the key file there, which is why deleting or copying files between calls changes what
        // the next store can open.
        var inner = new KeyValueStore(folder);
        return new EncryptedKeyValueStore(inner, StoreSecret.Load(folder, environmentSecret));
    }

    [Fact]
    public void Values_survive_a_reload_and_neither_keys_nor_values_appear_in_the_file()
    {
        var store = Open(_folder.Path);
        store.SetString("items", Record);
        store.SetInt("secretCount", 987654);
        store.SetFloat("secretRatio", 0.123456f);
        store.Inner.SetString("plainKey", "plain value");
        Assert.True(store.Flush());

        var file = File.ReadAllText(PrefsPath);
        // Pieces of the names and of the values, Record's inner fields included. The search covers
        // the raw file text, so it also catches a name left in clear beside an encrypted value.
        foreach (var leak in new[] { "items", "hasDisabledAds", "gems", "1234", "secretCount", "987654", "secretRatio", "0.123456" })
            Assert.DoesNotContain(leak, file);
        Assert.Contains("plain value", file);

        var reloaded = Open(_folder.Path);
        Assert.Equal(Record, reloaded.GetString("items"));
        Assert.Equal(987654, reloaded.GetInt("secretCount"));
        Assert.Equal(0.123456f, reloaded.GetFloat("secretRatio"));
        Assert.True(reloaded.HasKey("items"));
        Assert.False(reloaded.HasKey("missing"));
        Assert.Equal(-1, reloaded.GetInt("items", -1));
        Assert.Equal("plain value", reloaded.Inner.GetString("plainKey"));

        var key = _folder.File(EncryptedKeyValueStore.KeyFileName);
        Assert.Equal(StoreSecret.InstallSecretBytes, new FileInfo(key).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
    }

    /// <summary>
    /// These names are matched as text in the test's two switches and its if. A name that matches
    /// none would write the blob back unchanged, and the test would then fail because the value
    /// still opens.
    /// </summary>
    public static TheoryData<string> Tamperings => new()
    {
        "flip a ciphertext byte",
        "flip a tag byte",
        "flip a nonce byte",
        "change the type byte",
        "truncate",
        "not base64",
        "empty",
        "swap with another key's value",
        "store a number instead of text",
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_value_reads_as_absent_and_leaves_the_others_intact(string tampering)
    {
        var store = Open(_folder.Path);
        store.SetString("items", Record);
        store.SetString("other", "untouched");
        Assert.True(store.Flush());
        var root = ReadFile();
        var values = root["values"]!;
        var entry = values[store.HashKey("items")]!;
        // A sound ciphertext, but made for "other"; it must not open under "items", so a value has
        // to be bound to its key name.
        var otherStoredValue = (string)values[store.HashKey("other")]!["string"]!;
        var blob = Convert.FromBase64String((string)entry["string"]!);
        // Offsets follow the blob's layout: type at 1, a 12-byte nonce from 2 to 13, the tag from
        // 14 and ciphertext at the end. Truncating to 20 bytes leaves the nonce and the first six
        // tag bytes.
        switch (tampering)
        {
            case "flip a ciphertext byte": blob[^1] ^= 0x01; break;
            case "flip a tag byte": blob[2 + 12] ^= 0x80; break;
            case "flip a nonce byte": blob[2] ^= 0x01; break;
            case "change the type byte": blob[1] = 0; break;
            case "truncate": blob = blob[..20]; break;
        }
        entry["string"] = tampering switch
        {
            "not base64" => "%%% not base64 %%%",
            "empty" => "",
            "swap with another key's value" => otherStoredValue,
            _ => Convert.ToBase64String(blob),
        };
        // Replaces the whole entry, so the text just assigned above is dropped and the store finds
        // an int where it keeps its encrypted string.
        if (tampering == "store a number instead of text") values[store.HashKey("items")] = new JsonObject { ["int"] = 5 };
        File.WriteAllText(PrefsPath, root.ToJsonString());

        var reloaded = Open(_folder.Path);
        Assert.Equal("default", reloaded.GetString("items", "default"));
        Assert.Equal(-1, reloaded.GetInt("items", -1));
        Assert.False(reloaded.HasKey("items"));
        Assert.Equal("untouched", reloaded.GetString("other"));
        // The file stays in use; a copy of it as it was, with the value that would not open, is set aside
        // before a save can replace that value, and reading it again makes no second copy.
        var tampered = File.ReadAllBytes(PrefsPath);
        Assert.False(reloaded.HasKey("items"));
        Assert.Equal(tampered, File.ReadAllBytes(Assert.Single(_folder.FilesMatching(KeyValueStore.DefaultFileName + ".corrupt-*"))));
        reloaded.SetString("items", "fresh");
        Assert.True(reloaded.Flush());
        Assert.Equal(tampered, File.ReadAllBytes(Assert.Single(_folder.FilesMatching(KeyValueStore.DefaultFileName + ".corrupt-*"))));
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("damaged")]
    public void Without_the_install_key_old_values_read_as_absent_and_a_new_key_is_made(string fate)
    {
        var store = Open(_folder.Path);
        store.SetString("items", Record);
        Assert.True(store.Flush());
        var keyPath = _folder.File(EncryptedKeyValueStore.KeyFileName);
        if (fate == "lost") File.Delete(keyPath);
        else File.WriteAllBytes(keyPath, [1, 2, 3]);

        var reloaded = Open(_folder.Path);

        Assert.False(reloaded.HasKey("items"));
        Assert.Null(reloaded.GetString("items", null));
        // Open has already written a full-length key; in the damaged case it takes the name of the
        // 3-byte file, whose bytes must survive in a set-aside copy.
        Assert.Equal(StoreSecret.InstallSecretBytes, new FileInfo(keyPath).Length);
        if (fate == "damaged")
            Assert.Equal([1, 2, 3], File.ReadAllBytes(Assert.Single(_folder.FilesMatching(EncryptedKeyValueStore.KeyFileName + ".corrupt-*"))));

        reloaded.SetString("items", "fresh");
        Assert.True(reloaded.Flush());
        Assert.Equal("fresh", Open(_folder.Path).GetString("items"));
    }

    [Fact]
    public void An_environment_secret_replaces_the_key_file_and_opens_the_values_anywhere()
    {
        const string secret = "a long random secret given by the environment";
        var store = Open(_folder.Path, secret);
        store.SetInt("gems", 50);
        Assert.True(store.Flush());
        Assert.False(File.Exists(_folder.File(EncryptedKeyValueStore.KeyFileName)));

        // The save file is copied without a key file, so reading 50 here depends on the secret
        // alone; one extra character makes the value read as GetInt's default of 0.
        using var elsewhere = new TempFolder();
        File.Copy(PrefsPath, elsewhere.File(KeyValueStore.DefaultFileName));
        Assert.Equal(50, Open(elsewhere.Path, secret).GetInt("gems"));
        Assert.Equal(0, Open(elsewhere.Path, secret + "!").GetInt("gems"));
    }

    [Fact]
    public void Delete_all_removes_the_encrypted_entries_only()
    {
        var store = Open(_folder.Path);
        store.SetString("items", Record);
        store.SetInt("gems", 3);
        store.Inner.SetInt("uiSize", 0);

        store.DeleteKey("gems");
        Assert.False(store.HasKey("gems"));
        Assert.True(store.HasKey("items"));

        store.DeleteAll();
        Assert.False(store.HasKey("items"));
        // uiSize holds 0 and the fallback is 1, so getting 0 proves the plain entry is still
        // stored.
        Assert.Equal(0, store.Inner.GetInt("uiSize", 1));
    }

    private JsonNode ReadFile() => JsonNode.Parse(File.ReadAllText(PrefsPath))!;
}
