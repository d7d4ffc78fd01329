namespace Brimvale.Engine.UI;

/// <summary>
/// Texts made from other texts once and handed out again: the same source gives the same string each time, for
/// up to <c>capacity</c> sources (past that, texts are made afresh at each ask), so a text asked for at every event
/// (a floating number, an event's name) is made once. Not thread-safe: keep one per thread.
/// </summary>
public sealed class DerivedTexts(Func<string, string> derive, int capacity = 1024)
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>The text made from <paramref name="source"/>, the same string as at the last ask.</summary>
    public string Get(string source)
    {
        if (_texts.TryGetValue(source, out var text)) return text;
        text = derive(source);
        if (_texts.Count < capacity) _texts.Add(source, text);
        return text;
    }
}
