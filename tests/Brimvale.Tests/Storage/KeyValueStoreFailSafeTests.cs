/*
 * Exercises the storage classes when the disk works against them: unreadable or partly damaged
 * files, blocked saves, a missing or locked key file, a second claim on the folder and a growing
 * log. Each test builds the obstacle inside its own TempFolder, opens a store on it, then checks
 * both what the store admits to and what bytes remain on disk. Opening a new store on the same
 * folder stands for a restart, since it can only know what was flushed. Problems are looked up in
 * StorageReports.Current, which this class does not clear between tests.
 */
using System.Diagnostics;
using System.Text;
using Brimvale.Engine.Storage;

namespace Brimvale.Tests.Storage;

/// <summary>Files that cannot be read, or are damaged in part, and saves that cannot be written.</summary>
public sealed class KeyValueStoreFailSafeTests : IDisposable
{
    /// <summary>
    /// A sound file with one value. Reading 7 back proves the file was really loaded, because a
    /// missing key would give GetInt's default instead.
    /// </summary>
    private const string GoodFile = "{\"format\":1,\"values\":{\"level\":{\"int\":7}}}";
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File(KeyValueStore.DefaultFileName);

    /// <summary>
    /// Matches a fragment, so the tests fix which path or key a report names and leave its wording
    /// free.
    /// </summary>
    private static bool Reported(string fragment) => StorageReports.Current.Any(r => r.Message.Contains(fragment, StringComparison.Ordinal));

    // Opening a pipe for reading blocks until a writer comes; a store that did so would never return.
    private static T WithinSeconds<T>(Func<T> open)
    {
        // The open runs on a pool thread so the test can give up after 20 seconds; a thread that
        // hangs stays blocked. An exception inside open surfaces from Wait wrapped in an
        // AggregateException.
        var task = Task.Run(open);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "opening the store hung");
        return task.Result;
    }

    public static TheoryData<string> UnreadablePlaces => new() { "locked", "folder", "pipe", "device", "no permission" };

    /// <summary>
    /// Puts something unreadable at PrefsPath. False means this platform or user cannot produce the
    /// case, and the test then ends without checking anything. Only "locked" sets holder, which the
    /// caller must keep open for as long as the file should stay locked.
    /// </summary>
    private bool MakeUnreadable(string how, out IDisposable? holder)
    {
        holder = null;
        switch (how)
        {
            case "locked":
                File.WriteAllText(PrefsPath, GoodFile);
                // Another program holds the file exclusively.
                holder = new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                return true;
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                // The inner file is a witness: it shows afterwards that the folder was neither
                // emptied nor replaced.
                File.WriteAllText(Path.Combine(PrefsPath, "inside"), "kept");
                return true;
            case "pipe":
                if (OperatingSystem.IsWindows()) return false;
                // Waiting for mkfifo to exit makes sure the pipe exists before the store looks at
                // the path.
                using (var p = Process.Start("mkfifo", [PrefsPath])) p.WaitForExit();
                return true;
            case "device":
                if (OperatingSystem.IsWindows()) return false;
                // /dev/zero never reaches an end, so a store that read it to the end would not
                // come back.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                return true;
            default:
                if (OperatingSystem.IsWindows() || Environment.UserName == "root") return false; // root reads it anyway
                File.WriteAllText(PrefsPath, GoodFile);
                File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
                return true;
        }
    }

    [Theory]
    [MemberData(nameof(UnreadablePlaces))]
    public void A_file_that_cannot_be_read_is_left_untouched_reported_and_never_written_over(string how)
    {
        if (!MakeUnreadable(how, out var holder)) return;
        // The lock has to last through opening and flushing, and must be gone before the checks
        // below read the file. For the other cases holder is null, which using accepts.
        using (holder)
        {
            var store = WithinSeconds(() => new KeyValueStore(_folder.Path));

            Assert.NotNull(store.ReadProblem);
            Assert.True(Reported(PrefsPath), "the player is not told");
            // Unreadable is not the same as damaged: nothing is known to be wrong with the
            // content, so no copy is set aside.
            Assert.Empty(_folder.FilesMatching("*.corrupt-*"));

            // Playing on with defaults must not replace the player's save.
            store.SetInt("level", 1);
            // The refused flush keeps the change pending in memory, which is why the store is
            // still dirty.
            Assert.False(store.Flush());
            Assert.NotNull(store.LastFlushProblem);
            Assert.True(store.IsDirty);
        }
        switch (how)
        {
            case "locked" or "no permission":
                // Access has to be given back before the test itself can read the file. The
                // "locked" case passes through here too and merely gets ordinary owner
                // permissions.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Assert.Equal(GoodFile, File.ReadAllText(PrefsPath));
                Assert.Equal(7, new KeyValueStore(_folder.Path).GetInt("level"));
                break;
            case "folder":
                Assert.Equal("kept", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
                break;
            default:
                // A pipe or device cannot be checked by reading it, as that could block or never
                // end. Its kind is probed instead: a regular file here would mean that a save had
                // replaced it.
                Assert.NotEqual(FileKind.Regular, FileSystemCalls.Probe(PrefsPath));
                break;
        }
        Assert.Empty(_folder.FilesMatching("*.tmp"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The mark is spliced in as raw bytes because Encoding.UTF8.GetBytes does not emit one.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GoodFile)]);

        var store = new KeyValueStore(_folder.Path);

        Assert.Equal(7, store.GetInt("level"));
        Assert.Empty(_folder.FilesMatching("*.corrupt-*"));
    }

    /// <summary>
    /// Each row has a good "b" and a damaged "a". The load must keep 7 under "b", forget "a" and
    /// copy the whole file, since the copy is the only place where the bad value survives the next
    /// save.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyValueStoreTests.FilesWithOneBadValue), MemberType = typeof(KeyValueStoreTests))]
    public void One_bad_value_is_dropped_alone_and_kept_in_a_copy_set_aside(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new KeyValueStore(_folder.Path);

        Assert.Equal(7, store.GetInt("b"));
        Assert.False(store.HasKey("a"));
        var copy = Assert.Single(_folder.FilesMatching(KeyValueStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(copy));
        // Loading only copies here; the damaged file stays in place until Flush replaces it.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath));
        Assert.True(Reported("\"a\""), "the player is not told which value was dropped");

        store.SetInt("c", 3);
        Assert.True(store.Flush());
        var reloaded = new KeyValueStore(_folder.Path);
        Assert.Equal((7, 3, false), (reloaded.GetInt("b"), reloaded.GetInt("c"), reloaded.HasKey("a")));
        // The rewritten file no longer holds the bad value, so the reload has nothing to set aside
        // and the single copy remains as it was.
        Assert.Equal(content, File.ReadAllBytes(copy));
        Assert.Single(_folder.FilesMatching(KeyValueStore.DefaultFileName + ".corrupt-*"));
    }

    [Fact]
    public void A_damaged_record_is_copied_aside_before_a_save_replaces_it()
    {
        // The file itself is sound; only the text inside campaign0 is cut-off JSON, {"level":7,
        // with no end. The store sees a valid string and sets nothing aside on load, so whoever
        // parses the record has to ask for the copy.
        var damaged = "{\"format\":1,\"values\":{\"campaign0\":{\"string\":\"{\\\"level\\\":7,\"},\"music\":{\"int\":1}}}";
        File.WriteAllText(PrefsPath, damaged);
        var store = new KeyValueStore(_folder.Path);
        Assert.Empty(_folder.FilesMatching("*.corrupt-*"));

        // This has to come before the flush below, which overwrites the only other place where the
        // damaged text exists.
        Assert.True(store.SetAsideDamagedValue("campaign0", "not a JSON object"));
        // Asking twice (each load of the record), or for another value the copy already holds, keeps one copy.
        Assert.True(store.SetAsideDamagedValue("campaign0", "not a JSON object"));
        Assert.True(store.SetAsideDamagedValue("music", "out of range"));
        store.SetString("campaign0", "{\"level\":1}");
        Assert.True(store.Flush());

        var copy = Assert.Single(_folder.FilesMatching(KeyValueStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Equal("{\"level\":1}", new KeyValueStore(_folder.Path).GetString("campaign0"));
        Assert.True(Reported("campaign0"));
    }

    public static TheoryData<string> UnwritablePlaces => new() { "folder in the file's place", "file in the folder's place" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_save_that_cannot_be_written_is_reported_and_kept_for_the_next_flush(string how)
    {
        var dataFolder = how == "file in the folder's place" ? _folder.File("data") : _folder.Path;
        // The store is opened before the obstacle is put in place, so loading succeeds and only
        // the flush can fail.
        var store = new KeyValueStore(dataFolder);
        if (how == "file in the folder's place") File.WriteAllText(dataFolder, "not a folder");
        else Directory.CreateDirectory(store.FilePath);

        store.SetInt("level", 4);
        Assert.False(store.Flush());
        Assert.Contains(store.FilePath, store.LastFlushProblem);
        Assert.True(Reported(store.FilePath), "the player is not told");
        Assert.True(store.IsDirty);

        if (how == "file in the folder's place") File.Delete(dataFolder);
        else Directory.Delete(store.FilePath);
        // The obstacle is gone and no value was set again, so success here, and the 4 read back
        // below, show that the failed flush kept its change.
        Assert.True(store.Flush());
        Assert.Null(store.LastFlushProblem);
        Assert.Equal(4, new KeyValueStore(dataFolder).GetInt("level"));
    }

    [Fact]
    public void Temporary_files_are_named_per_process_and_writer()
    {
        // Two calls for the same target must differ, so that two writers in one process do not
        // share a temporary file; the process id in the name separates processes.
        var a = AtomicFile.TempPathFor(PrefsPath);
        var b = AtomicFile.TempPathFor(PrefsPath);
        Assert.NotEqual(a, b);
        Assert.Contains($".{Environment.ProcessId}-", a);
        Assert.EndsWith(".tmp", a);
    }

    /// <summary>
    /// Deleting the key file makes the next load work with a secret that cannot open the stored
    /// values. They then read as absent, and new writes must go beside them, not over them.
    /// </summary>
    [Fact]
    public void A_lost_key_leaves_the_old_protected_values_in_the_file_for_the_key_that_may_come_back()
    {
        var store = new EncryptedKeyValueStore(new KeyValueStore(_folder.Path), StoreSecret.Load(_folder.Path, null));
        for (var i = 0; i < 5; i++) store.SetInt("value" + i, i);
        Assert.True(store.Flush());
        // Maps each stored key to its raw JSON text, so entries can be compared as they lie in the
        // file, without opening them.
        static Dictionary<string, string> Values(string file) =>
            System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["values"]!.AsObject()
                .ToDictionary(p => p.Key, p => p.Value!.ToJsonString());
        var before = Values(PrefsPath);
        var keyFile = _folder.File(EncryptedKeyValueStore.KeyFileName);
        var key = File.ReadAllBytes(keyFile);
        File.Delete(keyFile);

        var blind = new EncryptedKeyValueStore(new KeyValueStore(_folder.Path), StoreSecret.Load(_folder.Path, null));
        for (var i = 0; i < 5; i++)
        {
            // Flushing in every round makes the old entries outlast five rewrites of the file, not
            // just one.
            Assert.Equal(-1, blind.GetInt("value" + i, -1));
            blind.SetInt("value" + i, 0);
            Assert.True(blind.Flush());
        }

        var after = Values(PrefsPath);
        // Only the old entries are compared; the file may have gained others. An old key that is
        // gone makes the lookup throw, which fails the test as well.
        Assert.All(before, old => Assert.Equal(old.Value, after[old.Key]));
        // With the key back, the old values open again.
        File.WriteAllBytes(keyFile, key);
        var restored = new EncryptedKeyValueStore(new KeyValueStore(_folder.Path), StoreSecret.Load(_folder.Path, null));
        Assert.Equal(4, restored.GetInt("value4", -1));
    }

    /// <summary>
    /// Here the key exists but is locked, unlike a deleted one. The store may serve values from
    /// memory, but its flush must be refused and leave the file byte for byte the same.
    /// </summary>
    [Fact]
    public void A_key_file_that_cannot_be_read_leaves_the_protected_values_as_they_are()
    {
        var inner = new KeyValueStore(_folder.Path);
        var first = new EncryptedKeyValueStore(inner, StoreSecret.Load(_folder.Path, null));
        first.SetInt("gems", 500);
        Assert.True(first.Flush());
        var keyPath = _folder.File(EncryptedKeyValueStore.KeyFileName);
        var fileBefore = File.ReadAllBytes(inner.FilePath);

        using (new FileStream(keyPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The pattern "is var s" matches anything, null included, so the default branch is not
            // reached. It only serves to pack the result and the out value p into one tuple.
            var secret = WithinSeconds(() => StoreSecret.Load(_folder.Path, null, out var p) is var s ? (s, p) : default);
            Assert.NotNull(secret.p);
            var blind = new EncryptedKeyValueStore(new KeyValueStore(_folder.Path), secret.s, secret.p);
            Assert.Equal(0, blind.GetInt("gems"));
            blind.SetInt("gems", 0);
            // The default of 9 tells the cases apart: 0 means the value just set is held in
            // memory, 9 would mean it was dropped.
            Assert.Equal(0, blind.GetInt("gems", 9));
            Assert.False(blind.Flush());
        }

        Assert.Equal(fileBefore, File.ReadAllBytes(inner.FilePath));
        // The lock ended with the using block, so the key loads again and opens the untouched 500.
        Assert.Equal(500, new EncryptedKeyValueStore(new KeyValueStore(_folder.Path), StoreSecret.Load(_folder.Path, null)).GetInt("gems"));
    }

    [Fact]
    public void A_second_claim_on_a_data_folder_is_refused_until_the_first_ends()
    {
        using (var first = DataFolderLock.TryAcquire(_folder.Path, out var held, out var problem))
        {
            Assert.NotNull(first);
            Assert.False(held);
            // A refusal is a null result, not an exception; held then says that another claim is
            // the cause, and problem names the folder.
            Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out held, out problem));
            Assert.True(held);
            Assert.Contains("already running", problem);
            Assert.Contains(_folder.Path, problem);
        }
        // Disposing the first claim must be enough to free the folder for the next one.
        using var again = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_log_file_stays_within_its_bound_over_a_few_files()
    {
        using var log = new LogFile(_folder.Path, "test", maxBytes: 1024, keptFiles: 3);
        // Each message has at least 50 characters, so 200 of them exceed 10,000 bytes, while three
        // files of 1024 hold 3072. Old files must therefore be dropped for the checks below to
        // pass.
        for (var i = 0; i < 200; i++) log.Write("warn", $"message {i} " + new string('x', 40));

        var files = _folder.FilesMatching("test*.log");
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1024));
        // The newest message must be in the current file, so what gets dropped is the older text.
        Assert.Contains("message 199", File.ReadAllText(log.CurrentPath));
    }
}
