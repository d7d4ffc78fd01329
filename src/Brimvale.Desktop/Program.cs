namespace Brimvale.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the window or a screenshot failed, 2 bad arguments or an unknown scene.</summary>
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        using var host = new GameHost(options);
        return host.Run();
    }
}
