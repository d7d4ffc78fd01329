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
    public static byte[] Load(string dataFolder, string? environmentSecret)
    {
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
            Log.Warning($"Storage: no usable {path} ({ex.Message}); encrypted values will not outlive this run");
            return RandomNumberGenerator.GetBytes(InstallSecretBytes);
        }
    }

    private static byte[]? TryRead(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        if (bytes.Length == InstallSecretBytes) return bytes;

        // A damaged key cannot decrypt anything; keep its bytes for inspection and start a new one.
        var movedTo = AtomicFile.MoveAside(path);
        if (movedTo is null) throw new IOException($"the damaged key file ({bytes.Length} bytes) could not be moved aside");
        Log.Warning($"Storage: {path} was damaged ({bytes.Length} bytes); moved to {movedTo}, values encrypted with it are lost");
        return null;
    }
}
