using System.Diagnostics;
using System.Globalization;
using Brimvale.Engine.Storage;

namespace Brimvale.SaveCrash;

/// <summary>What the kills did: how many, rounds confirmed saved, rounds lost, and checks that found the files unreadable.</summary>
public sealed record SaveCrashFigures(int Kills, long SavesConfirmed, int Lost, int Unreadable, IReadOnlyList<string> Problems)
{
    public override string ToString() =>
        $"kills {Kills}, saves confirmed {SavesConfirmed}, lost {Lost}, unreadable {Unreadable}";
}

/// <summary>
/// Starts the writer on one data folder, kills it at a random moment (now and then before it has even
/// confirmed a save), then opens the folder as the game would and checks: the file reads without being
/// set aside, the counter is at least the last round confirmed, the record and the protected copy agree
/// with it, and the folder is free again. Then starts the next writer on the same folder.
/// </summary>
public static class SaveCrashHarness
{
    public static SaveCrashFigures Run(int kills, string folder, int seed, TextWriter? progress = null)
    {
        Directory.CreateDirectory(folder);
        var chance = new System.Random(seed);
        var problems = new List<string>();
        long confirmed = 0;
        int lost = 0, unreadable = 0;
        var lastConfirmed = 0;
        for (var kill = 1; kill <= kills; kill++)
        {
            var (confirmedNow, confirmedCount) = KillOneWriter(folder, chance, problems);
            confirmed += confirmedCount;
            if (confirmedNow > lastConfirmed) lastConfirmed = confirmedNow;

            var store = new KeyValueStore(folder);
            var secured = new EncryptedKeyValueStore(store);
            var count = store.GetInt(SaveWriter.CountKey);
            var damaged = Directory.GetFiles(folder, "*.corrupt-*");
            if (store.ReadProblem != null || damaged.Length > 0 || secured.SecretProblem != null)
            {
                unreadable++;
                problems.Add($"kill {kill}: unreadable ({store.ReadProblem ?? secured.SecretProblem ?? Path.GetFileName(damaged[0])})");
                foreach (var file in damaged) File.Delete(file);
            }
            else if (count < lastConfirmed)
            {
                lost++;
                problems.Add($"kill {kill}: round {lastConfirmed} was confirmed, the file holds round {count}");
            }
            else if (count > 0 && (SaveWriter.RoundOf(store.GetString(SaveWriter.RecordKey, null)) != count
                                   || secured.GetInt(SaveWriter.ProtectedKey, -1) != count))
            {
                unreadable++;
                problems.Add($"kill {kill}: round {count} saved, but its record or protected copy does not match");
            }
            // A round saved but not yet confirmed when the kill came counts from now on.
            lastConfirmed = Math.Max(lastConfirmed, count);
            if (progress != null && kill % 100 == 0) progress.WriteLine($"  {kill} kills, {confirmed} saves confirmed, {lost} lost, {unreadable} unreadable");
        }
        return new SaveCrashFigures(kills, confirmed, lost, unreadable, problems);
    }

    private static (int LastConfirmed, int Confirmed) KillOneWriter(string folder, System.Random chance, List<string> problems)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveCrashHarness).Assembly.Location);
        start.ArgumentList.Add("writer");
        start.ArgumentList.Add(folder);
        start.Environment.Remove(EncryptedKeyValueStore.SecretEnvironmentVariable);

        var gate = new object();
        int last = 0, count = 0;
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data == "ready") { ready.Set(); return; }
            if (!e.Data.StartsWith("saved ", StringComparison.Ordinal)) return;
            lock (gate)
            {
                last = int.Parse(e.Data.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture);
                count++;
            }
        };
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Mostly kill while rounds are being saved; now and then while the store and its key are being opened.
        if (chance.Next(5) == 0) Thread.Sleep(chance.Next(0, 120));
        else if (ready.Wait(TimeSpan.FromSeconds(30))) Thread.Sleep(chance.Next(0, 40));
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.WaitForExit();
        if (process.ExitCode is not (137 or -1 or 0) && errors.Length > 0)
            lock (errors) problems.Add($"writer ended by itself ({process.ExitCode}): {errors.ToString().Trim()}");
        lock (gate) return (last, count);
    }
}
