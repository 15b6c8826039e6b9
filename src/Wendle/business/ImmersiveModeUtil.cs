using Engine;
using WendleNavigation;

namespace WendleBiz;

/// <summary>Asks the device for immersive full screen at start and before every scene change.</summary>
public sealed class ImmersiveModeUtil : Component
{
    public const string ImmersiveClassName = "com.wendlewendle.wendlebiz.Immersive";

    static SceneNavigator.SceneNavigatorEventHandler? s_Handler;

    static ImmersiveModeUtil()
    {
        EngineHost.RegisterStaticReset(static () => s_Handler = null);
    }

    public static void ActivateImmersiveMode()
    {
        var player = new NativeClass(NativeBridge.PlayerClassName);
        NativeObject activity;
        try { activity = player.GetStatic<NativeObject>("currentActivity"); }
        finally { player.Dispose(); }
        using var immersive = new NativeClass(ImmersiveClassName);
        immersive.CallStatic("activateImmersiveMode", activity);
    }

    /// <summary>Adds the handler once more each time it is called (so twice applies twice).</summary>
    public static void RegisterWithSceneNavigator()
    {
        var navigator = SceneNavigator.Instance;
        if (!navigator.Exists()) return;
        s_Handler ??= static _ => ActivateImmersiveMode();
        navigator.OnWillNavigateToScene += s_Handler;
    }
}
