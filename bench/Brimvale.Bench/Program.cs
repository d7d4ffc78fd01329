namespace Brimvale.Bench;

/// <summary>Headless measurements. Run in Release: <c>dotnet run -c Release --project bench/Brimvale.Bench -- core</c>.</summary>
public static class Program
{
    private const string Usage = """
        Usage: Brimvale.Bench <name>...
          core    10,000 objects with physics-step and frame-step callbacks: time and allocation per step
          render  10,000 sprites put in draw order each frame: time and allocation per frame
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        foreach (var name in args)
        {
            switch (name)
            {
                case "core": CoreStepBench.Run(); break;
                case "render": RenderSortBench.Run(); break;
                default:
                    Console.Error.WriteLine($"Unknown benchmark \"{name}\"");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        return 0;
    }
}
