namespace Brimvale.Engine;

/// <summary>
/// Where content/ is: the BRIMVALE_CONTENT setting, else a content folder beside the program, else the
/// nearest one above it (running from a source checkout).
/// </summary>
public static class ContentPaths
{
    private static string? _root;

    // Lets one thread read another content folder (tests of damaged content) while others read the real one.
    [ThreadStatic] private static string? _threadRoot;

    public static string Root
    {
        get => _threadRoot ?? (_root ??= Locate());
        set => _root = value;
    }

    /// <summary>Makes <paramref name="root"/> this thread's content folder until the result is disposed.</summary>
    internal static IDisposable UseRootOnThisThread(string root)
    {
        var previous = _threadRoot;
        _threadRoot = Path.GetFullPath(root);
        return new RootRestorer(previous);
    }

    private sealed class RootRestorer(string? previous) : IDisposable
    {
        public void Dispose() => _threadRoot = previous;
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
