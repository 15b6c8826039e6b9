/*
 * Shows frame-rate and memory figures in windows of the developer console. In OnStart each window
 * registers its OnDebugGUI with DevUI and keeps the returned client, whose IsEnabled flag gates
 * touch claims and is cleared by the close button. OnDebugGUI registers for touch, scales the GUI,
 * draws the window through WindowFunc and then clamps it to the screen using that scale.
 * Frame-rate figures come from a routine that runs between start and stop, while memory figures
 * are read afresh on every draw.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using WendleTouch;
using Touch = WendleTouch.Touch;

namespace WendleDebug;

/// <summary>What both statistics windows share: the console client, the touch claim and keeping the window on screen.</summary>
public abstract class StatsWindowBase : Behaviour, ISingleTouchObserver
{
    public const int TouchPriority = 99999;

    /// <summary>
    /// Created on the first draw and reused, so that drawing does not allocate a delegate each
    /// time.
    /// </summary>
    protected Action<int>? m_WindowFunc;

    public Rect WindowRect { get; set; }
    public DebugOnGUIClient? DebugGUIClient { get; protected set; }
    public bool IsRegisteredForTouch { get; private set; }

    protected void RegisterForTouch()
    {
        // Called on every draw, so the flag prevents a second registration. With no dispatcher yet
        // it stays false and the next draw tries again, as it does after OnDisable has cleared it.
        if (IsRegisteredForTouch) return;
        var dispatcher = TouchDispatcher.Instance;
        if (dispatcher == null) return;
        dispatcher.Add(this, TouchPriority, true);
        IsRegisteredForTouch = true;
    }

    protected override void OnDisable()
    {
        if (IsRegisteredForTouch) TouchDispatcher.Existing?.Remove(this);
        IsRegisteredForTouch = false;
    }

    /// <summary>Scales the GUI by the console's scale; returns it.</summary>
    protected static float ApplyConsoleScale()
    {
        float scale = DevUI.Current?.Scale ?? 1f;
        // Written as a negated test so that NaN falls back to 1 along with zero and negative
        // scales.
        if (!(scale > 0f)) scale = 1f;
        Gui.Matrix = Matrix4x4.CreateScale(scale, scale, 1f);
        return scale;
    }

    public static Rect ClampToScreen(Rect windowRect, float scale)
    {
        // Screen pixels are divided by the scale to get GUI units: 1920 at scale 2 is 960, so a
        // window 300 wide may reach X 660. The lower limit of 0 matters because Math.Clamp throws
        // when its maximum is below its minimum; an oversized window sits at 0.
        float maxX = MathF.Max(0f, Screen.Width / scale - windowRect.Width);
        float maxY = MathF.Max(0f, Screen.Height / scale - windowRect.Height);
        return new Rect(Math.Clamp(windowRect.X, 0f, maxX), Math.Clamp(windowRect.Y, 0f, maxY), windowRect.Width, windowRect.Height);
    }

    /// <summary>Claims a touch that begins on the shown window.</summary>
    public virtual bool OnTouchBegan(Touch touch)
    {
        // A closed window must not swallow touches meant for what lies beneath it.
        if (DebugGUIClient == null || !DebugGUIClient.IsEnabled) return false;
        float scale = DevUI.Current?.Scale ?? 1f;
        if (!(scale > 0f)) scale = 1f;
        // Touch y counts from the bottom and GUI y from the top. On a screen 1080 high at scale 2,
        // a touch at (400, 980) becomes (200, 50).
        var gui = new Vector2(touch.Position.X, Screen.Height - touch.Position.Y) / scale;
        return WindowRect.Contains(gui);
    }

    /// <summary>
    /// Nothing to do after the claim, since Gui.DragWindow in the window functions moves the
    /// window.
    /// </summary>
    public virtual void OnTouchMoved(Touch touch) { }
    public virtual void OnTouchEnded(Touch touch) { }
    public virtual void OnTouchCancelled(Touch touch) { }

    protected bool CloseButton()
    {
        if (!Gui.Button(new Rect(WindowRect.Width - 20f, 0f, 20f, 20f), "X", Gui.Skin.Label)) return false;
        if (DebugGUIClient != null) DebugGUIClient.IsEnabled = false;
        return true;
    }
}

/// <summary>The target frame rate and, over a run the developer starts and stops, a smoothed average and its lowest value.</summary>
public class FrameRateStatsWindow : StatsWindowBase
{
    public const float SAMPLING_SPEED = 0.02f;
    /// <summary>
    /// Frames counted before the minimum is tracked. After 101 steps at 0.02 the starting frame's
    /// weight in the average is down to about 13%.
    /// </summary>
    public const int MIN_SAMPLES = 101;
    public const string SkinResourceName = "WendleDebug/FrameRateStatsWindow";

    /// <summary>
    /// A run goes from WarmingUp to Sampling and ends in Done when stopped or when the window
    /// closes; starting again returns it to WarmingUp.
    /// </summary>
    public enum SamplingState
    {
        Unavailable = 0,
        WarmingUp = 1,
        Sampling = 2,
        Done = 3,
    }

    int m_TargetFrameRate = -1;
    float m_AvgFPS;
    /// <summary>
    /// Infinity lets the first average compared with it become the minimum.
    /// </summary>
    float m_MinFPS = float.PositiveInfinity;
    SamplingState m_SamplingState;
    int m_SampledFramesCount;
    [Serialized] GuiSkin? m_skin;
    bool m_SkinWanted;

    public GuiSkin? Skin
    {
        get
        {
            ReadSkin();
            return m_skin;
        }
        set
        {
            // Carries out a pending load first, so that a null set after OnStart stays null
            // instead of being filled in by the next draw.
            ReadSkin();
            m_skin = value;
        }
    }

    /// <summary>The engine's target frame rate; "no target" (-1) reads as 60.</summary>
    public int TargetFrameRate
    {
        get
        {
            m_TargetFrameRate = Application.TargetFrameRate;
            // Only the returned value is replaced; the field keeps the -1 it read.
            return m_TargetFrameRate == -1 ? 60 : m_TargetFrameRate;
        }
    }

    public float AvgFPS
    {
        get => m_AvgFPS;
        set => m_AvgFPS = value;
    }

    public float MinFPS
    {
        get => m_MinFPS;
        set => m_MinFPS = value;
    }

    public SamplingState State => m_SamplingState;
    public int SampledFramesCount => m_SampledFramesCount;
    public bool HasStarted => m_SamplingState is SamplingState.WarmingUp or SamplingState.Sampling;
    public bool HasSampled => m_SamplingState is SamplingState.Sampling or SamplingState.Done;

    protected override void OnStart()
    {
        DebugGUIClient = DevUI.AddDebugOnGUI("Frame Rate Stats", this, OnDebugGUI, true, true);
        WindowRect = new Rect(Screen.Width - 300f, Screen.Height - 100f, 300f, 100f);
        m_SkinWanted = true;
    }

    // The window is drawn only once opened from the console; its skin is read then.
    void ReadSkin()
    {
        if (!m_SkinWanted) return;
        // Cleared before loading, so the load is tried once however it turns out. An assigned skin
        // wins over the built-in resource, and that over a skin made in code.
        m_SkinWanted = false;
        if (!m_skin.Exists()) m_skin = BuiltInResources.Load<GuiSkin>(SkinResourceName) ?? DevUISkin.CreateStatsWindowSkin();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (HasStarted) StopSampling();
    }

    public void SetState(SamplingState state) => m_SamplingState = state;

    public void StartSampling()
    {
        // A second Sample routine left running would update the average twice per frame.
        StopAllRoutines();
        SetState(SamplingState.WarmingUp);
        m_SampledFramesCount = 0;
        m_MinFPS = float.PositiveInfinity;
        // Seeded from the current frame, so the average does not have to climb from zero.
        m_AvgFPS = 1f / FrameSeconds();
        StartRoutine(Sample());
    }

    public void StopSampling()
    {
        StopAllRoutines();
        // Takes in the current average, so a run stopped during warm-up still shows a finite
        // minimum.
        m_MinFPS = MathF.Min(m_MinFPS, m_AvgFPS);
        SetState(SamplingState.Done);
    }

    /// <summary>
    /// The floor avoids dividing by zero on a frame without measured time and caps the rate at a
    /// million.
    /// </summary>
    static float FrameSeconds() => MathF.Max(Clock.UnscaledDeltaTime, 1e-6f);

    IEnumerator Sample()
    {
        while (true)
        {
            // Tested before each wait, so closing the window ends the run without a call to
            // StopSampling.
            if (DebugGUIClient == null || !DebugGUIClient.IsEnabled)
            {
                SetState(SamplingState.Done);
                yield break;
            }
            yield return null;
            // Moves the average 2% of the way to the newest frame's rate: from 60, one frame at 30
            // gives 59.4.
            m_AvgFPS += (1f / FrameSeconds() - m_AvgFPS) * SAMPLING_SPEED;
            if (m_SampledFramesCount < MIN_SAMPLES)
            {
                m_SampledFramesCount++;
            }
            else
            {
                m_MinFPS = MathF.Min(m_MinFPS, m_AvgFPS);
                SetState(SamplingState.Sampling);
            }
        }
    }

    public void OnDebugGUI()
    {
        ReadSkin();
        if (m_skin.Exists()) Gui.Skin = m_skin;
        RegisterForTouch();
        float scale = ApplyConsoleScale();
        WindowRect = GuiLayout.Window(GetHashCode(), WindowRect, m_WindowFunc ??= WindowFunc, "FPS Stats: " + m_SamplingState);
        WindowRect = ClampToScreen(WindowRect, scale);
    }

    public void WindowFunc(int id)
    {
        CloseButton();
        GuiLayout.BeginVertical();
        GuiLayout.FlexibleSpace();
        GuiLayout.BeginHorizontal();
        DrawStat("Target:", TargetFrameRate);
        // Hidden during warm-up, when the minimum is still infinite.
        if (HasSampled)
        {
            DrawStat("Avg:", AvgFPS);
            DrawStat("Min:", MinFPS);
        }
        GuiLayout.EndHorizontal();
        DrawStartStopButtons();
        GuiLayout.FlexibleSpace();
        GuiLayout.EndVertical();
        Gui.DragWindow();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the user's locale, as in "Avg:59.4".
    /// </summary>
    public static string StatText(string label, float stat) => label + stat.ToString("0.0", CultureInfo.InvariantCulture);

    public void DrawStat(string label, float stat)
    {
        GuiLayout.Label(StatText(label, stat));
        GuiLayout.Space(1f);
    }

    public void DrawStartStopButtons()
    {
        GuiLayout.BeginHorizontal();
        if (HasStarted)
        {
            if (GuiLayout.Button("Stop")) StopSampling();
        }
        else if (GuiLayout.Button("Start"))
        {
            StartSampling();
        }
        GuiLayout.EndHorizontal();
    }
}

/// <summary>The engine's and the managed heap's memory, unloading unused assets, and test textures to watch memory grow.</summary>
public class MemoryStatsWindow : StatsWindowBase
{
    static readonly string[] s_Units = { "B", "KB", "MB", "GB", "TB", "PB", "EB" };
    public const int TestTextureSide = 1024;
    /// <summary>
    /// Equals 1024 × 1024, so it has to be revised together with TestTextureSide.
    /// </summary>
    const long TestTextureBytes = 1048576;

    /// <summary>The runtime's name, for the managed heap's labels.</summary>
    public const string ManagedRuntimeName = ".NET";

    public GuiLayoutOption[] LabelOptions { get; } = { GuiLayout.Width(120f) };

    /// <summary>Bytes of the engine's live assets.</summary>
    public static long TotalAllocated => MemoryStats.AssetBytes;
    /// <summary>
    /// Not null only while an unload is running; IsUnloading reads it to disable the button.
    /// </summary>
    public AsyncOperation? UnloadingOp { get; private set; }
    public List<Texture2D>? MemoryTestBuffer { get; set; }

    protected override void OnStart()
    {
        DebugGUIClient = DevUI.AddDebugOnGUI("Memory Stats", this, OnDebugGUI, true, true);
        WindowRect = new Rect(0f, 0f, 300f, 200f);
    }

    protected override void OnDestroy() => ReleaseTestTextures();

    public void OnDebugGUI()
    {
        RegisterForTouch();
        float scale = ApplyConsoleScale();
        WindowRect = GuiLayout.Window(GetHashCode(), WindowRect, m_WindowFunc ??= WindowFunc, "Memory");
        WindowRect = ClampToScreen(WindowRect, scale);
    }

    public void WindowFunc(int id)
    {
        CloseButton();
        // Read once per draw so that the rows computed from them agree with the rows that show
        // them.
        long allocated = TotalAllocated, reserved = MemoryStats.ProcessReservedBytes, managedUsed = MemoryStats.ManagedUsedBytes;
        DrawStat("Total Allocated", allocated);
        DrawStat("Total Reserved", reserved);
        // With 500 MB reserved, 120 allocated and 80 managed this shows 300. The figures are
        // measured separately and may add up to more than the reserve, hence the floor of 0.
        DrawStat("Total Unreserved", Math.Max(0, reserved - allocated - managedUsed));
        DrawStat("Used Heap Size", allocated + managedUsed);
        DrawStat(ManagedRuntimeName + " Heap Size", MemoryStats.ManagedHeapBytes);
        DrawStat(ManagedRuntimeName + " Used Size", managedUsed);
        DrawUnloadUnusedAssetsButton();
        DrawTestMemoryAllocationButtons();
        Gui.DragWindow();
    }

    public void DrawStat(string label, long numBytes) => DrawStat(label, ByteFormat(numBytes));

    public void DrawStat(string label, string stat)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label, LabelOptions);
        GuiLayout.Label(stat);
        GuiLayout.EndHorizontal();
    }

    public bool IsUnloading => UnloadingOp != null && !UnloadingOp.IsDone;

    public void DrawUnloadUnusedAssetsButton()
    {
        // Restores the former state so that the buttons drawn afterwards are not disabled too.
        bool was = Gui.Enabled;
        Gui.Enabled = !IsUnloading;
        if (GuiLayout.Button("UnloadUnusedAssets")) StartRoutine(UnloadUnusedAssets());
        Gui.Enabled = was;
    }

    public long TestMemoryBytes => (MemoryTestBuffer?.Count ?? 0) * TestTextureBytes;

    public void DrawTestMemoryAllocationButtons()
    {
        GuiLayout.BeginVertical(Gui.Skin.Box);
        DrawStat("Test Memory (approx)", ByteFormat(TestMemoryBytes));
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Allocate")) AllocateTestTexture();
        if (GuiLayout.Button("Release")) ReleaseTestTextures();
        GuiLayout.EndHorizontal();
        GuiLayout.EndVertical();
    }

    public void AllocateTestTexture()
    {
        MemoryTestBuffer ??= new List<Texture2D>();
        MemoryTestBuffer.Add(new Texture2D(TestTextureSide, TestTextureSide) { Name = "Memory test" });
    }

    /// <summary>Drops the test textures; they are destroyed so their memory is given back at once.</summary>
    public void ReleaseTestTextures()
    {
        if (MemoryTestBuffer == null) return;
        foreach (var t in MemoryTestBuffer) DestroyImmediate(t);
        // Null makes a repeated release do nothing, as when OnDestroy follows the button, and lets
        // the next allocation start a new list.
        MemoryTestBuffer = null;
    }

    public IEnumerator UnloadUnusedAssets()
    {
        Log.Info("UnloadUnusedAssets: start: " + ByteFormat(TotalAllocated), this);
        var op = SceneManager.UnloadUnusedAssetsAsync();
        // Set before the first wait, so the button is disabled while the unload is under way.
        UnloadingOp = op;
        while (!op.IsDone) yield return null;
        UnloadingOp = null;
        Log.Info("UnloadUnusedAssets: complete: " + ByteFormat(TotalAllocated), this);
    }

    /// <summary>1000 B, 1.5 KB, 1 MB, 4.8 MB: one decimal (halves to even), trailing zeros dropped.</summary>
    public static string ByteFormat(long numBytes)
    {
        if (numBytes == 0) return "0 " + s_Units[0];
        // Negating long.MinValue would overflow, so one is added before negating and again
        // afterwards as unsigned, which gives 9223372036854775808.
        ulong magnitude = numBytes < 0 ? (ulong)(-(numBytes + 1)) + 1 : (ulong)numBytes;
        int place = 0;
        double scale = 1;
        // Climbs one unit per factor of 1024: 1000 stays in bytes, while 1536 takes one step and
        // reads 1.5 KB.
        while (place < s_Units.Length - 1 && magnitude >= scale * 1024d) { scale *= 1024d; place++; }
        // Rounds the magnitude and then restores the sign. 1280 bytes are 1.25 KB, a tie that goes
        // to the even digit, 1.2.
        double value = Math.Round(magnitude / scale, 1, MidpointRounding.ToEven) * Math.Sign(numBytes);
        return string.Format(CultureInfo.InvariantCulture, "{0:0.##} {1}", value, s_Units[place]);
    }
}

/// <summary>A frame-rate counter's settings, kept for content made with it; it has no behaviour.</summary>
public class FramesPerSecond : Behaviour
{
    [Serialized] public Color m_Color = Color.White;
    /// <summary>
    /// The list, label and style start as empty objects, so code reading a fresh component finds no
    /// nulls.
    /// </summary>
    [Serialized] public List<float> m_Values = new();
    [Serialized] public int m_Interval;
    public GuiContent m_Label = new();
    public GuiStyle m_Style = new();
}
