using Engine;

namespace WendleBiz;

/// <summary>The developer-console group of the business library: its context object is passed with every business log line.</summary>
public static class DebugContext
{
    public const string GroupName = "WendleBiz";

    static EngineObject? s_WendleBiz;

    static DebugContext()
    {
        EngineHost.RegisterStaticReset(static () => s_WendleBiz = null);
    }

    /// <summary>The group's context object, made on first use; none while the app is not playing or is quitting.</summary>
    public static EngineObject? WendleBiz
    {
        get
        {
            if (s_WendleBiz.Exists()) return s_WendleBiz;
            if (!Application.IsPlaying || Application.IsQuitting) return null;
            s_WendleBiz = WendleDebug.DevUI.Instance.AddConsoleMessageGroup(GroupName, 0);
            return s_WendleBiz;
        }
    }

    /// <summary>Makes the group now, so it exists before the first business line.</summary>
    public static void Init() => _ = WendleBiz;
}
