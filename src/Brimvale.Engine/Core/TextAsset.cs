namespace Brimvale.Engine;

/// <summary>A text file under content/, loaded by path.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}
