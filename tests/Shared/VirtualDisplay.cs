using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dwellton.TestSupport;

/// <summary>
/// The X display the window tests draw on: the session's own if DISPLAY is set, otherwise a private Xvfb that
/// picks a free display number itself and is stopped on dispose.
/// </summary>
sealed class VirtualDisplay : IDisposable
{
    const string XvfbPath = "/usr/bin/Xvfb";
    Process? m_Server;

    VirtualDisplay(string display, Process? server)
    {
        Display = display;
        m_Server = server;
    }

    /// <summary>The value to put in DISPLAY, e.g. ":99".</summary>
    public string Display { get; }

    /// <summary>
    /// Points this process's native code at the display: the window library reads DISPLAY from the C environment,
    /// which <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not change.
    /// </summary>
    public void UseInThisProcess()
    {
        if (setenv("DISPLAY", Display, 1) != 0) throw new InvalidOperationException("DISPLAY could not be set.");
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>The display in DISPLAY, else a new Xvfb; a test that needs a screen of a size (<paramref name="screen"/>) always gets its own.</summary>
    public static VirtualDisplay Open(TimeSpan timeout, (int Width, int Height)? screen = null)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && screen == null) return new VirtualDisplay(existing, null);
        var (width, height) = screen ?? (1280, 800);

        string xvfb = File.Exists(XvfbPath) ? XvfbPath : FindOnPath("Xvfb")
            ?? throw new InvalidOperationException(
                $"DISPLAY is not set and Xvfb is not installed ({XvfbPath} not found); install the 'xvfb' package to run the window tests.");

        // -displayfd makes Xvfb choose a free display and print its number once it accepts clients.
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not report a display within {timeout.TotalSeconds:0} s.");
        }
        return new VirtualDisplay(":" + line.Result.Trim(), server);
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    public void Dispose()
    {
        if (m_Server != null) Stop(m_Server);
        m_Server = null;
    }
}
