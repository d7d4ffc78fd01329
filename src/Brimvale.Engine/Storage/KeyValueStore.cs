using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Brimvale.Engine.Storage;

/// <summary>
/// The player's persistent key-value store: ints, floats and strings by key, kept as one JSON file in the
/// data folder. Set, get and delete work in memory; <see cref="Flush"/> writes the whole file atomically
/// (temporary file, forced to disk, renamed over the old one), so a crash never leaves a damaged file.
/// A file that cannot be read or parsed is renamed to "&lt;file&gt;.corrupt-&lt;UTC time&gt;", a warning is
/// logged and the store starts empty; the constructor never throws on bad data.
/// </summary>
/// <remarks>
/// Thread-safe. Open one instance per file: two instances on the same file each rewrite the whole file
/// and so drop the other's changes. Layer an <see cref="EncryptedKeyValueStore"/> on the same instance.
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
            try
            {
                Directory.CreateDirectory(DataFolder);
                if (_unusableFileInPlace)
                {
                    if (File.Exists(FilePath) && AtomicFile.MoveAside(FilePath) is null)
                    {
                        Log.Warning($"Storage: not writing {FilePath}: the unreadable file there could not be moved aside");
                        return false;
                    }
                    _unusableFileInPlace = false;
                }
                AtomicFile.Replace(FilePath, Serialize(), midWrite: MidWriteHook);
                _dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Storage: could not write {FilePath}, changes kept for the next flush: {ex.Message}");
                return false;
            }
        }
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
            _dirty = true;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return;
            if (info.Length > MaxFileBytes)
            {
                SetAside($"it is {info.Length} bytes long");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read ({ex.Message})");
            return;
        }

        if (!TryParse(bytes, _entries, out var problem))
        {
            _entries.Clear();
            SetAside(problem);
        }
    }

    private void SetAside(string problem)
    {
        var movedTo = AtomicFile.MoveAside(FilePath);
        if (movedTo is null)
        {
            _unusableFileInPlace = true;
            Log.Warning($"Storage: {FilePath} is unusable because {problem}; starting empty and leaving the file untouched");
        }
        else
        {
            Log.Warning($"Storage: {FilePath} is unusable because {problem}; moved to {movedTo}, starting empty");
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

    private static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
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
                if (!TryParseEntry(member.Value, out var entry))
                {
                    problem = $"the value of key \"{member.Name}\" is malformed";
                    return false;
                }
                into[member.Name] = entry;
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
            case "float" when only.Value.ValueKind == JsonValueKind.Number && only.Value.TryGetSingle(out var f):
                entry = new Entry(EntryKind.Float, 0, f, null);
                return true;
            case "float" when only.Value.ValueKind == JsonValueKind.String && TryParseNonFinite(only.Value.GetString(), out var nf):
                entry = new Entry(EntryKind.Float, 0, nf, null);
                return true;
            case "string" when only.Value.ValueKind == JsonValueKind.String:
                entry = new Entry(EntryKind.String, 0, 0f, only.Value.GetString());
                return true;
            default:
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
