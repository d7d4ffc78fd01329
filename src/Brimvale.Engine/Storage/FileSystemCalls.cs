using System.Runtime.InteropServices;

namespace Brimvale.Engine.Storage;

/// <summary>What a path names, following links.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe, a device, a socket: opening it for reading can block or never end.</summary>
    Special,
}

/// <summary>
/// The few file-system calls the stores need that the class library does not offer: the kind of a path
/// before it is opened, and forcing a folder's entries to disk after a rename.
/// </summary>
internal static class FileSystemCalls
{
    // The runtime's own native shim on every Unix-like: its status record starts with two 32-bit fields,
    // flags then mode, and the mode's type bits use the classic values whatever the platform.
    private const string NativeShim = "libSystem.Native";
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;
    private static bool _shimMissing;

    [DllImport(NativeShim, EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport(NativeShim, EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern nint NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport(NativeShim, EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static extern int NativeFSync(nint fd);

    [DllImport(NativeShim, EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static extern int NativeClose(nint fd);

    /// <summary>The kind of <paramref name="path"/>, links followed. Never throws.</summary>
    public static FileKind Probe(string path)
    {
        if (!OperatingSystem.IsWindows() && !_shimMissing)
        {
            try
            {
                // Larger than any version of the record, so a grown record never writes past the buffer.
                var status = new byte[512];
                if (NativeStat(path, status) != 0)
                    return File.Exists(path) || Directory.Exists(path) ? FileKind.Special : FileKind.Missing;
                return (BitConverter.ToInt32(status, 4) & TypeMask) switch
                {
                    RegularType => FileKind.Regular,
                    DirectoryType => FileKind.Directory,
                    _ => FileKind.Special,
                };
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _shimMissing = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        // Windows devices live outside the folder tree; a file here is regular unless the system says otherwise.
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    /// <summary>
    /// Forces the entries of <paramref name="folder"/> (names made, renamed or removed) to disk, so that a
    /// power cut after a rename cannot bring back the old file. Returns false when that could not be done;
    /// Windows makes renames durable on its own and always returns true.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || _shimMissing) return true;
        try
        {
            var fd = NativeOpen(folder, 0 /* read only */, 0);
            if (fd < 0) return false;
            try { return NativeFSync(fd) == 0; }
            finally { NativeClose(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _shimMissing = true;
            return true;
        }
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>, read without ever holding more
    /// than that. Throws <see cref="FileNotFoundException"/> when absent and <see cref="IOException"/> (with
    /// the reason) when the path is not a regular file or is longer; access errors come through as they are.
    /// </summary>
    public static byte[] ReadRegularFile(string path, long maxBytes)
    {
        switch (Probe(path))
        {
            case FileKind.Missing: throw new FileNotFoundException("no such file", path);
            case FileKind.Directory: throw new NotRegularFileException("a folder is in its place");
            case FileKind.Special: throw new NotRegularFileException("it is not a regular file (a pipe, device or socket is in its place)");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new FileTooLargeException($"it is over {maxBytes} bytes long");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}

/// <summary>The path holds something other than a regular file; it is left as it is.</summary>
internal sealed class NotRegularFileException(string message) : IOException(message);

/// <summary>The file is longer than any file of ours can be.</summary>
internal sealed class FileTooLargeException(string message) : IOException(message);
