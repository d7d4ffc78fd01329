using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brimvale.Engine.Audio;

/// <summary>Reading rules shared by the audio content files.</summary>
internal static class AudioJson
{
    // Unknown fields are refused so a misspelt field name fails at load instead of silently using a default.
    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>Reads <paramref name="path"/> as <typeparamref name="T"/>; any failure becomes a <see cref="ContentException"/> naming the file.</summary>
    internal static T Read<T>(string path) where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse<T>(text, path);
    }

    internal static T Parse<T>(string json, string source) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new ContentException($"{source}: is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: {e.Message}", e);
        }
    }
}
