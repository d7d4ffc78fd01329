using System.Text.Json;
using System.Text.Json.Serialization;
using Brimvale.Engine.Storage;

namespace Brimvale.Engine.Localization;

/// <summary>
/// Terms with their translation in each language, and the current language, which is remembered in the
/// key-value store under "language". A lookup in the current language falls back to English; a term
/// that no language has (or only as empty text) translates to none.
/// </summary>
public sealed class Localization
{
    /// <summary>Key-value store key of the current language.</summary>
    public const string LanguageKey = "language";

    /// <summary>The language every other one falls back to, and the one used when none is stored.</summary>
    public const string English = "English";

    /// <summary>Folder under content/ holding one file per language.</summary>
    public const string ContentFolder = "Localization";

    private static readonly object Gate = new();
    private static Localization? _current;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly List<string> _languages = [];
    private readonly Dictionary<string, string> _english;
    private readonly IKeyValueStore? _store;
    private Dictionary<string, string> _currentTable;
    private string _currentLanguage;

    /// <summary>
    /// Builds the translations from <paramref name="tables"/>, which must include English. The current
    /// language is read from <paramref name="store"/> (English when absent or not one of the tables) and
    /// written back there on each change; without a store it lives in memory only.
    /// Throws a <see cref="ContentException"/> on a missing English table, a repeated language, or a term
    /// that English lacks (almost always a misspelt term).
    /// </summary>
    public Localization(IEnumerable<LanguageTable> tables, IKeyValueStore? store = null, string source = "localisation")
    {
        ArgumentNullException.ThrowIfNull(tables);
        foreach (var table in tables)
        {
            if (table is null || string.IsNullOrWhiteSpace(table.Language))
                throw new ContentException($"{source}: a language table has no language name");
            var terms = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (term, text) in table.Terms ?? [])
            {
                if (string.IsNullOrEmpty(term)) throw new ContentException($"{source}: {table.Language} has an empty term");
                terms[term] = text ?? "";
            }
            if (!_tables.TryAdd(table.Language, terms))
                throw new ContentException($"{source}: language \"{table.Language}\" is given twice");
            _languages.Add(table.Language);
        }
        _english = _tables.GetValueOrDefault(English)
                   ?? throw new ContentException($"{source}: there is no {English} table to fall back to");
        foreach (var (language, terms) in _tables)
            foreach (var term in terms.Keys)
                if (!_english.ContainsKey(term))
                    throw new ContentException($"{source}: {language} term \"{term}\" is not an {English} term");

        _store = store;
        string? stored = store?.GetString(LanguageKey, null);
        if (stored != null && !_tables.ContainsKey(stored))
        {
            // Bad saved data must not stop the game: fall back and leave the stored value for a later fix.
            Log.Warning($"Stored language \"{stored}\" is not available; using {English}");
            stored = null;
        }
        _currentLanguage = stored ?? English;
        _currentTable = _tables[_currentLanguage];
    }

    /// <summary>
    /// The game's localisation: content/Localization/*.json with the language kept in <see cref="Prefs"/>.
    /// Loaded on first use; may be replaced (tools, tests).
    /// </summary>
    public static Localization Current
    {
        get
        {
            lock (Gate) return _current ??= LoadContent(Prefs.Store);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate) _current = value;
        }
    }

    /// <summary>The available languages, in file-name order.</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>Raised after <see cref="CurrentLanguage"/> changes, with the new language.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>
    /// The language lookups use. Setting it to another available language stores it at once and raises
    /// <see cref="LanguageChanged"/>; setting the same one does nothing; an unknown one throws.
    /// </summary>
    public string CurrentLanguage
    {
        get => _currentLanguage;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!_tables.TryGetValue(value, out var table))
                throw new ArgumentException($"\"{value}\" is not an available language ({string.Join(", ", _languages)})", nameof(value));
            if (value == _currentLanguage) return;
            _currentLanguage = value;
            _currentTable = table;
            if (_store != null)
            {
                _store.SetString(LanguageKey, value);
                _store.Flush();
            }
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>Whether some language translates <paramref name="term"/> to a non-empty text.</summary>
    public bool HasTerm(string? term) => TryGetTranslation(term, out _);

    /// <summary>
    /// The translation of <paramref name="term"/> in the current language, else in English. False (and
    /// an empty text) when the term is empty, unknown, or empty in both.
    /// </summary>
    public bool TryGetTranslation(string? term, out string translation)
    {
        if (!string.IsNullOrEmpty(term))
        {
            if (_currentTable.TryGetValue(term, out var text) && text.Length > 0)
            {
                translation = text;
                return true;
            }
            if (_english.TryGetValue(term, out text) && text.Length > 0)
            {
                translation = text;
                return true;
            }
        }
        translation = "";
        return false;
    }

    /// <summary>The translation of <paramref name="term"/> (current language, else English); none for an unknown term.</summary>
    public string? GetTranslation(string? term) => TryGetTranslation(term, out var t) ? t : null;

    /// <summary>Reads every *.json file of <paramref name="folder"/> as one language; errors name the file.</summary>
    public static Localization Load(string folder, IKeyValueStore? store = null)
    {
        if (!Directory.Exists(folder)) throw new ContentException($"{folder}: localisation folder is missing");
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var tables = new List<LanguageTable>(files.Length);
        foreach (var file in files) tables.Add(ReadTable(file));
        return new Localization(tables, store, folder);
    }

    /// <summary>The game's tables from content/Localization/.</summary>
    public static Localization LoadContent(IKeyValueStore? store = null) =>
        Load(ContentPaths.Resolve(ContentFolder), store);

    private static LanguageTable ReadTable(string file)
    {
        try
        {
            string json = File.ReadAllText(file);
            RefuseRepeatedTerms(json, file);
            var table = JsonSerializer.Deserialize<LanguageTable>(json, Json)
                        ?? throw new ContentException($"{file}: is empty");
            if (string.IsNullOrWhiteSpace(table.Language)) throw new ContentException($"{file}: language is missing");
            return table;
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new ContentException($"{file}: cannot be read ({e.Message})", e);
        }
    }

    // A term written twice would silently keep only its last text; name it instead.
    private static void RefuseRepeatedTerms(string json, string file)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("terms", out var terms)
            || terms.ValueKind != JsonValueKind.Object) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in terms.EnumerateObject())
            if (!seen.Add(p.Name)) throw new ContentException($"{file}: term \"{p.Name}\" is given twice");
    }
}
