using System.Security.Cryptography;
using System.Text;

namespace Brimvale.Engine.Storage;

/// <summary>
/// Finds the secret the encrypted store derives its keys from: the environment variable when set,
/// otherwise a random per-install secret kept in the data folder (made on first use, owner-only on Unix).
/// </summary>
internal static class StoreSecret
{
    public const int InstallSecretBytes = 32;

    /// <summary>
    /// The secret for <paramref name="dataFolder"/>. <paramref name="environmentSecret"/> wins when it is not
    /// blank. Never throws: when the key file can be neither read nor made, a secret for this run only is
    /// used (values written then read as absent next run) and a warning is logged.
    /// </summary>
    public static byte[] Load(string dataFolder, string? environmentSecret) => Load(dataFolder, environmentSecret, out _);

    /// <summary>
    /// As <see cref="Load(string, string?)"/>; <paramref name="problem"/> is none when the secret outlives this
    /// run, else why it does not (the key file cannot be read, or cannot be made).
    /// </summary>
    public static byte[] Load(string dataFolder, string? environmentSecret, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrWhiteSpace(environmentSecret))
        {
            if (environmentSecret.Length < 16)
                Log.Warning($"Storage: {EncryptedKeyValueStore.SecretEnvironmentVariable} is short; use at least 32 random characters");
            return Encoding.UTF8.GetBytes(environmentSecret);
        }

        var path = Path.Combine(dataFolder, EncryptedKeyValueStore.KeyFileName);
        try
        {
            if (TryRead(path) is { } existing) return existing;

            Directory.CreateDirectory(dataFolder);
            var fresh = RandomNumberGenerator.GetBytes(InstallSecretBytes);
            if (AtomicFile.CreateNew(path, fresh, UnixFileMode.UserRead | UnixFileMode.UserWrite)) return fresh;

            // Another process made the file between our read and our write: use theirs.
            if (TryRead(path) is { } theirs) return theirs;
            throw new IOException("the key file vanished while it was being created");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = FileSystemCalls.Probe(path) == FileKind.Missing
                ? $"the key file {path} could not be made ({ex.Message})"
                : $"the key file {path} could not be read ({ex.Message}); it is left untouched";
            Log.Warning($"Storage: {problem}; encrypted values will not outlive this run");
            return RandomNumberGenerator.GetBytes(InstallSecretBytes);
        }
    }

    private static byte[]? TryRead(string path)
    {
        byte[] bytes;
        try
        {
            // Only a regular file of sane size is read: a pipe in its place would block for ever.
            bytes = FileSystemCalls.ReadRegularFile(path, 4096);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (FileTooLargeException)
        {
            bytes = [];
        }
        if (bytes.Length == InstallSecretBytes) return bytes;

        // A damaged key cannot decrypt anything; keep its bytes for inspection and start a new one.
        var movedTo = AtomicFile.MoveAside(path);
        if (movedTo is null) throw new IOException($"the damaged key file ({bytes.Length} bytes) could not be moved aside");
        Log.Warning($"Storage: {path} was damaged ({bytes.Length} bytes); moved to {movedTo}, values encrypted with it are lost");
        return null;
    }
}
