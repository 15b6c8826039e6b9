using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs;

namespace Startup.Benchmarks;

/// <summary>
/// Start-up of the built game to its first frame against a minimal raylib program that opens the same window
/// and draws one frame. Each run is a fresh process, both sides alternate, and the run with the middle time is
/// shown. Peak memory is the highest resident size seen while the process runs (sampled every few milliseconds).
/// Usage: Startup.Benchmarks PATH/Dwellton.Desktop.dll [rounds]   (run under Xvfb)
/// </summary>
public static class Program
{
    const int Width = 1280, Height = 720;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--raw") return RawFrame();
        if (args.Length < 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: Startup.Benchmarks PATH/Dwellton.Desktop.dll [rounds]");
            return 2;
        }
        string game = Path.GetFullPath(args[0]);
        int rounds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : 5;

        // One untimed run of each fills the disk cache.
        Run(Self(), "--raw");
        Run(game, "--frames", "1");
        var raws = new List<(double Ms, long Peak)>();
        var games = new List<(double Ms, long Peak)>();
        for (int i = 0; i < rounds; i++)
        {
            raws.Add(Run(Self(), "--raw"));
            games.Add(Run(game, "--frames", "1"));
        }
        foreach (var (raw, eng) in raws.Zip(games))
            Console.WriteLine($"  run: raw {raw.Ms:0} ms {raw.Peak / 1048576.0:0} MiB, game {eng.Ms:0} ms {eng.Peak / 1048576.0:0} MiB");
        var rm = Middle(raws);
        var gm = Middle(games);
        Console.WriteLine($"raw  : {rm.Ms:0} ms, peak {rm.Peak / 1048576.0:0} MiB");
        Console.WriteLine($"game : {gm.Ms:0} ms, peak {gm.Peak / 1048576.0:0} MiB");
        Console.WriteLine($"ratio: time {gm.Ms / rm.Ms:0.00}, peak {(double)gm.Peak / rm.Peak:0.00}");
        return 0;
    }

    static (double Ms, long Peak) Middle(List<(double Ms, long Peak)> runs) => runs.OrderBy(x => x.Ms).ElementAt(runs.Count / 2);

    static string Self() => typeof(Program).Assembly.Location;

    static (double Ms, long Peak) Run(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        string status = $"/proc/{p.Id}/status";
        while (!p.WaitForExit(3))
            peak = Math.Max(peak, ResidentPeak(status));
        double ms = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {p.ExitCode}");
        return (ms, peak);
    }

    // VmHWM is the process's own high-water mark of resident memory.
    static long ResidentPeak(string statusFile)
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>The raw side: the same window, one frame, closed.</summary>
    static int RawFrame()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(Width, Height, "Dwellton");
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.SkyBlue);
        RL.Raylib.EndDrawing();
        RL.Raylib.CloseWindow();
        return 0;
    }
}
