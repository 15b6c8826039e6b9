using Engine;

namespace WendleApp;

/// <summary>The context object of the shell's console group: log lines that pass it are filed under "WendleApp".</summary>
public static class DebugContext
{
    const string GroupName = "WendleApp";

    static EngineObject? s_WendleApp;

    static DebugContext() => EngineHost.RegisterStaticReset(static () => s_WendleApp = null);

    /// <summary>Made on first use (the console makes the group); none once the app quits.</summary>
    public static EngineObject? WendleApp
    {
        get
        {
            if (s_WendleApp.Exists()) return s_WendleApp;
            if (Application.IsQuitting) return null;
            s_WendleApp = WendleDebug.DevUI.Instance.AddConsoleMessageGroup(GroupName, 0);
            return s_WendleApp;
        }
    }

    /// <summary>Makes the context at load if no log line has yet; it lives under the console, which is kept across scenes.</summary>
    [RunOnLoad]
    public static void Init() => _ = WendleApp;
}
