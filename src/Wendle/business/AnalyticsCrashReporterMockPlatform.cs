using Engine;

namespace WendleBiz;

/// <summary>The crash reporter of builds without one: it only says so.</summary>
public sealed class AnalyticsCrashReporterMockPlatform : AbstractAnalyticsCrashReporter
{
    public override void InitializePlatformTracker()
        => Log.Warning("Analytics crash reporter is not supported on the current build target.");
}
