using System.Runtime.ExceptionServices;
using RL = Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Runs the engine in a window: polls input, steps one engine frame per window frame, draws every camera's list,
/// and ends cleanly (quit notices, then the window closes) when the window is closed, the game quits, or a frame
/// limit is reached. Escape is a key like any other; it never closes the window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    readonly RaylibHostOptions m_Options;
    readonly EngineHost m_Engine;
    readonly RaylibInput m_Input;
    readonly RaylibScreen m_Screen;
    RaylibRenderer? m_Renderer;
    RaylibAudioOutput? m_Audio;
    WavRecorder? m_Recorder;
    string? m_RequestedScreenshot;
    int m_AppliedFrameRate;
    bool m_WindowOpen;
    bool m_Ran;
    bool m_Disposed;
    IInputSource? m_WrappedInput;
    volatile string? m_CloseRequest;
    readonly WindowThread? m_WindowThread;

    /// <summary>Creates the engine host (which resets engine statics); register content after this, then <see cref="Run"/>.</summary>
    public RaylibHost(RaylibHostOptions? options = null)
    {
        m_Options = options ?? new RaylibHostOptions();
        if (m_Options.Frames is <= 0) throw new ArgumentOutOfRangeException(nameof(options), m_Options.Frames, "The frame limit must be at least 1.");
        if (m_Options.OpenWindowAhead) m_WindowThread = new WindowThread(OpenNativeWindow);
        m_Input = new RaylibInput();
        m_Screen = new RaylibScreen();
        try
        {
            m_Engine = new EngineHost(m_Options.Engine);
        }
        catch
        {
            m_WindowThread?.Run(CloseWindow);
            throw;
        }
    }

    public EngineHost Engine => m_Engine;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Why the last run ended ("the window was closed", ...); null while it runs.</summary>
    public string? StopReason { get; private set; }

    /// <summary>Ends the run after the current frame as if the window were closed. Safe from any thread (signal handlers).</summary>
    public void RequestClose(string reason) => m_CloseRequest = reason;

    /// <summary>Writes the frame being drawn (or the next one) to a PNG file once it is drawn.</summary>
    public void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        m_RequestedScreenshot = path;
    }

    /// <summary>Opens the window, builds the first scene and runs until the end. Throws if no window can be opened.</summary>
    public void Run(string? firstScenePath)
    {
        if (m_Ran) throw new InvalidOperationException("The window host runs once.");
        m_Ran = true;
        // The window takes a few hundred milliseconds to open; the engine searches its assemblies meanwhile.
        m_Engine.BeginStart(firstScenePath);
        if (m_WindowThread != null) m_WindowThread.Run(() => RunInOpenedWindow(firstScenePath));
        else
        {
            OpenWindow();
            RunInWindow(firstScenePath);
        }
    }

    void RunInOpenedWindow(string? firstScenePath)
    {
        try
        {
            m_WindowThread!.ThrowIfOpeningFailed();
            RL.Raylib.ClearWindowState(RL.ConfigFlags.HiddenWindow);
            SetUpOpenedWindow();
        }
        catch
        {
            // Closed here: the window library must be closed on the thread that opened it.
            CloseWindow();
            throw;
        }
        RunInWindow(firstScenePath);
    }

    void RunInWindow(string? firstScenePath)
    {
        try
        {
            Graphics.Backend = m_Renderer;
            Graphics.SetDevice(m_Renderer);
            Input.Source = m_Input;
            if (m_Options.Sound)
            {
                m_Audio = RaylibAudioOutput.TryOpen();
                AudioSettings.Output = m_Audio;
            }
            if (m_Options.RecordAudioPath != null)
            {
                m_Recorder = new WavRecorder(m_Options.RecordAudioPath, m_Audio?.SampleRate ?? AudioSettings.DefaultSampleRate, 2, m_Audio);
                AudioSettings.Output = m_Recorder;
            }
            m_Engine.Start(firstScenePath);
            if (m_Options.WrapInput != null) Input.Source = m_WrappedInput = m_Options.WrapInput(m_Input);
            if (Loop()) m_Engine.Close();
        }
        finally
        {
            m_Engine.Shutdown();
            CloseWindow();
        }
    }

    void OpenWindow()
    {
        OpenNativeWindow();
        SetUpOpenedWindow();
    }

    void OpenNativeWindow()
    {
        // The window library takes the process down when it cannot reach a display, so ask first.
        if (!DisplayProbe.TryOpen(out _, out _, out string reason)) throw new NoDisplayException(reason);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = (RL.ConfigFlags)0;
        if (m_Options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        if (m_Options.Antialias) flags |= RL.ConfigFlags.Msaa4xHint;
        // Opened ahead, it stays hidden until the run begins, so a start that stops early shows no window.
        if (m_Options.OpenWindowAhead) flags |= RL.ConfigFlags.HiddenWindow;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(Math.Max(1, m_Options.Width), Math.Max(1, m_Options.Height), m_Options.Title);
        DisplayProbe.Release();
        if (!RL.Raylib.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"DISPLAY is '{d}'" : "DISPLAY is not set";
            throw new InvalidOperationException($"Could not open a window ({display}). A desktop session or a virtual X server is needed.");
        }
        m_WindowOpen = true;
    }

    /// <summary>What needs the engine's statics, which the engine host's construction resets.</summary>
    void SetUpOpenedWindow()
    {
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        if (m_Options.Resizable) RL.Raylib.SetWindowMinSize(m_Options.MinWidth, m_Options.MinHeight);
        ApplyFrameRate();
        m_Screen.ReadMonitor();
        Screen.Backend = m_Screen;
        Clipboard.Backend = new RaylibClipboard();
        if (m_Options.Dpi is float dpi) Screen.Dpi = dpi;
        DeviceInfo.ReportGraphicsDevice("OpenGL renderer", "", "OpenGL " + GlVersionName(RL.Rlgl.GetVersion()), 0, 16384);
        m_Renderer = new RaylibRenderer();
    }

    // Named without Enum.ToString, whose first use reads the enum's names by reflection: milliseconds at start.
    static string GlVersionName(RL.GlVersion version) => version switch
    {
        RL.GlVersion.OpenGl11 => nameof(RL.GlVersion.OpenGl11),
        RL.GlVersion.OpenGl21 => nameof(RL.GlVersion.OpenGl21),
        RL.GlVersion.OpenGl33 => nameof(RL.GlVersion.OpenGl33),
        RL.GlVersion.OpenGl43 => nameof(RL.GlVersion.OpenGl43),
        RL.GlVersion.OpenGlEs20 => nameof(RL.GlVersion.OpenGlEs20),
        _ => version.ToString(),
    };

    void ApplyFrameRate()
    {
        int rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        if (rate == m_AppliedFrameRate) return;
        // A fixed frame time does not follow the clock, so there is nothing to wait for.
        RL.Raylib.SetTargetFPS(m_Options.FrameTime != null ? 0 : rate);
        m_AppliedFrameRate = rate;
    }

    /// <summary>True when the user closed the window, false when the game quit or the frame limit was reached.</summary>
    bool Loop()
    {
        bool focused = true, minimized = false;
        while (true)
        {
            if (RL.Raylib.WindowShouldClose() || m_CloseRequest != null)
            {
                StopReason = m_CloseRequest ?? "the window was closed";
                // Closing is the app going away: a pause comes before the quit notices.
                if (!minimized) m_Engine.SendPause(true);
                break;
            }
            bool nowFocused = RL.Raylib.IsWindowFocused();
            if (nowFocused != focused) m_Engine.SendFocus(focused = nowFocused);
            bool nowMinimized = RL.Raylib.IsWindowMinimized();
            if (nowMinimized != minimized) m_Engine.SendPause(minimized = nowMinimized);
            ApplyFrameRate();

            foreach (var (resizeFrame, width, height) in m_Options.Resizes)
                if (resizeFrame == FrameCount + 1) Resize(width, height);

            float delta = RL.Raylib.GetFrameTime();
            if (FrameCount == 0 || delta <= 0f) delta = 1f / m_AppliedFrameRate;
            if (m_Options.FrameTime is float fixedTime) delta = fixedTime;
            RL.Raylib.BeginDrawing();
            int presented = m_Renderer!.PresentedFrames;
            m_Engine.RunFrame(delta, RL.Raylib.GetTime());
            // The renderer clears what it presents; a frame with nothing to present is black.
            if (m_Renderer.PresentedFrames == presented) RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
            FrameCount++;

            foreach (var (shotFrame, shotPath) in m_Options.ScreenshotsAt)
                if (shotFrame == FrameCount) TryWriteScreenshot(shotPath, required: true);
            bool limit = FrameCount >= (m_Options.Frames ?? int.MaxValue);
            bool last = Application.QuitRequested || limit;
            if (last) StopReason = Application.QuitRequested ? "the game quit" : $"the frame limit was reached ({FrameCount} frames)";
            if (ScreenCapture.TakeRequest() is { } asked) m_RequestedScreenshot = asked;
            if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F12)) m_RequestedScreenshot = ScreenCapture.NewScreenshotPath(m_Options.Title);
            if (last && m_Options.ScreenshotPath != null) m_RequestedScreenshot = m_Options.ScreenshotPath;
            if (m_RequestedScreenshot != null)
            {
                TryWriteScreenshot(m_RequestedScreenshot, last && m_RequestedScreenshot == m_Options.ScreenshotPath);
                m_RequestedScreenshot = null;
            }
            RL.Raylib.EndDrawing();
            if (last) return false;
        }
        // Closed by the user: the last frame is already on screen, so draw its lists once more to capture them.
        if (m_Options.ScreenshotPath != null && Graphics.LastFrame is { } frame && m_Renderer != null)
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
            m_Renderer.Present(frame);
            TryWriteScreenshot(m_Options.ScreenshotPath, required: true);
            RL.Raylib.EndDrawing();
        }
        return true;
    }

    /// <summary>Resizes the window as a user would, within its smallest size and the monitor, or makes it full screen; the game sees it once the window has.</summary>
    void Resize(int width, int height)
    {
        // No size is full screen, as F11 makes it; a size after it is the window again.
        if (width <= 0 || height <= 0)
        {
            Screen.FullScreen = true;
            return;
        }
        if (Screen.FullScreen) Screen.FullScreen = false;
        int monitor = RL.Raylib.GetCurrentMonitor();
        int maxWidth = RL.Raylib.GetMonitorWidth(monitor), maxHeight = RL.Raylib.GetMonitorHeight(monitor);
        width = Math.Max(m_Options.MinWidth, maxWidth > 0 ? Math.Min(width, maxWidth) : width);
        height = Math.Max(m_Options.MinHeight, maxHeight > 0 ? Math.Min(height, maxHeight) : height);
        RL.Raylib.SetWindowSize(width, height);
    }

    /// <summary>
    /// A screenshot the command line asked for that could not be written, and why ("The screenshot 'a.png' could not
    /// be written: No space left on device"); the run goes on to its end, and the program reports it then.
    /// </summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>
    /// A full or read-only disk is an expected outcome: the game goes on. A failed key screenshot is logged the first
    /// time; one the command line asked for is logged and kept in <see cref="ScreenshotFailure"/>.
    /// </summary>
    void TryWriteScreenshot(string path, bool required)
    {
        try
        {
            WriteScreenshot(path);
            if (!required) Log.Info($"Screenshot saved to {path}");
            FileWrites.Succeeded("screenshots");
        }
        catch (Exception ex) when (FileWrites.IsExpected(ex) || ex is InvalidOperationException)
        {
            var problem = $"The screenshot '{path}' could not be written: {ex.Message}";
            if (required) ScreenshotFailure ??= problem;
            if (required || FileWrites.FirstFailure("screenshots")) Log.Error(problem);
        }
    }

    static unsafe void WriteScreenshot(string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromScreen();
        byte[] png;
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = RL.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new InvalidOperationException($"The screenshot for '{path}' could not be encoded as PNG.");
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            RL.Raylib.MemFree(data);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        FileWrites.WriteAllBytes(path, png);
    }

    void CloseWindow()
    {
        if (m_WrappedInput != null && Input.Source == m_WrappedInput) Input.Source = null;
        if (Graphics.Backend == m_Renderer) Graphics.Backend = null;
        if (m_Renderer != null && ReferenceEquals(Graphics.Device, m_Renderer)) Graphics.SetDevice(null);
        if (Input.Source == m_Input) Input.Source = null;
        if (Clipboard.Backend is RaylibClipboard) Clipboard.Backend = null;
        if (m_Recorder != null)
        {
            if (AudioSettings.Output == m_Recorder) AudioSettings.Output = null;
            m_Recorder.Dispose();
            m_Recorder = null;
        }
        if (m_Audio != null)
        {
            if (AudioSettings.Output == m_Audio) AudioSettings.Output = null;
            m_Audio.Dispose();
            m_Audio = null;
        }
        m_Renderer?.Dispose();
        m_Renderer = null;
        if (m_WindowOpen)
        {
            RL.Raylib.CloseWindow();
            m_WindowOpen = false;
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        if (m_WindowThread is { Done: false }) m_WindowThread.Run(CloseWindow);
        else CloseWindow();
        m_Engine.Dispose();
    }

    /// <summary>
    /// The thread that opens the window while the caller builds the engine host and checks its content, then runs
    /// the game in it: the window library and its GL context stay on the thread that made them.
    /// </summary>
    sealed class WindowThread
    {
        // As much stack as a main thread gets, for deep hierarchies and documents.
        const int StackSize = 8 * 1024 * 1024;

        readonly Thread m_Thread;
        readonly object m_Lock = new();
        readonly Action m_Open;
        ExceptionDispatchInfo? m_OpeningFailed, m_JobFailed;
        Action? m_Job;

        public WindowThread(Action open)
        {
            m_Open = open;
            m_Thread = new Thread(Main, StackSize) { Name = "Window" };
            m_Thread.Start();
        }

        /// <summary>True once the thread has run its one job.</summary>
        public bool Done { get; private set; }

        void Main()
        {
            try { m_Open(); }
            catch (Exception ex) { m_OpeningFailed = ExceptionDispatchInfo.Capture(ex); }
            Action job;
            lock (m_Lock)
            {
                while (m_Job == null) Monitor.Wait(m_Lock);
                job = m_Job;
            }
            try { job(); }
            catch (Exception ex) { m_JobFailed = ExceptionDispatchInfo.Capture(ex); }
        }

        /// <summary>Inside the job: what opening the window threw, thrown again.</summary>
        public void ThrowIfOpeningFailed() => m_OpeningFailed?.Throw();

        /// <summary>Runs the one job on the thread, once the window is open (or failed to), and waits for it; its exception is thrown here.</summary>
        public void Run(Action job)
        {
            if (Done) throw new InvalidOperationException("The window thread runs one job.");
            Done = true;
            lock (m_Lock)
            {
                m_Job = job;
                Monitor.Pulse(m_Lock);
            }
            m_Thread.Join();
            m_JobFailed?.Throw();
        }
    }
}
