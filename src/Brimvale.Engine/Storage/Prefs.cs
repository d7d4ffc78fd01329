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

    /// <inheritdoc cref="KeyValueStore.SetAsideDamagedValue"/>
    public static bool SetAsideDamagedValue(string key, string problem) => Store.SetAsideDamagedValue(key, problem);

    /// <summary>
    /// The JSON record stored as text under <paramref name="key"/>: <see cref="JsonData.Null"/> when there is
    /// none. A value that is there but is no JSON object is a damaged record: it is set aside (see
    /// <see cref="SetAsideDamagedValue"/>) before anything can replace it, and also reads as none.
    /// </summary>
    public static JsonData GetRecord(string key)
    {
        if (!Store.HasKey(key)) return JsonData.Null;
        var record = JsonData.Parse(Store.GetString(key, null));
        if (record.Kind == JsonDataKind.Object) return record;
        Store.SetAsideDamagedValue(key, "it is not a readable record");
        return JsonData.Null;
    }

    /// <summary>
    /// The record of type <typeparamref name="T"/> stored as JSON text under <paramref name="key"/>, or none
    /// when there is none; a value there that cannot be read as one is set aside as a damaged record
    /// (see <see cref="SetAsideDamagedValue"/>) and also gives none.
    /// </summary>
    public static T? GetRecord<T>(string key) where T : class
    {
        if (!Store.HasKey(key)) return null;
        var record = JsonRecords.FromJson<T>(Store.GetString(key, null));
        if (record is null) Store.SetAsideDamagedValue(key, $"it is not a readable {typeof(T).Name}");
        return record;
    }

    /// <inheritdoc cref="KeyValueStore.Flush"/>
    public static bool Flush() => Store.Flush();
}
