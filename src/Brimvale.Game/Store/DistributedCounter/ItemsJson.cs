using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brimvale.Store.DistributedCounter;

/// <summary>
/// Reading and writing the items record's JSON. Numbers are kept as written (whole numbers exactly, not
/// rounded through single precision); reading never throws on data.
/// </summary>
public static class ItemsJson
{
    /// <summary>Longest record text that is read at all; a record is a few kilobytes.</summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>The object in <paramref name="text"/>, or none when the text is none, too long, not JSON or not an object.</summary>
    public static JsonObject? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxTextLength) return null;
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Member <paramref name="name"/> when it is an object; none otherwise.</summary>
    public static JsonObject? GetObject(JsonObject? json, string name) =>
        json != null && json.TryGetPropertyValue(name, out var n) ? n as JsonObject : null;

    /// <summary>
    /// Whether <paramref name="node"/> is a JSON number holding a whole value within
    /// [<paramref name="min"/>, <paramref name="max"/>] (e.g. 30 or 30.0, not 30.5).
    /// </summary>
    public static bool TryGetWholeNumber(JsonNode? node, long min, long max, out long value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        if (v.TryGetValue<long>(out var whole))
        {
            value = whole;
            return whole >= min && whole <= max;
        }
        if (v.TryGetValue<int>(out var small))
        {
            value = small;
            return small >= min && small <= max;
        }
        if (!v.TryGetValue<double>(out var d) || !double.IsFinite(d) || Math.Floor(d) != d || d < min || d > max) return false;
        value = (long)d;
        return true;
    }

    /// <summary>Member <paramref name="name"/> as a bool, or none when absent or not a bool.</summary>
    public static bool? GetBool(JsonObject? json, string name) =>
        json != null && json.TryGetPropertyValue(name, out var n) && n is JsonValue v
        && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValueKind() == JsonValueKind.True
            : null;

    /// <summary>A short description of a value for messages.</summary>
    public static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue v => v.ToJsonString(),
        JsonObject => "an object",
        JsonArray => "an array",
        _ => node.GetValueKind().ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
