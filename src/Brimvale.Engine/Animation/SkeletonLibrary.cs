namespace Brimvale.Engine.Animation;

/// <summary>
/// The rigs under content/Skeletons/, loaded once each by name ("Humanoid" reads
/// content/Skeletons/Humanoid.json and content/Skeletons/Clips/Humanoid/*.json). Loaded rigs are
/// immutable and shared by every runtime and thread.
/// </summary>
public static class SkeletonLibrary
{
    private static readonly Dictionary<string, SkeletonData> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The rig of that name; a <see cref="ContentException"/> when it is missing or bad (a failed load is retried next time).</summary>
    public static SkeletonData Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var path = ContentPaths.Resolve(Path.Combine("Skeletons", name + ".json"));
        lock (Gate)
        {
            if (Cache.TryGetValue(path, out var data)) return data;
            if (!File.Exists(path)) throw new ContentException($"{path}: no skeleton \"{name}\"");
            data = SkeletonLoader.LoadFile(path);
            Cache[path] = data;
            return data;
        }
    }
}
