using Engine;

namespace Engine.Tests;

/// <summary>Records hook calls across behaviours so tests can assert their order.</summary>
public sealed class HookLog
{
    public readonly List<string> Entries = new();
    public void Add(string entry) => Entries.Add(entry);
    public override string ToString() => string.Join(", ", Entries);
}

public class Recorder : Behaviour
{
    public static HookLog? Sink;
    public string Label = "";

    void Add(string hook) => Sink?.Add($"{(Label.Length > 0 ? Label : SceneObject.Name)}.{hook}");

    protected override void OnCreate() => Add("Create");
    protected override void OnEnable() => Add("Enable");
    protected override void OnStart() => Add("Start");
    protected override void OnUpdate() => Add("Update");
    protected override void OnLateUpdate() => Add("LateUpdate");
    protected override void OnFixedUpdate() => Add("FixedUpdate");
    protected override void OnDisable() => Add("Disable");
    protected override void OnDestroy() => Add("Destroy");
    protected override void OnPause(bool paused) => Add($"Pause({paused})");
    protected override void OnQuit() => Add("Quit");
}

/// <summary>A headless world plus captured log messages, disposed after each test.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();
    protected readonly HookLog Hooks = new();

    protected WorldTest()
    {
        // Faulted tasks an earlier test dropped (a closed loopback connection) are reported by the finalizer;
        // let that happen before this test starts listening, so it never lands in this test's log.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Host = new HeadlessHost();
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
        Recorder.Sink = Hooks;
    }

    protected IEnumerable<LogMessage> Errors => Logged.Where(m => m.Level >= LogLevel.Error);

    public virtual void Dispose()
    {
        Recorder.Sink = null;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
