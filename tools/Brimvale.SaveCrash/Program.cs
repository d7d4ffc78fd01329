/*
 * Chooses between two roles of the same program. "run" hands over to SaveCrashHarness, which
 * starts this assembly again as "writer" for each kill, and "writer" saves through SaveWriter
 * until it is killed. Bad arguments print the usage and return 2.
 */
using System.Globalization;

namespace Brimvale.SaveCrash;

/// <summary>
/// Kills a process that is saving, again and again, and checks what it had confirmed is still there:
/// <c>dotnet run -c Release --project tools/Brimvale.SaveCrash -- run 1000</c>.
/// </summary>
public static class Program
{
    private const string Usage = """
        Usage: Brimvale.SaveCrash run [KILLS] [FOLDER]   kill a saving writer KILLS times (default 1000) in FOLDER
                                                         (default a new temporary folder) and print the figures
               Brimvale.SaveCrash writer FOLDER          save records in FOLDER until killed (what "run" starts)
        """;

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "writer") return SaveWriter.Run(args[1]);
        if (args.Length >= 1 && args[0] == "run")
        {
            int kills = 1000;
            // Only plain digits pass, so "+5" and "-5" are refused, as is 0. Without the argument
            // the default of 1000 stands.
            if (args.Length >= 2 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out kills) || kills < 1))
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            // The new name gives a run an empty folder, while a folder given by hand continues
            // from the count it holds.
            var folder = args.Length >= 3 ? args[2] : Path.Combine(Path.GetTempPath(), "brimvale-savecrash-" + Guid.NewGuid().ToString("N"));
            var figures = SaveCrashHarness.Run(kills, folder, seed: Environment.TickCount, progress: Console.Out);
            Console.WriteLine(figures);
            // Only the first 20 problems are printed; the totals above cover the rest.
            foreach (var problem in figures.Problems.Take(20)) Console.WriteLine("  " + problem);
            return figures.Lost == 0 && figures.Unreadable == 0 ? 0 : 1;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
