using Dwellton.Content;
using Engine.RaylibHost;

namespace Dwellton.Desktop;

public static class Program
{
    /// <summary>0 after a clean run, 1 if the game could not run, 2 for bad arguments.</summary>
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Dwellton: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        try
        {
            using var host = new RaylibHost(new RaylibHostOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
            });
            ContentCatalog.Register();
            host.Run(options.ScenePath ?? ContentCatalog.FirstScenePath);
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Dwellton stopped: {ex.Message}");
            return 1;
        }
    }
}
