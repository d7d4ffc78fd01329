using System.Globalization;

namespace Brimvale.Engine.Storage;

/// <summary>
/// File operations that never leave a half-written file under the real name.
/// </summary>
internal static class AtomicFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: writes "<paramref name="path"/>.tmp",
    /// forces it to disk, then renames it over the target, so a crash at any moment leaves either the old
    /// or the new content. <paramref name="unixMode"/>, when given, is applied to the file before any byte
    /// is written. <paramref name="midWrite"/> runs after half the bytes are written (fault injection).
    /// Throws the I/O error on failure; the target is then untouched and the temporary file removed.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null, Action? midWrite = null)
    {
        var temp = path + ".tmp";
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
    }

    /// <summary>
    /// Creates <paramref name="path"/> with <paramref name="bytes"/> only if it does not exist yet (same
    /// crash safety as <see cref="Replace"/>). Returns false when another writer created it first.
    /// </summary>
    public static bool CreateNew(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        var temp = path + ".tmp";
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
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{path}.corrupt-{stamp}";
        for (var attempt = 1; attempt <= 100; attempt++)
        {
            var target = attempt == 1 ? baseName : $"{baseName}-{attempt}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another process took this name in the meantime; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Storage: could not move {path} aside: {ex.Message}");
                return null;
            }
        }
        Log.Warning($"Storage: could not move {path} aside: too many earlier copies");
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
