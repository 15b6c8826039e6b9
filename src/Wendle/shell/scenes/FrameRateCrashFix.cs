using Engine;

namespace WendleApp;

/// <summary>Runs the app at 30 frames per second while it is paused and gives the earlier rate back on resume.</summary>
public sealed class FrameRateCrashFix : Behaviour
{
    const int PausedFrameRate = 30;

    static FrameRateCrashFix? s_Instance;

    static FrameRateCrashFix() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    [Serialized] int m_TargetFrameRate;

    public static FrameRateCrashFix? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            if (Application.IsQuitting) return null;
            var obj = new SceneObject("FrameRateCrashFix Singleton");
            s_Instance = obj.AddComponent<FrameRateCrashFix>();
            obj.KeepAcrossScenes();
            return s_Instance;
        }
    }

    [RunOnLoad]
    public static void TryGettingInstance() => _ = Instance;

    protected override void OnPause(bool paused)
    {
        int current = Application.TargetFrameRate;
        if (paused)
        {
            m_TargetFrameRate = current;
            Application.TargetFrameRate = PausedFrameRate;
        }
        // Only the rate set at the pause is undone; a rate someone chose meanwhile stays.
        else if (current == PausedFrameRate)
        {
            Application.TargetFrameRate = m_TargetFrameRate;
        }
    }
}
