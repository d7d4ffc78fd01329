namespace Brimvale.Engine.Storage;

/// <summary>
/// Where the player's persistent files live: one data folder per user, shared by the stores.
/// </summary>
public static class StoragePaths
{
    /// <summary>Environment variable that, when set to a non-empty path, replaces the user's data folder.</summary>
    public const string DataFolderEnvironmentVariable = "BRIMVALE_DATA_DIR";

    /// <summary>Name of the game's folder inside the user's application data folder.</summary>
    public const string ApplicationFolderName = "Brimvale";

    /// <summary>
    /// The data folder to use: <paramref name="overrideFolder"/> when given, else
    /// <see cref="DataFolderEnvironmentVariable"/> when set, else <see cref="DefaultDataFolder"/>.
    /// Always a full path; the folder is not created here.
    /// </summary>
    public static string ResolveDataFolder(string? overrideFolder = null) =>
        ResolveDataFolder(overrideFolder, Environment.GetEnvironmentVariable(DataFolderEnvironmentVariable));

    /// <summary>
    /// The user's own data folder plus <see cref="ApplicationFolderName"/>: the roaming application data
    /// folder on Windows, the XDG data home (~/.local/share) on Linux and Application Support on macOS.
    /// </summary>
    public static string DefaultDataFolder
    {
        get
        {
            // On Unix-likes ApplicationData maps to the config home (~/.config); saves belong in the data home.
            var special = OperatingSystem.IsWindows()
                ? Environment.SpecialFolder.ApplicationData
                : Environment.SpecialFolder.LocalApplicationData;
            var root = Environment.GetFolderPath(special, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                // No home directory (a bare service account): keep the data beside the program rather than fail.
                root = AppContext.BaseDirectory;
                Log.Warning($"Storage: no user data folder on this system, using {root}");
            }
            return Path.Combine(root, ApplicationFolderName);
        }
    }

    internal static string ResolveDataFolder(string? overrideFolder, string? environmentValue)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        if (!string.IsNullOrWhiteSpace(environmentValue)) return Path.GetFullPath(environmentValue);
        return DefaultDataFolder;
    }
}
