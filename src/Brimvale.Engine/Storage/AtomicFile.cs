using System.Globalization;

namespace Brimvale.Engine.Storage;

/// <summary>
/// File operations that never leave a half-written file under the real name.
/// </summary>
internal static class AtomicFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: writes a temporary file of this
    /// process beside it (see <see cref="TempPathFor"/>), forces it to disk, renames it over the target and
    /// forces the folder's entries to disk, so a crash or power cut at any moment leaves either the old or
    /// the new content, and a confirmed write stays. <paramref name="unixMode"/>, when given, is applied to the file before any byte
    /// is written. <paramref name="midWrite"/> runs after half the bytes are written (fault injection).
    /// Throws the I/O error on failure; the target is then untouched and the temporary file removed.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null, Action? midWrite = null)
    {
        var temp = TempPathFor(path);
        // FileShare.None makes a second writer of the same temporary fail instead of interleaving bytes;
        // that writer must then leave the first one's temporary alone, hence the open outside the try.
        var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        try
        {
            using (stream)
            {
                if (unixMode is { } mode && !OperatingSystem.IsWindows())
                    File.SetUnixFileMode(stream.SafeFileHandle, mode);
                if (midWrite is null)
                {
                    stream.Write(bytes);
                }
                else
                {
                    var half = bytes.Length / 2;
                    stream.Write(bytes[..half]);
                    stream.Flush();
                    midWrite();
                    stream.Write(bytes[half..]);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolderOf(path);
    }

    /// <summary>
    /// The temporary file a write of <paramref name="path"/> goes through: named after this process (and a
    /// counter), so two processes, or two writers in one, never write into the same temporary file.
    /// </summary>
    public static string TempPathFor(string path) =>
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _tempCounter)}.tmp";

    private static int _tempCounter;

    /// <summary>
    /// Deletes the temporary files of <paramref name="path"/> that writers which no longer run left behind
    /// when they were killed mid-write (a live writer's own are kept). Never throws.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is null || !Directory.Exists(folder)) return;
            var prefix = Path.GetFileName(path) + ".";
            foreach (var temp in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
                var dash = middle.IndexOf('-');
                // "<file>.tmp" (an older writer's name, middle empty) or "<file>.<process>-<n>.tmp".
                if (middle.Length > 0 && (dash <= 0 || !int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                                          || pid == Environment.ProcessId || IsRunning(pid)))
                    continue;
                TryDelete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost only disk space; they are tried again next time.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void FlushFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        // The new content is in place either way; some file systems cannot sync a folder, which is no reason
        // to call a completed write failed.
        if (folder is not null && !FileSystemCalls.FlushFolder(folder))
            Log.Warning($"Storage: the folder {folder} could not be forced to disk after writing {Path.GetFileName(path)}");
    }

    /// <summary>
    /// Creates <paramref name="path"/> with <paramref name="bytes"/> only if it does not exist yet (same
    /// crash safety as <see cref="Replace"/>). Returns false when another writer created it first.
    /// </summary>
    public static bool CreateNew(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        var temp = TempPathFor(path);
        var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        try
        {
            using (stream)
            {
                if (unixMode is { } mode && !OperatingSystem.IsWindows())
                    File.SetUnixFileMode(stream.SafeFileHandle, mode);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
            {
                TryDelete(temp);
                return false;
            }
            File.Move(temp, path, overwrite: false);
            FlushFolderOf(path);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            TryDelete(temp);
            return false;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Renames an unusable file to "<paramref name="path"/>.corrupt-&lt;UTC time&gt;" so its bytes are kept
    /// for inspection and never overwritten. Returns the new path, or none when the rename failed.
    /// </summary>
    public static string? MoveAside(string path) => SetAside(path, copy: false);

    /// <summary>
    /// Copies <paramref name="path"/> to "<paramref name="path"/>.corrupt-&lt;UTC time&gt;", leaving it in place:
    /// for a file that is still used but holds a damaged part about to be dropped. Returns the copy's path,
    /// or none when copying failed.
    /// </summary>
    public static string? CopyAside(string path) => SetAside(path, copy: true);

    private static string? SetAside(string path, bool copy)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{path}.corrupt-{stamp}";
        for (var attempt = 1; attempt <= 100; attempt++)
        {
            var target = attempt == 1 ? baseName : $"{baseName}-{attempt}";
            if (File.Exists(target)) continue;
            try
            {
                if (copy)
                {
                    // Copied bytes for bytes: the damaged part is exactly what someone will want to look at.
                    File.Copy(path, target, overwrite: false);
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }
                FileSystemCalls.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(target))!);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another process took this name in the meantime; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Storage: could not {(copy ? "copy" : "move")} {path} aside: {ex.Message}");
                return null;
            }
        }
        Log.Warning($"Storage: could not set {path} aside: too many earlier copies");
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
