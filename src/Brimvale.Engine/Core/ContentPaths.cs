namespace Brimvale.Engine;

/// <summary>
/// Where content/ is: the BRIMVALE_CONTENT setting, else a content folder beside the program, else the
/// nearest one above it (running from a source checkout).
/// </summary>
public static class ContentPaths
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= Locate();
        set => _root = value;
    }

    /// <summary>Full path of a file under content/; refuses paths that climb out of it.</summary>
    public static string Resolve(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var root = Path.GetFullPath(Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path \"{relative}\" leaves the content folder");
        return full;
    }

    private static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("BRIMVALE_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Brimvale.sln"))) return candidate;
        }
        throw new DirectoryNotFoundException("Cannot find the content folder; set BRIMVALE_CONTENT");
    }
}
