using System.Diagnostics;
using System.Text;

namespace Dwellton.Desktop.Tests;

/// <summary>Runs the built program (the copy next to the tests) as its own process and collects what it printed.</summary>
static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Errors}";
    }

    public static string DllPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Dwellton.Desktop.dll");
            Assert.True(File.Exists(path), $"The built program is missing at {path}.");
            return path;
        }
    }

    /// <summary>
    /// Runs the program to its end. <paramref name="programFolder"/> runs a copy of the program elsewhere (to damage its
    /// content); <paramref name="whileRunning"/> is given the process once it started, before the wait.
    /// </summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null,
        string? programFolder = null, Action<Process>? whileRunning = null)
    {
        var folder = programFolder ?? AppContext.BaseDirectory;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        info.ArgumentList.Add(programFolder == null ? DllPath : Path.Combine(programFolder, "Dwellton.Desktop.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (key, value) in environment) info.Environment[key] = value;

        using var process = new Process { StartInfo = info };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The program did not finish within {timeout.TotalSeconds:0} s.\n{new Result(-1, output.ToString(), errors.ToString())}");
        }
        process.WaitForExit(); // drains the redirected streams
        lock (output) lock (errors) return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }
}
