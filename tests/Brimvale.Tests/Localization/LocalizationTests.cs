/*
 * Tests term lookup, the stored choice of language and the checks made on language tables. Most
 * tests build small tables in memory and pass them to the constructor, some with a key-value store
 * in a temporary folder; the last one writes a JSON file and loads it from there. The folder is
 * new for each test and is removed in Dispose.
 */
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Tests.Storage;
using Loc = Brimvale.Engine.Localization.Localization;
using LanguageTable = Brimvale.Engine.Localization.LanguageTable;

namespace Brimvale.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static LanguageTable Table(string language, params (string Term, string Text)[] terms) =>
        new() { Language = language, Terms = terms.ToDictionary(t => t.Term, t => t.Text) };

    /// <summary>
    /// The gaps are deliberate: French lacks "Defeat" and has an empty "Night", and "Blank" is
    /// empty even in English, so each step of the fallback has a term. Lacking a term is allowed;
    /// only English must know them all.
    /// </summary>
    private static LanguageTable[] Tables() =>
    [
        Table("English", ("Victory", "Victory"), ("Defeat", "Defeat"), ("Night", "Night"), ("Blank", "")),
        Table("French", ("Victory", "Victoire"), ("Night", "")),
        Table("German", ("Victory", "Sieg")),
    ];

    /// <summary>
    /// Each call opens a new store on the same folder, so a second call sees only what the first
    /// one has written to disk.
    /// </summary>
    private KeyValueStore Store() => new(_folder.Path);

    [Theory]
    [InlineData("Victory", "Victoire")] // translated
    [InlineData("Defeat", "Defeat")]    // missing in French: English
    [InlineData("Night", "Night")]      // empty in French: English
    [InlineData("Blank", null)]         // empty in English too: none
    [InlineData("Unknown", null)]       // no language has it: none
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_lookup_uses_the_current_language_then_English_and_answers_none_for_an_unknown_term(string? term, string? expected)
    {
        var loc = new Loc(Tables()) { CurrentLanguage = "French" };

        // The three ways to ask must agree. For no translation GetTranslation gives null, while
        // TryGetTranslation gives false and an empty text, never a null one.
        Assert.Equal(expected, loc.GetTranslation(term));
        Assert.Equal(expected != null, loc.TryGetTranslation(term, out var text));
        Assert.Equal(expected ?? "", text);
        Assert.Equal(expected != null, loc.HasTerm(term));
    }

    [Fact]
    public void The_chosen_language_is_stored_at_once_and_comes_back_on_the_next_start()
    {
        var loc = new Loc(Tables(), Store());
        Assert.Equal("English", loc.CurrentLanguage);

        loc.CurrentLanguage = "German";

        // Nothing is saved or closed between the change and this reopening, so the setter itself
        // must have written the choice.
        var reopened = Store();
        Assert.Equal("German", reopened.GetString(Loc.LanguageKey));
        Assert.Equal("Sieg", new Loc(Tables(), reopened).GetTranslation("Victory"));
    }

    [Fact]
    public void A_stored_language_that_is_not_available_falls_back_to_English()
    {
        var store = Store();
        // Written straight to the store, because the CurrentLanguage setter would refuse an
        // unknown language.
        store.SetString(Loc.LanguageKey, "Klingon");

        var loc = new Loc(Tables(), store);

        Assert.Equal("English", loc.CurrentLanguage);
        Assert.Equal("Victory", loc.GetTranslation("Victory"));
    }

    [Fact]
    public void Changing_the_language_raises_the_event_once_and_setting_the_same_or_an_unknown_one_does_not()
    {
        var loc = new Loc(Tables());
        var changes = new List<string>();
        loc.LanguageChanged += changes.Add;

        loc.CurrentLanguage = "French";
        loc.CurrentLanguage = "French";
        // Here an unknown language throws, whereas one found in the store at start falls back
        // without an error. The failed change must leave French in place and raise no event.
        Assert.Throws<ArgumentException>(() => loc.CurrentLanguage = "Klingon");

        Assert.Equal(["French"], changes);
        Assert.Equal("French", loc.CurrentLanguage);
    }

    [Theory]
    [InlineData(new[] { "French" }, "no English")]
    [InlineData(new[] { "English", "English" }, "twice")]
    public void Tables_without_English_or_with_a_language_twice_are_refused(string[] languages, string message)
    {
        // A lazy query, so the tables are made while the constructor reads them.
        var tables = languages.Select(l => Table(l, ("Victory", "x")));
        var e = Assert.Throws<ContentException>(() => new Loc(tables));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_term_that_English_lacks_is_refused_as_a_likely_misspelling()
    {
        // The misspelt key stands in the French table, and the message must name that key so that
        // it can be found.
        var e = Assert.Throws<ContentException>(() => new Loc([Table("English", ("Victory", "Victory")), Table("French", ("Victroy", "Victoire"))]));
        Assert.Contains("Victroy", e.Message);
    }

    /// <summary>
    /// In order: a term given twice, an unknown property, a text that isn't a string, no language,
    /// and JSON that breaks off. The last has no property to blame, so only the file name is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "language": "English", "terms": { "Victory": "Victory", "Victory": "Win" } }""", "Victory")]
    [InlineData("""{ "language": "English", "terms": { "Victory": "Victory" }, "extra": 1 }""", "extra")]
    [InlineData("""{ "language": "English", "terms": { "Victory": 3 } }""", "Victory")]
    [InlineData("""{ "terms": { } }""", "language")]
    [InlineData("""{ "language": "English", """, "English.json")]
    public void A_bad_language_file_fails_at_load_naming_the_file(string json, string named)
    {
        var path = _folder.File("English.json");
        File.WriteAllText(path, json);

        var e = Assert.Throws<ContentException>(() => Loc.Load(_folder.Path));
        Assert.Contains("English.json", e.Message);
        Assert.Contains(named, e.Message);
    }
}
