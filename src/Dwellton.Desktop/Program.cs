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

        var settings = DesktopSettings.Load(DesktopSettings.DefaultPath(), out var problem);
        try
        {
            using var host = new RaylibHost(new RaylibHostOptions
            {
                Width = settings.WindowWidth,
                Height = settings.WindowHeight,
                Frames = options.Frames,
                WrapInput = options.Presses.Count > 0 ? window => new ScriptedPressInput(window, options.Presses) : null,
                RecordAudioPath = options.RecordAudioPath,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotsAt = options.ScreenshotsAt,
                FrameTime = options.FrameTime,
                Engine = new Engine.HostOptions
                {
                    LogToFile = true,
                    Platform = settings.ToPlatformSettings(),
                    Seed = options.Seed,
                    DevelopmentBuild = options.DevelopmentBuild || settings.DevelopmentBuild,
                },
            });
            if (problem != null) Engine.Log.Warning(problem);
            settings.ApplyBusinessSettings();
            if (settings.FullScreen) Engine.Screen.FullScreen = true;
            host.Run(options.ScenePath ?? GameContent.FirstScenePath);
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Dwellton stopped: {ex.Message}");
            return 1;
        }
    }
}
