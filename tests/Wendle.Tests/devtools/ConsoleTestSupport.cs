using System.Numerics;
using Engine;
using WendleDebug;

namespace Wendle.Tests.Devtools;

/// <summary>A headless world with its own data folder (for preferences and exports) and a handler that records what the console forwards.</summary>
public abstract class ConsoleTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string DataFolder;
    protected readonly CapturingHandler Forwarded = new();
    readonly string m_SavedDataPath;

    protected ConsoleTest(float deltaTime = 1f / 60f)
    {
        m_SavedDataPath = Application.PersistentDataPath;
        DataFolder = Path.Combine(Path.GetTempPath(), "devui-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Host = new HeadlessHost(deltaTime: deltaTime);
        Log.Handler = Forwarded;
    }

    /// <summary>The console, made on first use; it replaces <see cref="Forwarded"/> as the handler and forwards to it.</summary>
    protected DevUI Console => DevUI.Instance;

    protected void StoreGroups(string json)
    {
        Preferences.SetString(DevUI.PrefKeyConsoleMessageGroups, json);
        Preferences.Save();
    }

    protected static string[] Texts(IEnumerable<DevUI.ConsoleMessage> messages) => messages.Select(m => m.Message).ToArray();

    protected const int ScreenHeight = 720;

    /// <summary>A GUI point (y down) as the engine's screen point (y up).</summary>
    protected static Vector2 ScreenPoint(float x, float y) => new(x, ScreenHeight - y);

    protected void Mouse(float guiX, float guiY, bool down, int frames = 1)
    {
        Host.NextInput.MousePosition = ScreenPoint(guiX, guiY);
        Host.NextInput.MouseButtons[0] = down;
        Host.Step(frames);
    }

    /// <summary>Steps frames until the condition holds or ten seconds of real time pass (web replies arrive on their own time).</summary>
    protected bool StepUntilReal(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Application.PersistentDataPath = m_SavedDataPath;
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A log handler that keeps every message it is given.</summary>
public sealed class CapturingHandler : ILogHandler
{
    public readonly List<LogMessage> Messages = new();

    public void Handle(in LogMessage message)
    {
        lock (Messages) Messages.Add(message);
    }

    public string[] Texts
    {
        get
        {
            lock (Messages) return Messages.Select(m => m.Text).ToArray();
        }
    }
}
