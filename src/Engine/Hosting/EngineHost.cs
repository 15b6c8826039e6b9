using System.Reflection;

namespace Engine;

/// <summary>Owns one engine world and runs its frames. Disposing resets every engine static.</summary>
public class EngineHost : IDisposable
{
    static readonly List<Action> s_StaticResets = new();
    readonly HostOptions m_Options;
    bool m_Started;
    bool m_ShutDown;
    bool m_Disposed;

    public EngineHost(HostOptions? options = null)
    {
        WatchUnhandledExceptions();
        m_Options = options ?? new HostOptions();
        ResetStatics();
        if (m_Options.Platform != null) PlatformSettings.Current = m_Options.Platform;
        World.CreateFresh();
        Log.DefaultHandler.WriteToConsole = m_Options.LogToConsole;
        if (m_Options.LogToFile) Log.DefaultHandler.OpenFile(Path.Combine(Application.PersistentDataPath, "Player.log"));
        if (m_Options.Seed is int seed) RandomSource.Seed(seed);
        else RandomSource.Seed(Environment.TickCount);
        Application.IsPlaying = true;
        Application.IsDevelopmentBuild = m_Options.DevelopmentBuild;
    }

    /// <summary>Code outside the engine registers how to clear its statics when a host is disposed.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (s_StaticResets) s_StaticResets.Add(reset);
    }

    public bool Started => m_Started;
    public bool QuitRequested => Application.QuitRequested;

    Task<List<(MethodInfo Method, LoadTime Time)>>? m_InitialiserSearch;

    /// <summary>
    /// Starts the search for load-time initialisers on a worker thread, for a host that has slow work of its own to do
    /// before <see cref="Start"/> (opening a window): the search only reads the program's assemblies. The worker
    /// also opens the built-in content, plans the types of the first scene (when it is built in) and finds the
    /// native stand-ins, which the start reads next; nothing else touches them until <see cref="Start"/> has waited.
    /// </summary>
    public void BeginStart(string? firstScenePath = null)
    {
        if (m_Started || m_InitialiserSearch != null) return;
        m_InitialiserSearch = Task.Run(() =>
        {
            // The document codecs are made once per process, and the first document read needs them.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Codecs).TypeHandle);
            // The first culture-aware comparison opens the culture's collator, a millisecond the start's first
            // sorted list would pay on the game's thread.
            _ = string.Compare("a", "b", StringComparison.CurrentCulture);
            var found = FindInitialisers();
            try
            {
                if (BuiltInResources.Pack is { } builtIn && firstScenePath != null) builtIn.PlanScene(firstScenePath);
                NativeBridge.Prepare();
            }
            // Only a head start: what fails here fails again where the start meets it, and is reported there.
            catch (Exception ex) when (ex is not OutOfMemoryException) { }
            return found;
        });
    }

    /// <summary>Runs the before-scene initialisers, builds the first scene (active while it is built), then the after-scene ones.</summary>
    public void Start(string? firstScenePath)
    {
        if (m_Started) throw new InvalidOperationException("The host has already started.");
        m_Started = true;
        var inits = m_InitialiserSearch?.GetAwaiter().GetResult() ?? FindInitialisers();
        RunInitialisers(inits, LoadTime.BeforeFirstScene);
        if (firstScenePath != null)
        {
            var op = World.Current.LoadSceneNow(firstScenePath, true);
            if (op.Error != null) throw new SceneLoadException(firstScenePath, op.Error);
        }
        RunInitialisers(inits, LoadTime.AfterFirstScene);
    }

    List<(MethodInfo Method, LoadTime Time)> FindInitialisers()
    {
        var list = new List<(MethodInfo, LoadTime)>();
        if (m_Options.InitializerAssemblies == null) TypeRegistry.LoadProgramFolderAssemblies();
        var assemblies = m_Options.InitializerAssemblies ?? TypeRegistry.AppAssemblies().ToList();
        foreach (var asm in assemblies)
            foreach (var m in (IEnumerable<MethodInfo>?)RunOnLoadScan.FromMetadata(asm) ?? RunOnLoadScan.ByReflection(asm))
            {
                var attr = m.GetCustomAttribute<RunOnLoadAttribute>();
                if (attr == null || !m.IsStatic) continue;
                if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                {
                    Log.Error($"Load-time initialiser {m.DeclaringType?.FullName}.{m.Name} must be static and take no arguments.");
                    continue;
                }
                list.Add((m, attr.Time));
            }
        return list;
    }

    static void RunInitialisers(List<(MethodInfo Method, LoadTime Time)> inits, LoadTime time)
    {
        foreach (var (m, t) in inits)
        {
            if (t != time) continue;
            try { m.Invoke(null, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
        }
    }

    /// <summary>One frame of the loop with the given unscaled seconds since the last one.</summary>
    public void RunFrame(float unscaledDeltaSeconds, double realtimeSinceStartup)
    {
        if (!m_Started) Start(null);
        World.Current.RunFrame(unscaledDeltaSeconds, realtimeSinceStartup);
    }

    public void SendPause(bool paused)
    {
        Application.IsPaused = paused;
        World.Current.SendPause(paused);
    }

    public void SendFocus(bool focused)
    {
        Application.RaiseFocus(focused);
        World.Current.SendFocus(focused);
    }

    /// <summary>Raises the quitting flag, then gives every component its quit hook.</summary>
    public void Shutdown()
    {
        if (m_ShutDown) return;
        m_ShutDown = true;
        Application.RaiseQuitting();
        World.Current.SendQuit();
    }

    /// <summary>The window was closed: pause notices first (game code saves on pause), then the quit notices.</summary>
    public void Close()
    {
        if (m_ShutDown) return;
        if (!Application.IsPaused) SendPause(true);
        Shutdown();
    }

    static int s_Watching;

    /// <summary>Exceptions nobody caught on other threads, and faulted tasks nobody looked at, go to the log.</summary>
    static void WatchUnhandledExceptions()
    {
        if (Interlocked.Exchange(ref s_Watching, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += static (_, e) => ReportUnhandled(e.ExceptionObject, e.IsTerminating);
        TaskScheduler.UnobservedTaskException += static (_, e) =>
        {
            ReportUnhandled(e.Exception, false);
            e.SetObserved();
        };
    }

    internal static void ReportUnhandled(object? error, bool terminating)
    {
        try
        {
            if (error is AggregateException { InnerExceptions.Count: 1 } one) error = one.InnerExceptions[0];
            if (error is Exception ex) Log.Exception(ex);
            else Log.Error($"Unhandled error: {error}");
            if (terminating) Log.Error("The program ends because of the error above.");
        }
        catch
        {
            // Reporting must not throw from the runtime's last-chance handler.
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        // A search begun for a start that never came must not run on into the next host's statics.
        try { m_InitialiserSearch?.Wait(); }
        catch (AggregateException) { }
        World.DisposeCurrent();
        ResetStatics();
        GC.SuppressFinalize(this);
    }

    static void ResetStatics()
    {
        Log.Reset();
        SceneManager.Reset();
        Application.Reset();
        Clipboard.Reset();
        Input.Reset();
        PlatformSystem.ResetStatics();
        RandomSource.ResetForTests();
        ContentStatics.Reset();
        Action[] resets;
        lock (s_StaticResets) resets = s_StaticResets.ToArray();
        foreach (var r in resets)
        {
            try { r(); }
            catch (Exception ex) { Console.Error.WriteLine($"Static reset failed: {ex.Message}"); }
        }
    }
}
