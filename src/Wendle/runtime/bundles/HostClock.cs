using Engine;

namespace WendleCore.AssetBundles;

/// <summary>
/// UTC now, advanced by the engine's unscaled real time, so lookup expiry and timeouts follow the frames a
/// headless test steps exactly as they follow the wall clock in the program.
/// </summary>
internal static class HostClock
{
    static DateTime? s_Origin;

    static HostClock() => EngineHost.RegisterStaticReset(static () => s_Origin = null);

    public static DateTime UtcNow
    {
        get
        {
            double realtime = Clock.RealtimeSinceStartupAsDouble;
            s_Origin ??= DateTime.UtcNow - TimeSpan.FromSeconds(realtime);
            return s_Origin.Value + TimeSpan.FromSeconds(realtime);
        }
    }
}
