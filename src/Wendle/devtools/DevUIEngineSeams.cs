using Engine;

namespace WendleDebug;

/// <summary>The engine readings the console takes from any thread.</summary>
internal static class DevUIEngineSeams
{
    /// <summary>Engine time in seconds of the running frame, readable from any thread.</summary>
    public static float Now => (float)Clock.Snapshot.Time;
}
