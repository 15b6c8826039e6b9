/*
 * Keeps the run's one crash reporter: Analytics calls Initialize during its native setup, repeated
 * calls return at once, and a static reset allows a fresh start.
 */
using Engine;

namespace WendleBiz;

/// <summary>Starts crash reporting once per run, on the analytics sender's first native configuration.</summary>
public static class AnalyticsCrashReporter
{
    static AnalyticsCrashReporter()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            // Stopping it first takes its handlers off the runtime and the log before the
            // reference is dropped.
            CrashReporter?.Stop();
            CrashReporter = null;
            IsInitialized = false;
        });
    }

    public static bool IsInitialized { get; private set; }

    public static AbstractAnalyticsCrashReporter? CrashReporter { get; private set; }

    public static void Initialize()
    {
        if (IsInitialized) return;
        CrashReporter = new AnalyticsCrashReporterAndroidPlatform();
        CrashReporter.StartTracker();
        IsInitialized = true;
    }
}
