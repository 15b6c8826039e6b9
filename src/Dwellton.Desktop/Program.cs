using System.Runtime.InteropServices;
using Dwellton.Content;
using Engine;
using Engine.RaylibHost;

namespace Dwellton.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitBadArguments = 2, ExitNoDisplay = 3;

    const string StoppedPrefix = "Dwellton stopped: ";

    /// <summary>0 after a clean run (a close request by signal included), 1 if the game could not run, 2 for bad arguments, 3 without a display.</summary>
    public static int Main(string[] args)
    {
        ProcessCulture.Settle();
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Dwellton: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Help(ContentIndex.Read(Application.StreamingAssetsPath, out _)?.Scenes));
            return ExitOk;
        }
        foreach (var (option, path, ending) in OutputFiles(options))
            if (CommandLine.CheckOutputFile(option, path, ending) is { } problemWithFile)
            {
                Console.Error.WriteLine($"Dwellton: {problemWithFile}");
                return ExitBadArguments;
            }

        var settings = DesktopSettings.Load(DesktopSettings.DefaultPath(), out var problem);
        bool hasDisplay = DisplayProbe.TryOpen(out int screenWidth, out int screenHeight, out string noDisplay);
        var fitWarnings = settings.FitTo(hasDisplay ? screenWidth : 0, hasDisplay ? screenHeight : 0);

        // Listening starts before the window and sound open: a signal during start-up must not be lost.
        using var signals = new CloseSignals();
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                Width = settings.WindowWidth,
                Height = settings.WindowHeight,
                MinWidth = DesktopSettings.MinWindowWidth,
                MinHeight = DesktopSettings.MinWindowHeight,
                Frames = options.Frames,
                WrapInput = options.Presses.Count > 0 ? window => new ScriptedPressInput(window, options.Presses) : null,
                RecordAudioPath = options.RecordAudioPath,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotsAt = options.ScreenshotsAt,
                Resizes = options.Resizes,
                FrameTime = options.FrameTime,
                // The window opens while the engine host is made and the content checked; nothing here uses it.
                OpenWindowAhead = hasDisplay,
                Engine = new HostOptions
                {
                    LogToFile = true,
                    Platform = settings.ToPlatformSettings(),
                    Seed = options.Seed,
                    DevelopmentBuild = options.DevelopmentBuild || settings.DevelopmentBuild,
                },
            });
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"{StoppedPrefix}{ex.Message}");
            return ExitFailed;
        }
        // The content index is read on a worker while the window opens and the settings are applied; its answer
        // is taken where it always was, so a damaged content folder still stops the start at that point.
        string contentFolder = Application.StreamingAssetsPath;
        var indexRead = Task.Run(() => (Index: ContentIndex.Read(contentFolder, out var why), Problem: why));

        using (host)
        {
            AppDomain.CurrentDomain.UnhandledException += LogUnhandled;
            try
            {
                if (problem != null) Log.Warning(problem);
                foreach (var warning in fitWarnings) Log.Warning(warning);
                settings.ApplyBusinessSettings();
                settings.ApplyLimits();
                var (index, contentProblem) = indexRead.GetAwaiter().GetResult();
                if (index == null) return Stopped(ExitFailed, contentProblem);
                if (options.ScenePath is { } scene && index.KindOf(scene) is var kind && kind != "scene")
                    return Stopped(ExitBadArguments, kind == null
                        ? $"--scene '{scene}' is not in the content."
                        : $"--scene '{scene}' is {Article(kind)} {kind}, not a scene.");
                if (!hasDisplay) return Stopped(ExitNoDisplay, $"{DisplayProbe.NoDisplayMessage} ({noDisplay}).");
                if (options.ScenePath is { } bundled && !BundledScene.Open(index, Application.StreamingAssetsPath, bundled, out var bundleProblem))
                    return Stopped(ExitFailed, bundleProblem);
                if (options.ScenePath is { } own) BundledScene.EnterContentAtStart(index, own);
                return Run(host, options, settings, signals);
            }
            finally
            {
                AppDomain.CurrentDomain.UnhandledException -= LogUnhandled;
            }
        }
    }

    static int Run(RaylibHost host, DesktopOptions options, DesktopSettings settings, CloseSignals signals)
    {
        signals.Attach(host);
        try
        {
            if (settings.FullScreen) Screen.FullScreen = true;
            host.Run(options.ScenePath ?? GameContent.FirstScenePath);
            // The run went on to its end, but a script that asked for a picture must learn that it is missing.
            if (host.ScreenshotFailure is { } missing) return Stopped(ExitFailed, missing);
            return Stopped(ExitOk, host.StopReason ?? "the run ended");
        }
        catch (SceneLoadException ex)
        {
            return Stopped(ExitFailed, ex.Message);
        }
        catch (NoDisplayException ex)
        {
            return Stopped(ExitNoDisplay, $"{ex.Message} ({ex.Reason}).");
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return Stopped(ExitFailed, ex.Message);
        }
    }

    static IEnumerable<(string Option, string Path, string Ending)> OutputFiles(DesktopOptions options)
    {
        if (options.ScreenshotPath != null) yield return ("--screenshot", options.ScreenshotPath, ".png");
        foreach (var (_, path) in options.ScreenshotsAt) yield return ("--screenshot-at", path, ".png");
        if (options.RecordAudioPath != null) yield return ("--record-audio", options.RecordAudioPath, ".wav");
    }

    /// <summary>The one line that says why the program ended; a warning or error unless it ended well.</summary>
    static int Stopped(int code, string reason)
    {
        if (code == ExitOk) Log.Info(StoppedPrefix + reason);
        else Log.Error(StoppedPrefix + reason);
        return code;
    }

    static void LogUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Log.Exception(ex);
        Log.Error($"{StoppedPrefix}unhandled {e.ExceptionObject.GetType().Name}: {(e.ExceptionObject as Exception)?.Message}");
    }

    static string Article(string word) => word.Length > 0 && "aeiou".Contains(char.ToLowerInvariant(word[0])) ? "an" : "a";

    /// <summary>
    /// SIGTERM and SIGINT are a request to close, so the quit notices run and preferences are saved; one that comes
    /// before the game runs is kept for it. A second signal ends the process the usual way, in case closing hangs.
    /// </summary>
    sealed class CloseSignals : IDisposable
    {
        readonly PosixSignalRegistration m_Term, m_Int;
        readonly object m_Lock = new();
        int m_Count;
        RaylibHost? m_Host;
        string? m_Pending;

        public CloseSignals()
        {
            m_Term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            m_Int = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        }

        void Close(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref m_Count) > 1) return;
            context.Cancel = true;
            var reason = $"{context.Signal} asked it to close";
            lock (m_Lock)
            {
                if (m_Host != null) m_Host.RequestClose(reason);
                else m_Pending = reason;
            }
        }

        public void Attach(RaylibHost host)
        {
            lock (m_Lock)
            {
                m_Host = host;
                if (m_Pending != null) host.RequestClose(m_Pending);
            }
        }

        public void Dispose()
        {
            m_Term.Dispose();
            m_Int.Dispose();
        }
    }
}
