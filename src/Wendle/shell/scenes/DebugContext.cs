using Engine;

namespace WendleApp;

/// <summary>The context object of the shell's console group: log lines that pass it are filed under "WendleApp".</summary>
public static class DebugContext
{
    const string GroupName = "WendleApp";

    static SceneObject? s_WendleApp;

    static DebugContext() => EngineHost.RegisterStaticReset(static () => s_WendleApp = null);

    public static SceneObject? WendleApp
    {
        get
        {
            if (s_WendleApp.Exists()) return s_WendleApp;
            if (Application.IsQuitting) return null;
            s_WendleApp = CreateGroup();
            return s_WendleApp;
        }
    }

    [RunOnLoad]
    public static void Init()
    {
        // Kept for the life of the app: the console's group refers to it.
        if (WendleApp is { } context && context.Transform.Parent == null) context.KeepAcrossScenes();
    }

    static SceneObject CreateGroup()
    {
        var obj = new SceneObject("AutoGroupContext-" + GroupName);
        obj.KeepAcrossScenes();
        return obj;
    }
}
