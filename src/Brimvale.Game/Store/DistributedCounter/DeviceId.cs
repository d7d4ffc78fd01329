using Brimvale.Engine.Storage;

namespace Brimvale.Store.DistributedCounter;

/// <summary>
/// This install's id: a random identifier made once per install and kept in the plain key-value store under
/// <see cref="Key"/>. It names this install's entry in every ledger, and those entries travel to the cloud
/// copy, so it carries nothing of the device or the player.
/// </summary>
public static class DeviceId
{
    /// <summary>The key-value store key of the id.</summary>
    public const string Key = "DeviceIdUniquePerInstall";

    /// <summary>
    /// The stored id; on the first call of an install (or when the stored value is blank) a new one is
    /// made, stored and flushed. It never changes while the key holds it.
    /// </summary>
    public static string GetDeviceId()
    {
        var stored = Prefs.GetString(Key, null);
        if (!string.IsNullOrWhiteSpace(stored)) return stored;
        var id = GenerateUniqueDeviceIdPerInstall();
        Prefs.SetString(Key, id);
        Prefs.Flush();
        return id;
    }

    /// <summary>A new random id (32 hexadecimal digits); nothing is stored.</summary>
    public static string GenerateUniqueDeviceIdPerInstall() => Guid.NewGuid().ToString("N");
}
