using Engine;

namespace Wendle.Native;

// Method names are the native ones: callers bind them by name.
#pragma warning disable IDE1006

/// <summary>Desktop stand-in of the business library's native debug switch.</summary>
[NativeClass(JavaClassName)]
public sealed class WendleBizDebug
{
    public const string JavaClassName = "com.wendlewendle.wendlebiz.WendleBizDebug";

    static bool s_Enabled;

    static WendleBizDebug()
    {
        EngineHost.RegisterStaticReset(static () => s_Enabled = false);
    }

    public static void enableDebugging() => s_Enabled = true;

    public static void disableDebugging() => s_Enabled = false;

    public static bool isDebuggingEnabled() => s_Enabled;
}
