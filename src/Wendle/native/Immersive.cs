using Engine;

namespace Wendle.Native;

// Method names are the native ones: callers bind them by name.
#pragma warning disable IDE1006

/// <summary>
/// Desktop stand-in of the immersive-mode helper. A desktop window has no system bars to hide: the call keeps the
/// user's full-screen setting as it is and only counts.
/// </summary>
[NativeClass(JavaClassName)]
public sealed class Immersive
{
    public const string JavaClassName = "com.wendlewendle.wendlebiz.Immersive";

    static int s_Calls;

    static Immersive()
    {
        EngineHost.RegisterStaticReset(static () => s_Calls = 0);
    }

    public static int ActivateCount => s_Calls;

    public static void activateImmersiveMode(object activity) => s_Calls++;
}
