namespace Brimvale.Engine.Storage;

/// <summary>
/// Claims a data folder for one running game: the stores rewrite whole files, so two games on one folder
/// would drop each other's saves. The claim is an exclusive lock on the file <see cref="FileName"/> in the
/// folder, held until disposed; the system drops it when the process ends, however it ends, so a crash
/// never leaves the folder claimed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "game.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The folder claimed.</summary>
    public string Folder { get; }

    /// <summary>
    /// Claims <paramref name="folder"/> (made when missing). Returns the claim, or none with
    /// <paramref name="heldByAnother"/> true when another game holds it, or none with it false and
    /// <paramref name="problem"/> set when the lock file cannot be made at all (a read-only folder: the
    /// game may still run, but its saves will fail and be reported).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldByAnother, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        folder = Path.GetFullPath(folder);
        heldByAnother = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive advisory lock on Unix-likes and a sharing lock on Windows;
            // both fail at once for a second opener instead of waiting.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // The holder's process id, for whoever wonders which game holds the folder.
                stream.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException)
            {
                // The lock is what counts; the note inside is only a courtesy.
            }
            return new DataFolderLock(folder, stream);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            heldByAnother = true;
            problem = $"another copy of the game is already running with the data folder {folder}";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be claimed ({ex.Message})";
            return null;
        }
    }

    // A sharing violation (Windows) or a lock held elsewhere (Unix, EWOULDBLOCK) is an IOException whose
    // low bits carry the error; anything else (a folder in the lock file's place, no space) is another fault.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.GetType() == typeof(IOException) && (ex.HResult & 0xFFFF) is 32 or 33 or 11;

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
