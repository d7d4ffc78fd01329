using System.Diagnostics.CodeAnalysis;

namespace Brimvale.Engine.Storage;

/// <summary>
/// A persistent map from text keys to one int, float or string each. Setting a key replaces its value
/// and its type. Reads never throw on stored data: an absent key, a value of another type or a value
/// that cannot be trusted reads as the caller's default.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an int under <paramref name="key"/>; reaches the disk on <see cref="Flush"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores a float under <paramref name="key"/>; reaches the disk on <see cref="Flush"/>.</summary>
    void SetFloat(string key, float value);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = "");

    /// <summary>Stores a string under <paramref name="key"/>; reaches the disk on <see cref="Flush"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Whether a readable value of any type is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key of this store.</summary>
    void DeleteAll();

    /// <summary>
    /// Writes unsaved changes to disk. Returns true when the file holds every change (also when there was
    /// nothing to write); false when writing failed, in which case the changes stay pending, the previous
    /// file is intact and a later flush tries again. Never throws for I/O failures.
    /// </summary>
    bool Flush();
}
