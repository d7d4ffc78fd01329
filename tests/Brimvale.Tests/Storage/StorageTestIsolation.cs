using System.Runtime.CompilerServices;
using Brimvale.Engine.Storage;

namespace Brimvale.Tests.Storage;

/// <summary>
/// Points the default data folder of the whole test run at a temporary folder, so that no test (including
/// game tests that go through <see cref="Prefs"/>) ever reads or writes the real player's files.
/// </summary>
internal static class StorageTestIsolation
{
#pragma warning disable CA2255 // Must run before any test can touch Prefs; a test assembly is the right place.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseTemporaryDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(StoragePaths.DataFolderEnvironmentVariable))) return;
        var folder = Path.Combine(Path.GetTempPath(), "brimvale-test-data-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable(StoragePaths.DataFolderEnvironmentVariable, folder);
    }
}
