namespace Brimvale.Engine.Localization;

/// <summary>One language's translations, as kept in one file under content/Localization/.</summary>
public sealed class LanguageTable
{
    /// <summary>The language's identifier as the game stores and reports it ("English", "French", ...).</summary>
    public string Language { get; set; } = "";

    /// <summary>Term to translated text.</summary>
    public Dictionary<string, string> Terms { get; set; } = [];
}
