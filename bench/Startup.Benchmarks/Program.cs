using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs;

namespace Startup.Benchmarks;

/// <summary>
/// Start-up of the built game to its first frame against a minimal raylib program that opens a window of the same
/// size and draws one frame: once plain, once with the game's window flags (resizable, 4x multisampling), which
/// cost the window library far more than the plain window on some drivers. Each run is a fresh process, the sides
/// alternate, and the run with the middle time is shown. Peak memory is the highest resident size seen while the
/// process runs (sampled every few milliseconds).
/// Usage: Startup.Benchmarks PATH/Dwellton.Desktop[.dll] [rounds]   (run under Xvfb; a .dll runs through dotnet,
/// anything else — a published program's launcher or a natively compiled one — is started as it is)
/// </summary>
public static class Program
{
    const int Width = 1280, Height = 720;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--raw") return RawFrame(0);
        if (args.Length > 0 && args[0] == "--raw-flags") return RawFrame(GameFlags);
        if (args.Length < 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: Startup.Benchmarks PATH/Dwellton.Desktop[.dll] [rounds]");
            return 2;
        }
        string game = Path.GetFullPath(args[0]);
        int rounds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : 5;

        string loadBefore = Load();
        // One untimed run of each fills the disk cache.
        Run(Self(), "--raw");
        Run(Self(), "--raw-flags");
        Run(game, "--frames", "1");
        var raws = new List<(double Ms, long Peak)>();
        var flagged = new List<(double Ms, long Peak)>();
        var games = new List<(double Ms, long Peak)>();
        for (int i = 0; i < rounds; i++)
        {
            raws.Add(Run(Self(), "--raw"));
            flagged.Add(Run(Self(), "--raw-flags"));
            games.Add(Run(game, "--frames", "1"));
        }
        for (int i = 0; i < rounds; i++)
            Console.WriteLine($"  run: raw {raws[i].Ms:0} ms, raw with the game's flags {flagged[i].Ms:0} ms, game {games[i].Ms:0} ms {games[i].Peak / 1048576.0:0} MiB");
        var rm = Middle(raws);
        var fm = Middle(flagged);
        var gm = Middle(games);
        Console.WriteLine($"raw  : {rm.Ms:0} ms, peak {rm.Peak / 1048576.0:0} MiB");
        Console.WriteLine($"raw, game's flags: {fm.Ms:0} ms, peak {fm.Peak / 1048576.0:0} MiB");
        Console.WriteLine($"game : {gm.Ms:0} ms, peak {gm.Peak / 1048576.0:0} MiB");
        Console.WriteLine($"ratio: time {gm.Ms / rm.Ms:0.00}, peak {(double)gm.Peak / rm.Peak:0.00}");
        Console.WriteLine($"ratio against the raw window with the game's flags: time {gm.Ms / fm.Ms:0.00}, peak {(double)gm.Peak / fm.Peak:0.00}");
        Console.WriteLine($"load : {loadBefore} before, {Load()} after");
        return 0;
    }

    static (double Ms, long Peak) Middle(List<(double Ms, long Peak)> runs) => runs.OrderBy(x => x.Ms).ElementAt(runs.Count / 2);

    static string Self() => typeof(Program).Assembly.Location;

    static (double Ms, long Peak) Run(string program, params string[] args)
    {
        bool managed = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(managed ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (managed) info.ArgumentList.Add(program);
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
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} exited with {p.ExitCode}");
        return (ms, peak);
    }

    // The 1-minute load average: single runs wander with what the rest of the machine is doing.
    static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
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

    // What the game's window host asks for by default.
    const RL.ConfigFlags GameFlags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.Msaa4xHint;

    /// <summary>The raw side: a window of the same size, one frame, closed.</summary>
    static int RawFrame(RL.ConfigFlags flags)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(Width, Height, "Dwellton");
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.SkyBlue);
        RL.Raylib.EndDrawing();
        RL.Raylib.CloseWindow();
        return 0;
    }
}
