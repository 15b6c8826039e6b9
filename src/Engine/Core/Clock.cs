namespace Engine;

/// <summary>Frame time. Read inside a fixed step, the delta time is the fixed delta time.</summary>
public static class Clock
{
    static World W => World.Current;
    static readonly object s_SnapshotLock = new();
    static FrameTime s_Snapshot;

    /// <summary>This frame's time values, taken when the frame began; safe to read from any thread.</summary>
    public static FrameTime Snapshot
    {
        get { lock (s_SnapshotLock) return s_Snapshot; }
    }

    internal static void Publish(in FrameTime now)
    {
        lock (s_SnapshotLock) s_Snapshot = now;
    }

    /// <summary>Scaled seconds of this frame, clamped by <see cref="MaximumDeltaTime"/>.</summary>
    public static float DeltaTime => W.InFixedStep ? W.FixedDeltaTime : W.DeltaTime;
    public static float UnscaledDeltaTime => W.UnscaledDeltaTime;
    public static float Time => W.InFixedStep ? (float)W.FixedTime : (float)W.Time;
    public static double TimeAsDouble => W.InFixedStep ? W.FixedTime : W.Time;
    public static float UnscaledTime => (float)W.UnscaledTime;
    public static float RealtimeSinceStartup => (float)W.Realtime;
    public static double RealtimeSinceStartupAsDouble => W.Realtime;
    public static int FrameCount => W.FrameCount;
    public static float FixedTime => (float)W.FixedTime;
    public static bool InFixedStep => W.InFixedStep;
    public static FramePhase Phase => W.Phase;

    public static float FixedDeltaTime
    {
        get => W.FixedDeltaTime;
        set => W.FixedDeltaTime = Math.Max(1e-4f, value);
    }

    public static float TimeScale
    {
        get => W.TimeScale;
        set => W.TimeScale = Math.Max(0f, value);
    }

    public static float MaximumDeltaTime
    {
        get => W.MaximumDeltaTime;
        set => W.MaximumDeltaTime = Math.Max(1e-4f, value);
    }
}

/// <summary>The clock's values of one frame, copied together so another thread sees them from the same frame.</summary>
public readonly record struct FrameTime(
    int FrameCount,
    double Time,
    double UnscaledTime,
    double Realtime,
    float DeltaTime,
    float UnscaledDeltaTime,
    float TimeScale,
    float FixedDeltaTime);
