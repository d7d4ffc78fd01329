using System.Diagnostics.CodeAnalysis;

namespace Brimvale.Engine.Storage;

/// <summary>
/// The game's way into the player's key-value store: <c>Prefs.GetInt("uiSize", 1)</c>. Every call goes to
/// <see cref="Store"/>, a <see cref="KeyValueStore"/> in the default data folder unless replaced.
/// </summary>
public static class Prefs
{
    // One store per thread: the game runs on one thread, and tests on parallel threads each get their own.
    [ThreadStatic] private static KeyValueStore? _store;

    /// <summary>
    /// The current thread's store. Opened on first use in the default data folder (see
    /// <see cref="StoragePaths.ResolveDataFolder(string?)"/>); assign to use another one (tests, tools).
    /// Replacing it does not flush the old store.
    /// </summary>
    public static KeyValueStore Store
    {
        get
        {
            return _store ??= new KeyValueStore();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _store = value;
        }
    }

    /// <inheritdoc cref="KeyValueStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="KeyValueStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <inheritdoc cref="KeyValueStore.GetString"/>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.SetString"/>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="KeyValueStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <inheritdoc cref="KeyValueStore.DeleteKey"/>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="KeyValueStore.DeleteAll"/>
    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="KeyValueStore.Flush"/>
    public static bool Flush() => Store.Flush();
}
