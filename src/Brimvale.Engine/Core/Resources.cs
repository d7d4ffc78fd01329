using System.Text.Json;

namespace Brimvale.Engine;

/// <summary>
/// Assets by path under content/: "Levels/Level1" reads content/Levels/Level1.json. A GameObject is
/// built as a template (never stepped; instantiate it to use it); a <see cref="TextAsset"/> is the raw
/// text; any other type is a data record read field by field. Loads are cached per runtime.
/// </summary>
public static class Resources
{
    /// <summary>Loads an asset, or none when no such file exists. Bad content throws a <see cref="ContentException"/>.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public static object? Load(string path, Type type)
    {
        var rt = Runtime.Current;
        var key = (path, type);
        if (rt != null && rt.ResourceCache.TryGetValue(key, out var cached)) return cached;
        var asset = LoadUncached(path, type);
        if (rt != null && asset != null) rt.ResourceCache[key] = asset;
        return asset;
    }

    /// <summary>Whether a JSON or text asset exists at that path.</summary>
    public static bool Exists(string path) => FindFile(path) != null;

    /// <summary>Starts a load that completes on the next frame; read <see cref="ResourceRequest.Asset"/> once done.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var req = new ResourceRequest(path, typeof(T));
        Runtime.Require().QueueResourceLoad(req);
        return req;
    }

    /// <summary>Every asset path (without extension) below a folder, sorted.</summary>
    public static string[] List(string folder)
    {
        var dir = ContentPaths.Resolve(folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(ContentPaths.Root, f), null)!.Replace('\\', '/'))
            .OrderBy(p => p, StringComparer.Ordinal).ToArray();
    }

    private static string? FindFile(string path)
    {
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var f = ContentPaths.Resolve(path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static object? LoadUncached(string path, Type type)
    {
        var file = FindFile(path);
        if (file == null) return null;
        var text = File.ReadAllText(file);
        if (type == typeof(TextAsset)) return new TextAsset(Path.GetFileNameWithoutExtension(file), text);
        if (type == typeof(string)) return text;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{path}: not valid JSON ({e.Message})", e); }
        using (doc)
        {
            try
            {
                if (type == typeof(GameObject)) return TemplateBuilder.Build(path, doc.RootElement);
                if (type == typeof(JsonDocument)) return JsonDocument.Parse(text);
                return ContentReader.Read(doc.RootElement, type, path, null);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException
                                          or ArgumentException or KeyNotFoundException or InvalidCastException)
            {
                // Whatever the reader did not foresee is still this file's fault, and is reported against it.
                throw new ContentException($"{path}: {e.Message}", e);
            }
        }
    }
}
