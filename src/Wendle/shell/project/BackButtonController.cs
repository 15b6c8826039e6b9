using Engine;
using WendleApp.Project;

namespace WendleApp;

/// <summary>The device's back key: back to the project inside a content; in the shell of a stand-alone project, the app goes to the background.</summary>
public sealed class BackButtonController : Behaviour
{
    static BackButtonController? s_Instance;
    static bool s_IsQuitting;

    static BackButtonController() => EngineHost.RegisterStaticReset(static () =>
    {
        s_Instance = null;
        s_IsQuitting = false;
    });

    [Serialized] bool m_ShouldEnable;

    public static BackButtonController? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            if (s_IsQuitting || Application.IsQuitting) return null;
            var obj = new SceneObject(nameof(BackButtonController));
            s_Instance = obj.AddComponent<BackButtonController>();
            obj.KeepAcrossScenes();
            return s_Instance;
        }
    }

    public bool ShouldEnable { get => m_ShouldEnable; set => m_ShouldEnable = value; }

    protected override void OnUpdate()
    {
        if (!m_ShouldEnable || !Input.GetKeyDown(KeyCode.Escape)) return;
        // An open page takes the back key for itself: it closes instead of the app leaving.
        if (Wendle.Native.WebViewOverlay.BackKeyTaken || WendleBiz.Controller.Instance?.Native is { isWebViewVisible: true }) return;
        var navigator = ProjectNavigator.Existing;
        if (navigator == null) return;
        if (navigator.State == ProjectNavigatorState.Project && ProjectInfo.Instance is { IsStandaloneProject: true }) MoveAppToBackground();
        else if (navigator.CanNavigateToProject) navigator.NavigateToProject();
    }

    /// <summary>Sends the app to the background: on the desktop the window is minimized.</summary>
    public static void MoveAppToBackground()
    {
        using var player = new NativeClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<NativeObject>("currentActivity");
        activity?.Call<bool>("moveTaskToBack", true);
    }

    protected override void OnQuit() => s_IsQuitting = true;
}
