using Brimvale.Engine;
using Brimvale.Engine.Storage;

namespace Brimvale.Store;

/// <summary>
/// A record kept twice: in the encrypting key-value store (keyed by the per-install secret beside the
/// player's store, never by anything in the code) and in the plain key-value store (<see cref="Prefs"/>).
/// Reads prefer the encrypted copy and fall back to the plain one.
/// </summary>
public static class ProtectedSaveStore
{
    /// <summary>Suffix of the plain key that marks that an encrypted copy of a record was written.</summary>
    public const string EncryptedMarkSuffix = ".encrypted";

    // The encrypting store layered on this thread's plain store; made again when the plain store is replaced.
    [ThreadStatic] private static EncryptedKeyValueStore? _encrypted;

    /// <summary>The encrypting store over the current plain store.</summary>
    public static EncryptedKeyValueStore Encrypted
    {
        get
        {
            var plain = Prefs.Store;
            if (_encrypted == null || !ReferenceEquals(_encrypted.Inner, plain)) _encrypted = new EncryptedKeyValueStore(plain);
            return _encrypted;
        }
    }

    /// <summary>The encrypted copy when it can be read, else the plain copy, else none.</summary>
    public static string? GetString(string key)
    {
        Log.Info("Attempt to pull " + key);
        var encrypted = Encrypted;
        if (encrypted.HasKey(key))
        {
            Log.Info("Pull " + key + " from encrypted store");
            return encrypted.GetString(key, null);
        }
        return Prefs.HasKey(key) ? Prefs.GetString(key, null) : null;
    }

    /// <summary>
    /// Writes the value into the encrypting store and the plain store and flushes. Both live in the player's
    /// one store file, so one atomic flush puts both copies on disk together (or, when writing fails,
    /// neither: the previous file stays and the next flush tries again).
    /// </summary>
    public static void SetString(string key, string value)
    {
        var encrypted = Encrypted;
        encrypted.SetString(key, value);
        Prefs.SetInt(key + EncryptedMarkSuffix, 1);
        Prefs.SetString(key, value);
        if (!Prefs.Flush()) Log.Warning("ProtectedSaveStore: \"" + key + "\" is not on disk yet; a later save retries");
    }

    /// <summary>
    /// Reads both copies of <paramref name="key"/> and picks the one to use: the encrypted copy when it is
    /// readable and <paramref name="isValid"/>, else the plain copy when it is. Also tells which copies exist
    /// but could not be used, and whether two usable copies disagree.
    /// </summary>
    public static ProtectedRead Read(string key, Func<string, bool> isValid)
    {
        var encrypted = Encrypted;
        string? enc = encrypted.HasKey(key) ? encrypted.GetString(key, null) : null;
        bool encWritten = enc != null || Prefs.GetInt(key + EncryptedMarkSuffix, 0) == 1;
        string? plain = Prefs.HasKey(key) ? Prefs.GetString(key, null) : null;
        bool plainWritten = Prefs.HasKey(key);

        bool encValid = enc != null && isValid(enc);
        bool plainValid = plain != null && isValid(plain);
        var result = new ProtectedRead
        {
            AnyCopy = encWritten || plainWritten,
            EncryptedUnreadable = encWritten && !encValid,
            PlainUnreadable = plainWritten && !plainValid,
        };
        if (encValid)
        {
            result.Text = enc;
            result.FromEncrypted = true;
            result.CopiesDisagree = plainValid && !string.Equals(enc, plain, StringComparison.Ordinal);
            Log.Info("Pull " + key + " from encrypted store");
        }
        else if (plainValid)
        {
            result.Text = plain;
        }
        return result;
    }
}

/// <summary>What <see cref="ProtectedSaveStore.Read"/> found.</summary>
public struct ProtectedRead
{
    /// <summary>The copy to use; none when no copy is usable.</summary>
    public string? Text;

    /// <summary>Whether <see cref="Text"/> is the encrypted copy.</summary>
    public bool FromEncrypted;

    /// <summary>Whether any copy was ever written (readable or not).</summary>
    public bool AnyCopy;

    /// <summary>An encrypted copy was written but cannot be decrypted or is not valid.</summary>
    public bool EncryptedUnreadable;

    /// <summary>A plain copy exists but is not valid.</summary>
    public bool PlainUnreadable;

    /// <summary>Both copies are usable and differ (the encrypted one is used).</summary>
    public bool CopiesDisagree;
}
