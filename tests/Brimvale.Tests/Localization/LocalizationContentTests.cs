/*
 * Checks the shipped language files themselves: they load, at least five known languages are
 * present, and each language has a text for every English term.
 */
using System.Text.Json;
using Brimvale.Engine;
using Loc = Brimvale.Engine.Localization.Localization;

namespace Brimvale.Tests.Localization;

public sealed class LocalizationContentTests
{
    /// <summary>
    /// Reads the raw file and not the loaded Localization, whose fallback to English would hide a
    /// missing term.
    /// </summary>
    private static Dictionary<string, string> TermsOf(string language)
    {
        var path = ContentPaths.Resolve($"{Loc.ContentFolder}/{language}.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("terms").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
    }

    [Fact]
    public void The_shipped_tables_load_and_every_language_translates_every_English_term()
    {
        var loc = Loc.LoadContent();
        Assert.Superset(new HashSet<string> { "English", "French", "German", "Spanish", "Russian" }, loc.Languages.ToHashSet());

        var english = TermsOf(Loc.English);
        Assert.Contains("Insane", english.Keys);
        foreach (var language in loc.Languages)
        {
            var terms = TermsOf(language);
            // An empty text counts as missing, just as a lookup treats it.
            var missing = english.Keys.Where(t => !terms.TryGetValue(t, out var text) || text.Length == 0).ToList();
            Assert.True(missing.Count == 0, $"{language} lacks {string.Join(", ", missing)}");
        }
    }
}
