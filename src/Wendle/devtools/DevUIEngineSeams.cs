using Engine;

namespace WendleDebug;

/// <summary>The few engine readings the console takes in one place.</summary>
internal static class DevUIEngineSeams
{
    static int s_MainThread = -1;
    static double s_LastMainTime;

    static DevUIEngineSeams() => EngineHost.RegisterStaticReset(static () =>
    {
        s_MainThread = -1;
        Volatile.Write(ref s_LastMainTime, 0d);
    });

    /// <summary>Called on the main thread each frame: other threads read the time taken here.</summary>
    public static void NoteMainThreadTime()
    {
        s_MainThread = Environment.CurrentManagedThreadId;
        Volatile.Write(ref s_LastMainTime, Clock.TimeAsDouble);
    }

    /// <summary>Engine time in seconds, readable from any thread.</summary>
    public static float Now
    {
        get
        {
            if (Environment.CurrentManagedThreadId == s_MainThread) return Clock.Time;
            return (float)Volatile.Read(ref s_LastMainTime);
        }
    }
}
