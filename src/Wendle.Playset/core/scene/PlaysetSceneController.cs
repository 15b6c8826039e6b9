using System.Reflection;
using Engine;
using WendleNavigation;
using WendlePlayset.Audio;
using WendlePlayset.Panning;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Stagings;
using WendlePlayset.UI;

namespace WendlePlayset.Scene;

/// <summary>
/// The root of a playset scene and its one run loop: late in every unpaused frame it steps the stagings, rigs, spots,
/// sockets, pan and playset UI in that order, then sets the playset's audio switches to match the pause.
/// </summary>
public class PlaysetSceneController : SceneController, IPausableSceneController
{
    const string HomeButtonTypeName = "WendleApp.HomeButton";
    const string NavigatorTypeName = "WendleApp.Project.ProjectNavigator";

    PanController? m_PanController;
    StagingController? m_StagingController;
    bool m_WarnedNoMusic;

    public bool IsPaused { get; set; }

    public PanController? PanController => m_PanController.Exists() ? m_PanController : m_PanController = GetComponentInChildren<PanController>();

    public StagingController? StagingController
        => m_StagingController.Exists() ? m_StagingController : m_StagingController = GetComponentInChildren<StagingController>();

    protected override void OnCreate()
    {
        Application.TargetFrameRate = 60;
        SetAudioSwitches(false);
        base.OnCreate();
    }

    static void SetAudioSwitches(bool on)
    {
        AudioOnEnable.IsEnabled = on;
        MusicManager.IsEnabled = on;
        SocketAudio.IsEnabled = on;
    }

    protected override void OnLateUpdate()
    {
        if (!IsPaused)
        {
            if (StagingController is { } stagings)
            {
                stagings.InitStagings();
                stagings.PresentStaging();
            }
            if (RigManager.Instance.Exists()) RigManager.Instance!.UpdateRigs();
            if (SpotManager.Instance.Exists()) SpotManager.Instance!.UpdateDrivers();
            if (SocketManager.Instance.Exists()) SocketManager.Instance!.UpdateDrivers();
            if (PanController is { } pan) pan.UpdatePan();
            if (UIManager.Instance.Exists()) UIManager.Instance!.UpdateDrivers();
        }
        SetAudioSwitches(!IsPaused);
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        var music = Music();
        music?.FadeIn();
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => BindHomeButton();

    /// <summary>Gives the app's home button this scene's leave action and shows it; silent when there is none.</summary>
    public void BindHomeButton()
    {
        var type = Members.Of(HomeButtonTypeName);
        if (type?.Action == null || type.Show == null) return;
        var button = FindInChildren(type.Type);
        if (button == null) return;
        type.Action.SetValue(button, (Action)OnHomeButtonClick);
        type.Show.Invoke(button, null);
    }

    /// <summary>Leaves the playset when the navigator allows it; the music fades only when it does.</summary>
    public void OnHomeButtonClick()
    {
        var type = Members.Of(NavigatorTypeName);
        if (type?.Instance == null || type.CanNavigate == null || type.Navigate == null) return;
        var navigator = type.Instance.GetValue(null);
        if (navigator == null) return;
        if (type.CanNavigate.Invoke(navigator, null) is not true) return;
        Music()?.FadeOut();
        type.Navigate.Invoke(navigator, null);
    }

    MusicManager? Music()
    {
        var music = MusicManager.Instance;
        if (music.Exists()) return music;
        if (!m_WarnedNoMusic) Log.Info("[PlaysetSceneController] No MusicManager in the scene: the music does not fade", this);
        m_WarnedNoMusic = true;
        return null;
    }

    Component? FindInChildren(Type type)
    {
        foreach (var component in GetComponentsInChildren<Component>())
            if (type.IsInstanceOfType(component)) return component;
        return null;
    }

    /// <summary>
    /// The members used of the app's home button and navigator, looked up once per type by their fixed names. A member
    /// of the wrong shape counts as missing.
    /// </summary>
    sealed class Members
    {
        static readonly Dictionary<string, Members?> s_Cache = new(StringComparer.Ordinal);

        public Type Type = null!;
        public PropertyInfo? Action;
        public MethodInfo? Show;
        public PropertyInfo? Instance;
        public MethodInfo? CanNavigate;
        public MethodInfo? Navigate;

        static Members() => EngineHost.RegisterStaticReset(static () => s_Cache.Clear());

        public static Members? Of(string fullName)
        {
            if (s_Cache.TryGetValue(fullName, out var cached)) return cached;
            var type = TypeRegistry.Resolve(fullName);
            Members? members = null;
            if (type != null)
            {
                members = new Members { Type = type };
                var action = type.GetProperty("Action", BindingFlags.Public | BindingFlags.Instance);
                if (action is { CanWrite: true } && action.PropertyType == typeof(Action)) members.Action = action;
                members.Show = Parameterless(type, "Show", BindingFlags.Instance, null);
                var instance = type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static);
                if (instance is { CanRead: true } && instance.GetIndexParameters().Length == 0) members.Instance = instance;
                members.CanNavigate = Parameterless(type, "CanNavigateToProject", BindingFlags.Instance, typeof(bool));
                members.Navigate = Parameterless(type, "NavigateToProject", BindingFlags.Instance, null);
            }
            s_Cache[fullName] = members;
            return members;
        }

        static MethodInfo? Parameterless(Type type, string name, BindingFlags scope, Type? result)
        {
            var method = type.GetMethod(name, BindingFlags.Public | scope, Type.EmptyTypes);
            if (method == null) return null;
            return result == null || method.ReturnType == result ? method : null;
        }
    }
}
