using System.Globalization;
using System.Text;

namespace Brimvale.Engine.Storage;

/// <summary>
/// A log file of bounded size in the data folder: lines are appended to "&lt;name&gt;.log"; once it would pass
/// <see cref="MaxBytes"/> it becomes "&lt;name&gt;.1.log" (the older ones shift up, the oldest beyond
/// <see cref="KeptFiles"/> is removed) and a new file starts. Writing never throws: a log that cannot be
/// written is given up on quietly, as nothing else could report it.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _broken;

    /// <param name="folder">Folder the files live in; made when missing.</param>
    /// <param name="name">Base name of the files, without extension.</param>
    /// <param name="maxBytes">Largest size of one file.</param>
    /// <param name="keptFiles">Files kept in all, the current one included.</param>
    public LogFile(string folder, string name = "brimvale", long maxBytes = 256 * 1024, int keptFiles = 3)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfLessThan(keptFiles, 1);
        Folder = Path.GetFullPath(folder);
        Name = name;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
    }

    public string Folder { get; }
    public string Name { get; }
    public long MaxBytes { get; }
    public int KeptFiles { get; }

    /// <summary>The file being written.</summary>
    public string CurrentPath => PathOf(0);

    /// <summary>Appends one line: UTC time, level, message (line breaks inside it are flattened).</summary>
    public void Write(string level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} [{level}] {message.ReplaceLineEndings(" | ")}\n");
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_gate)
        {
            if (_broken) return;
            try
            {
                if (_stream is null) Open();
                if (_stream!.Length > 0 && _stream.Length + bytes.Length > MaxBytes) Rotate();
                // One line alone never passes the bound either.
                _stream!.Write(bytes, 0, (int)Math.Min(bytes.Length, MaxBytes));
                _stream.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _broken = true;
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    private string PathOf(int index) => Path.Combine(Folder, index == 0 ? $"{Name}.log" : $"{Name}.{index}.log");

    private void Open()
    {
        Directory.CreateDirectory(Folder);
        _stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Delete(PathOf(KeptFiles - 1));
        for (var i = KeptFiles - 2; i >= 0; i--)
            if (File.Exists(PathOf(i))) File.Move(PathOf(i), PathOf(i + 1), overwrite: true);
        Open();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
            _broken = true;
        }
    }
}
