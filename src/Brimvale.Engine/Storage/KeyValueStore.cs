using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Brimvale.Engine.Storage;

/// <summary>
/// The player's persistent key-value store: ints, floats and strings by key, kept as one JSON file in the
/// data folder. Set, get and delete work in memory; <see cref="Flush"/> writes the whole file atomically
/// (temporary file, forced to disk, renamed over the old one, folder forced to disk), so a crash never
/// leaves a damaged file. The constructor never throws on bad data, and nothing unreadable is overwritten:
/// <list type="bullet">
/// <item>A file that was read but cannot be parsed at all is renamed to "&lt;file&gt;.corrupt-&lt;UTC time&gt;"
/// and the store starts empty.</item>
/// <item>Values that are damaged one by one are dropped alone; the file is first copied to such a name,
/// and the rest loads.</item>
/// <item>A file that cannot be read now (no permission, locked, not a regular file) is left untouched,
/// the store starts empty and every flush refuses to write over it (<see cref="ReadProblem"/>).</item>
/// </list>
/// Each of these, and each failed flush, is reported through <see cref="StorageReports"/>.
/// </summary>
/// <remarks>
/// Thread-safe. Open one instance per file (one game per data folder): two instances on the same file
/// each rewrite the whole file and so drop the other's changes. Layer an <see cref="EncryptedKeyValueStore"/>
/// on the same instance.
/// </remarks>
public sealed class KeyValueStore : IKeyValueStore
{
    /// <summary>File name used when none is given.</summary>
    public const string DefaultFileName = "prefs.json";

    private const int FormatVersion = 1;

    // A prefs file is kilobytes; anything this large is not ours and is not worth loading into memory.
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;

    // Set when an unusable file could not be moved aside: writing now would destroy it, so flushes first
    // retry the move and write nothing until it succeeds.
    private bool _unusableFileInPlace;

    // Set when the file on disk holds damaged values (or a damaged record) that are not copied aside yet:
    // flushes first retry the copy and write nothing until it succeeds.
    private bool _damagedFileNotCopied;
    private readonly HashSet<string> _damagedKeysSetAside = new(StringComparer.Ordinal);

    // A copy set aside in this session holds every value loaded from the file that has not been set since;
    // a value found damaged later is in it already, so a lost key that spoils every encrypted value makes
    // one copy, not one per value.
    private string? _copySetAside;
    private readonly HashSet<string> _keysSetSinceLoad = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens (or prepares to create) <paramref name="fileName"/> in the data folder. The folder is
    /// <paramref name="dataFolder"/> when given, else the <see cref="StoragePaths.DataFolderEnvironmentVariable"/>
    /// folder, else the user's data folder (<see cref="StoragePaths.ResolveDataFolder(string?)"/>).
    /// Nothing is created on disk until the first flush with changes.
    /// </summary>
    public KeyValueStore(string? dataFolder = null, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException("The file name must not contain a folder.", nameof(fileName));
        DataFolder = StoragePaths.ResolveDataFolder(dataFolder);
        FilePath = Path.Combine(DataFolder, fileName);
        Load();
    }

    /// <summary>Full path of the folder holding the file.</summary>
    public string DataFolder { get; }

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes that <see cref="Flush"/> has not written yet.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>
    /// Why the file could not be read when the store was opened (no permission, locked, not a regular
    /// file), or none. While set, the file is left as it is and <see cref="Flush"/> writes nothing.
    /// </summary>
    public string? ReadProblem { get; private set; }

    /// <summary>Why the last flush failed, or none when it succeeded (or none has run yet).</summary>
    public string? LastFlushProblem
    {
        get { lock (_gate) return _lastFlushProblem; }
    }

    private string? _lastFlushProblem;

    /// <summary>
    /// Marks the value under <paramref name="key"/> as a damaged record (it was read, but its contents make
    /// no sense to the caller; <paramref name="problem"/> says why). The file as it is on disk, which holds
    /// that value, is copied aside before anything can replace it, and the player is told. Calling it again
    /// for the same key does nothing until the key is set anew. Returns false when the copy could not be
    /// made; flushes then retry it first and write nothing until it is made.
    /// </summary>
    public bool SetAsideDamagedValue(string key, string problem)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentException.ThrowIfNullOrWhiteSpace(problem);
        lock (_gate)
        {
            if (!_damagedKeysSetAside.Add(key)) return !_damagedFileNotCopied;
            if (_copySetAside != null && !_keysSetSinceLoad.Contains(key) && File.Exists(_copySetAside))
            {
                StorageReports.Report($"In {FilePath}, the saved \"{key}\" is damaged ({problem}); the file as it was is kept in {_copySetAside}");
                return true;
            }
            return CopyAsideBecause($"the saved \"{key}\" is damaged ({problem})");
        }
    }

    /// <summary>Fault injection for tests: runs while a flush has written only half of the temporary file.</summary>
    internal Action? MidWriteHook { get; set; }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Int ? e.Int : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value) => Put(key, new Entry(EntryKind.Int, value, 0f, null));

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Float ? e.Float : defaultValue;
    }

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Put(key, new Entry(EntryKind.Float, 0, value, null));

    /// <inheritdoc />
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == EntryKind.String ? e.Text : defaultValue;
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(EntryKind.String, 0, 0f, value));
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            if (_entries.Remove(key)) _dirty = true;
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _dirty = true;
        }
    }

    /// <inheritdoc />
    public bool Flush()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            if (ReadProblem is { } unread)
                return FlushFailed($"Not saving {FilePath}: the file there could not be read ({unread}) and is kept as it is; fix it and restart the game");
            try
            {
                Directory.CreateDirectory(DataFolder);
                if (_unusableFileInPlace)
                {
                    if (File.Exists(FilePath) && AtomicFile.MoveAside(FilePath) is null)
                        return FlushFailed($"Not saving {FilePath}: the damaged file there could not be moved aside");
                    _unusableFileInPlace = false;
                }
                if (_damagedFileNotCopied)
                {
                    if (File.Exists(FilePath) && AtomicFile.CopyAside(FilePath) is null)
                        return FlushFailed($"Not saving {FilePath}: the damaged values in it could not be copied aside");
                    _damagedFileNotCopied = false;
                }
                AtomicFile.Replace(FilePath, Serialize(), midWrite: MidWriteHook);
                _dirty = false;
                _lastFlushProblem = null;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return FlushFailed($"Could not save {FilePath} ({ex.Message}); the changes are kept and saving is tried again");
            }
        }
    }

    private bool FlushFailed(string message)
    {
        _lastFlushProblem = message;
        StorageReports.Report(message);
        return false;
    }

    /// <summary>Removes every key for which <paramref name="match"/> holds.</summary>
    internal void DeleteWhere(Func<string, bool> match)
    {
        lock (_gate)
        {
            List<string>? doomed = null;
            foreach (var key in _entries.Keys)
                if (match(key)) (doomed ??= []).Add(key);
            if (doomed is null) return;
            foreach (var key in doomed) _entries.Remove(key);
            _dirty = true;
        }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old.Equals(entry)) return;
            _entries[key] = entry;
            _damagedKeysSetAside.Remove(key);
            _keysSetSinceLoad.Add(key);
            _dirty = true;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = FileSystemCalls.ReadRegularFile(FilePath, MaxFileBytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            AtomicFile.RemoveStaleTemporaries(FilePath);
            return;
        }
        catch (FileTooLargeException ex)
        {
            // A regular file this long was never written by us: it is damaged, and safe to move aside.
            SetAside(ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not read is not damaged: the file may be perfectly good once the player can open it again,
            // so it is neither moved nor ever written over.
            ReadProblem = ex is UnauthorizedAccessException ? $"permission denied: {ex.Message}" : ex.Message;
            StorageReports.Report($"Could not read {FilePath} ({ReadProblem}); it is left untouched and nothing will be saved over it this session");
            return;
        }

        AtomicFile.RemoveStaleTemporaries(FilePath);
        var dropped = new List<string>();
        if (!TryParse(bytes, _entries, dropped, out var problem))
        {
            _entries.Clear();
            SetAside(problem);
            return;
        }
        if (dropped.Count > 0)
        {
            foreach (var key in dropped) _damagedKeysSetAside.Add(key);
            CopyAsideBecause(dropped.Count == 1
                ? $"the saved \"{dropped[0]}\" is damaged and was dropped"
                : $"{dropped.Count} saved values are damaged and were dropped (\"{string.Join("\", \"", dropped.Take(5))}\"{(dropped.Count > 5 ? ", ..." : "")})");
        }
    }

    private bool CopyAsideBecause(string problem)
    {
        if (!File.Exists(FilePath))
        {
            StorageReports.Report($"In {FilePath}, {problem}");
            return true;
        }
        var copiedTo = AtomicFile.CopyAside(FilePath);
        if (copiedTo is null)
        {
            _damagedFileNotCopied = true;
            StorageReports.Report($"In {FilePath}, {problem}; it could not be copied aside, so nothing is saved over it until it can");
            return false;
        }
        _copySetAside = copiedTo;
        StorageReports.Report($"In {FilePath}, {problem}; the file as it was is kept in {copiedTo}");
        return true;
    }

    private void SetAside(string problem)
    {
        var movedTo = AtomicFile.MoveAside(FilePath);
        if (movedTo is null)
        {
            _unusableFileInPlace = true;
            StorageReports.Report($"{FilePath} is damaged ({problem}) and could not be moved aside; the game starts afresh and saves nothing over it until it can");
        }
        else
        {
            StorageReports.Report($"{FilePath} is damaged ({problem}); it was moved to {movedTo} and the game starts afresh");
        }
    }

    // File layout: {"format":1,"values":{"key":{"int":1},"key2":{"float":0.5},"key3":{"string":"x"}}}.
    // The type travels with each value so a reload keeps GetInt and GetFloat apart.
    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartObject("values");
            var keys = _entries.Keys.ToArray();
            // Sorted so that an unchanged store always produces the same file.
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var entry = _entries[key];
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case EntryKind.Int:
                        writer.WriteNumber("int", entry.Int);
                        break;
                    case EntryKind.Float when float.IsFinite(entry.Float):
                        writer.WriteNumber("float", entry.Float);
                        break;
                    case EntryKind.Float:
                        // JSON has no NaN or infinity; a bare write would throw and lose the whole flush.
                        writer.WriteString("float", float.IsNaN(entry.Float) ? "NaN" : entry.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        writer.WriteString("string", entry.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, List<string> dropped, out string problem)
    {
        try
        {
            // Editors on some systems start UTF-8 text with a byte-order mark; it carries no data.
            ReadOnlyMemory<byte> text = bytes;
            if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return false;
            }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out var version) || version != FormatVersion)
            {
                problem = "its format version is missing or unknown";
                return false;
            }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                problem = "it has no values object";
                return false;
            }
            foreach (var member in values.EnumerateObject())
            {
                string name;
                try
                {
                    name = member.Name;
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
                {
                    // A key that is not valid text cannot be asked for by anyone; it goes with the copy set aside.
                    dropped.Add("(unreadable key)");
                    continue;
                }
                if (TryParseEntry(member.Value, out var entry))
                {
                    into[name] = entry;
                }
                else
                {
                    // One bad value costs that value only; the set-aside copy keeps it.
                    into.Remove(name);
                    dropped.Add(name);
                }
            }
            problem = "";
            return true;
        }
        catch (JsonException ex)
        {
            problem = $"it is not valid JSON ({ex.Message})";
            return false;
        }
        catch (ArgumentException ex)
        {
            // Invalid UTF-8 inside a string surfaces here when the text is decoded.
            problem = $"it holds invalid text ({ex.Message})";
            return false;
        }
        catch (InvalidOperationException ex)
        {
            problem = $"it holds invalid text ({ex.Message})";
            return false;
        }
    }

    private static bool TryParseEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object) return false;
        using var members = value.EnumerateObject();
        if (!members.MoveNext()) return false;
        var only = members.Current;
        if (members.MoveNext()) return false;
        switch (only.Name)
        {
            case "int" when only.Value.ValueKind == JsonValueKind.Number && only.Value.TryGetInt32(out var i):
                entry = new Entry(EntryKind.Int, i, 0f, null);
                return true;
            // Non-finite floats are written as text; a number too large for a float was never written by us.
            case "float" when only.Value.ValueKind == JsonValueKind.Number && only.Value.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(EntryKind.Float, 0, f, null);
                return true;
            case "float" when only.Value.ValueKind == JsonValueKind.String && TryParseNonFinite(only.Value.GetString(), out var nf):
                entry = new Entry(EntryKind.Float, 0, nf, null);
                return true;
            case "string" when only.Value.ValueKind == JsonValueKind.String && TryGetText(only.Value, out var text):
                entry = new Entry(EntryKind.String, 0, 0f, text);
                return true;
            default:
                return false;
        }
    }

    private static bool TryGetText(JsonElement value, out string? text)
    {
        try
        {
            text = value.GetString();
            return text is not null;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Invalid UTF-8 inside the string.
            text = null;
            return false;
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private enum EntryKind : byte { Int, Float, String }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? Text)
    {
        // Bitwise on the float so that NaN equals itself and -0 differs from 0, as they do once stored.
        public bool Equals(Entry other) =>
            Kind == other.Kind && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);

        public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), Text);
    }
}
