using System.Diagnostics;

namespace Brimvale.Tests.Window;

/// <summary>Runs the built desktop executable with arguments and collects what it printed.</summary>
internal static class DesktopProcess
{
    private const string AssemblyName = "Brimvale.Desktop.dll";

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// The desktop program: in a source checkout, the desktop project's own output for the same configuration (the
    /// program as it is built to run: a release build's run files expect its native libraries beside it, not where
    /// the tests' output keeps them); else beside the test assembly when its run files were copied there.
    /// </summary>
    public static string Locate()
    {
        var here = AppContext.BaseDirectory;
        // bin/<configuration>/<framework>/ below the tests project
        var framework = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = framework.Parent?.Name ?? "Debug";
        string? expected = null;
        for (var dir = framework; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Brimvale.sln"))) continue;
            expected = Path.Combine(dir.FullName, "src", "Brimvale.Desktop", "bin", configuration, framework.Name, AssemblyName);
            if (File.Exists(expected)) return expected;
            break;
        }
        if (File.Exists(Path.Combine(here, "Brimvale.Desktop.runtimeconfig.json")) && File.Exists(Path.Combine(here, AssemblyName)))
            return Path.Combine(here, AssemblyName);
        throw new FileNotFoundException(expected != null
            ? $"Build the desktop project first; expected {expected}"
            : "Cannot find the desktop program next to the tests or in a source checkout");
    }

    /// <summary>Runs the program with a fresh data folder of its own (one game per data folder).</summary>
    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "brimvale-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunIn(dataFolder, timeout, args);
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs the program with <paramref name="dataFolder"/> as its data folder.</summary>
    public static Result RunIn(string dataFolder, TimeSpan timeout, params string[] args) =>
        RunWith(new Dictionary<string, string> { ["BRIMVALE_DATA_DIR"] = dataFolder }, timeout, args);

    /// <summary>Runs the program with these environment variables set (a data folder among them).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
    {
        var program = Locate();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(program)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the desktop program");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not finish within {timeout.TotalSeconds} s:\n{errors.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
