using Engine;

namespace Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "dwellton-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Dir)) Directory.Delete(m_Dir, true);
    }

    static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    static LogMessage Message(LogLevel level, string text) => new(level, text, "", null, null, DateTime.UtcNow, 1);

    [Fact]
    public void Each_start_keeps_the_previous_run_s_log_and_every_line_is_on_disk_at_once()
    {
        var path = Path.Combine(m_Dir, "Player.log");
        var prev = Path.Combine(m_Dir, "Player-prev.log");
        for (int run = 1; run <= 3; run++)
        {
            using var handler = new DefaultLogHandler { WriteToConsole = false };
            handler.OpenFile(path);
            handler.Handle(Message(LogLevel.Info, $"run {run} started"));
            handler.Handle(Message(LogLevel.Error, $"run {run} failed"));
            // Read while the file is still open, as after a crash.
            Assert.Contains($"run {run} failed", Read(path));
            if (run > 1) Assert.Contains($"run {run - 1} failed", Read(prev));
            else Assert.False(File.Exists(prev));
        }
        Assert.DoesNotContain("run 1", Read(prev));
    }
}
