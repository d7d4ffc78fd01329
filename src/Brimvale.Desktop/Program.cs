using Brimvale.Engine;
using Brimvale.Engine.Storage;

namespace Brimvale.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 done, 1 the window or a screenshot failed, 2 bad arguments, an unknown scene, bad
    /// content, or another copy of the game already running with the same data folder.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        // The stores rewrite whole files: a second game on the same folder would drop the first one's saves.
        var dataFolder = StoragePaths.ResolveDataFolder();
        using var claim = DataFolderLock.TryAcquire(dataFolder, out var heldElsewhere, out var claimProblem);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"The game is already running with the data folder {dataFolder}. " +
                                    $"Close it first, or set {StoragePaths.DataFolderEnvironmentVariable} to another folder.");
            return 2;
        }

        using var logFile = new LogFile(dataFolder);
        Log.Record = (level, message) =>
        {
            logFile.Write(level, message);
            // Developer mode already prints every message; otherwise errors still reach the console.
            if (level == "error" && !Log.Enabled) Console.Error.WriteLine($"[error] {message}");
        };
        if (claimProblem != null) Log.Warning($"Storage: {claimProblem}");

        try
        {
            using var host = new GameHost(options);
            return host.Run();
        }
        catch (Exception ex) when (ContentErrorIn(ex) is { } content)
        {
            // Bad content is the author's to mend: one line naming the file and field, not a stack trace.
            logFile.Write("error", "Content error: " + content.Message);
            Console.Error.WriteLine("Content error: " + content.Message);
            return 2;
        }
        finally
        {
            Log.Record = null;
        }
    }

    /// <summary>The content error behind <paramref name="ex"/>, however deep it was wrapped, or none.</summary>
    internal static ContentException? ContentErrorIn(Exception? ex)
    {
        for (var depth = 0; ex != null && depth < 16; depth++)
        {
            if (ex is ContentException content) return content;
            // Loads inside type initialisers, reflection and tasks arrive wrapped.
            ex = ex is AggregateException { InnerExceptions.Count: > 0 } many ? many.InnerExceptions[0] : ex.InnerException;
        }
        return null;
    }
}
