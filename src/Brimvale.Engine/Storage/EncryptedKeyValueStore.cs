using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Brimvale.Engine.Storage;

/// <summary>
/// A key-value store whose keys and values cannot be read or altered unnoticed in the file. It lives
/// inside an ordinary <see cref="KeyValueStore"/>: each key is stored as a keyed hash ("enc1:" + hex) and
/// each value as text holding its AES-GCM ciphertext with a fresh random nonce, authenticated together
/// with its type and hashed key (so values cannot be swapped between keys either).
/// A value that fails to decrypt (edited, damaged, or written under another secret) reads as absent,
/// with a warning in the log; nothing here throws on stored data.
/// </summary>
/// <remarks>
/// The keys come from a secret that is never in the code: the environment variable
/// <see cref="SecretEnvironmentVariable"/> when set, otherwise a random per-install secret in the file
/// <see cref="KeyFileName"/> of the underlying store's data folder, made on first use (owner-only on Unix).
/// Losing that file makes the encrypted values unreadable, which callers treat as absent. When the key
/// file exists but cannot be read (or cannot be made), the values already stored are left as they are:
/// values set in this run are kept in memory only, <see cref="Flush"/> reports false while there are any,
/// and the problem is reported through <see cref="StorageReports"/>.
/// Thread-safe as far as the underlying store is.
/// </remarks>
public sealed class EncryptedKeyValueStore : IKeyValueStore
{
    /// <summary>Environment variable holding the secret; when blank the per-install key file is used.</summary>
    public const string SecretEnvironmentVariable = "BRIMVALE_STORE_SECRET";

    /// <summary>Name of the per-install secret file in the data folder.</summary>
    public const string KeyFileName = "store.key";

    private const string KeyPrefix = "enc1:";
    private const byte FormatVersion = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int HeaderSize = 2 + NonceSize + TagSize;

    private readonly KeyValueStore _inner;
    private readonly byte[] _valueKey;
    private readonly byte[] _nameKey;

    // Values set while the secret is for this run only: writing them into the file would replace values
    // that the real key, once readable again, still opens.
    private readonly Dictionary<string, string>? _memoryOnly;
    private readonly object _memoryGate = new();

    /// <summary>
    /// Layers the encrypted store on <paramref name="inner"/> (typically <see cref="Prefs.Store"/>), with the
    /// secret from <see cref="SecretEnvironmentVariable"/> or the per-install key file beside the store's file.
    /// </summary>
    public EncryptedKeyValueStore(KeyValueStore inner)
        : this(inner, LoadSecret(inner, out var problem), problem)
    {
    }

    internal EncryptedKeyValueStore(KeyValueStore inner, byte[] secret)
        : this(inner, secret, secretProblem: null)
    {
    }

    internal EncryptedKeyValueStore(KeyValueStore inner, byte[] secret, string? secretProblem)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(secret);
        _inner = inner;
        var salt = "Brimvale.Engine.Storage"u8.ToArray();
        _valueKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 32, salt, "value encryption v1"u8.ToArray());
        _nameKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 32, salt, "key hashing v1"u8.ToArray());
        SecretProblem = secretProblem;
        if (secretProblem is not null)
        {
            _memoryOnly = new Dictionary<string, string>(StringComparer.Ordinal);
            StorageReports.Report($"Protected values cannot be saved this session: {secretProblem}");
        }
    }

    private static byte[] LoadSecret(KeyValueStore inner, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(inner);
        return StoreSecret.Load(inner.DataFolder, Environment.GetEnvironmentVariable(SecretEnvironmentVariable), out problem);
    }

    /// <summary>
    /// Why the secret does not outlive this run (the key file cannot be read or made), or none. While set,
    /// values set are kept in memory only and <see cref="Flush"/> reports false once there are any.
    /// </summary>
    public string? SecretProblem { get; }

    /// <summary>The plain store that holds the encrypted entries.</summary>
    public KeyValueStore Inner => _inner;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, ValueKind.Int, out var plain) && plain.Length == 4
            ? BinaryPrimitives.ReadInt32LittleEndian(plain)
            : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        Span<byte> plain = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(plain, value);
        Write(key, ValueKind.Int, plain);
    }

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, ValueKind.Float, out var plain) && plain.Length == 4
            ? BinaryPrimitives.ReadSingleLittleEndian(plain)
            : defaultValue;

    /// <inheritdoc />
    public void SetFloat(string key, float value)
    {
        Span<byte> plain = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(plain, value);
        Write(key, ValueKind.Float, plain);
    }

    /// <inheritdoc />
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        TryRead(key, ValueKind.String, out var plain) ? Encoding.UTF8.GetString(plain) : defaultValue;

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, ValueKind.String, Encoding.UTF8.GetBytes(value));
    }

    /// <summary>
    /// Whether <paramref name="key"/> holds a value that decrypts; a tampered value counts as absent, so
    /// a caller falling back to another copy on "no key" also does so for a value it could not read.
    /// </summary>
    public bool HasKey(string key) => TryRead(key, expected: null, out _);

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        if (_memoryOnly is null)
        {
            _inner.DeleteKey(HashKey(key));
            return;
        }
        lock (_memoryGate) _memoryOnly.Remove(HashKey(key));
    }

    /// <summary>Removes every encrypted entry; the plain keys of the underlying store are left alone.</summary>
    public void DeleteAll()
    {
        if (_memoryOnly is null)
        {
            _inner.DeleteWhere(static k => k.StartsWith(KeyPrefix, StringComparison.Ordinal));
            return;
        }
        lock (_memoryGate) _memoryOnly.Clear();
    }

    /// <summary>
    /// Flushes the underlying store (see <see cref="KeyValueStore.Flush"/>); false as well while values set
    /// in this run cannot be saved (see <see cref="SecretProblem"/>).
    /// </summary>
    public bool Flush()
    {
        var flushed = _inner.Flush();
        if (_memoryOnly is null) return flushed;
        lock (_memoryGate)
        {
            if (_memoryOnly.Count == 0) return flushed;
        }
        StorageReports.Report($"Protected values were not saved: {SecretProblem}");
        return false;
    }

    private void Write(string key, ValueKind kind, ReadOnlySpan<byte> plain)
    {
        var storedKey = HashKey(key);
        var blob = new byte[HeaderSize + plain.Length];
        blob[0] = FormatVersion;
        blob[1] = (byte)kind;
        var nonce = blob.AsSpan(2, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_valueKey, TagSize))
            aes.Encrypt(nonce, plain, blob.AsSpan(HeaderSize), blob.AsSpan(2 + NonceSize, TagSize), AssociatedData(storedKey, kind));
        var stored = Convert.ToBase64String(blob);
        if (_memoryOnly is null)
        {
            _inner.SetString(storedKey, stored);
            return;
        }
        lock (_memoryGate) _memoryOnly[storedKey] = stored;
    }

    private bool TryRead(string key, ValueKind? expected, out byte[] plain)
    {
        plain = [];
        var storedKey = HashKey(key);
        string? text;
        if (_memoryOnly is null)
        {
            if (!_inner.HasKey(storedKey)) return false;
            text = _inner.GetString(storedKey, null);
        }
        else
        {
            // The values in the file were made under the real key, which this run does not have.
            lock (_memoryGate)
                if (!_memoryOnly.TryGetValue(storedKey, out text)) return false;
        }
        byte[] blob;
        try
        {
            blob = text is null ? [] : Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            blob = [];
        }
        if (blob.Length < HeaderSize || blob[0] != FormatVersion || blob[1] > (byte)ValueKind.String)
        {
            Damaged(storedKey, key, "malformed");
            return false;
        }

        var kind = (ValueKind)blob[1];
        // A value of another type is a plain miss, like a type mismatch in the plain store.
        if (expected is { } wanted && kind != wanted) return false;

        var decrypted = new byte[blob.Length - HeaderSize];
        try
        {
            using var aes = new AesGcm(_valueKey, TagSize);
            aes.Decrypt(blob.AsSpan(2, NonceSize), blob.AsSpan(HeaderSize), blob.AsSpan(2 + NonceSize, TagSize),
                decrypted, AssociatedData(storedKey, kind));
        }
        catch (CryptographicException)
        {
            Damaged(storedKey, key, "it failed authentication: edited, damaged or made with another key");
            return false;
        }
        plain = decrypted;
        return true;
    }

    // A value that does not open reads as absent and is soon written afresh; the file that holds it is
    // copied aside first, so that it can still be opened if the right key turns up.
    private void Damaged(string storedKey, string key, string why)
    {
        Log.Warning($"Storage: encrypted value of \"{key}\" is unreadable ({why}); reading it as absent");
        if (_memoryOnly is null) _inner.SetAsideDamagedValue(storedKey, $"the protected \"{key}\" cannot be opened: {why}");
    }

    /// <summary>The name under which <paramref name="key"/> is kept in the underlying store.</summary>
    internal string HashKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var mac = HMACSHA256.HashData(_nameKey, Encoding.UTF8.GetBytes(key));
        return KeyPrefix + Convert.ToHexStringLower(mac);
    }

    private static byte[] AssociatedData(string storedKey, ValueKind kind)
    {
        var data = new byte[2 + Encoding.ASCII.GetByteCount(storedKey)];
        data[0] = FormatVersion;
        data[1] = (byte)kind;
        Encoding.ASCII.GetBytes(storedKey, data.AsSpan(2));
        return data;
    }

    private enum ValueKind : byte { Int, Float, String }
}
