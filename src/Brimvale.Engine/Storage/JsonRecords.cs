using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brimvale.Engine.Storage;

/// <summary>
/// The record serialiser: plain data objects to compact JSON and back. Public fields and properties are
/// members (properties before fields, each in declaration order); enumerations are written as integers
/// and read from integers or names; NaN and infinities are written as "NaN", "Infinity", "-Infinity".
/// </summary>
public static class JsonRecords
{
    /// <summary>The options every record goes through (read-only); reuse them to read data records alike.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>
    /// <paramref name="value"/> as compact JSON. Throws <see cref="JsonException"/> or
    /// <see cref="NotSupportedException"/> for objects that are not records (reference cycles, delegates).
    /// </summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// The record read from <paramref name="json"/>, or default (none) when the text is none, empty,
    /// "null", not JSON, or does not fit <typeparamref name="T"/>; such failures are logged, never thrown.
    /// Members absent from the text keep the values the type's constructor gives them.
    /// </summary>
    public static T? FromJson<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Storage: could not read a {typeof(T).Name} from JSON: {ex.Message}");
            return default;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = false,
        };
        options.Converters.Add(new EnumAsNumberConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
