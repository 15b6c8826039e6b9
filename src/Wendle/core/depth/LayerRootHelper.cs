using Engine;
using WendleNavigation;

namespace WendleUtils.Depth;

/// <summary>
/// Suspends the layer tree's upkeep while its scene is taken down or built during a navigation and rebuilds the
/// scene's root layers once when the scene's incoming transition begins: building layer by layer is quadratic.
/// </summary>
public class LayerRootHelper : Behaviour
{
    [Serialized] Layer[]? m_RootLayers;
    SceneController? m_SceneController;
    SceneNavigator? m_Navigator;

    /// <summary>The layers rebuilt when the scene comes in; usually one, the scene's "Layers" object.</summary>
    public Layer[]? RootLayers
    {
        get => m_RootLayers;
        set => m_RootLayers = value;
    }

    /// <summary>The scene's controller: the nearest on the object or its ancestors.</summary>
    public SceneController? SceneController
    {
        get
        {
            if (!m_SceneController.Exists()) m_SceneController = GetComponentInParent<SceneController>(includeInactive: true);
            return m_SceneController;
        }
        set => m_SceneController = value;
    }

    /// <summary>Called by another app's content description when it activates its content.</summary>
    public static void OnProjectNavigatorWillActivateContent() => Layer.IsLayerRegistrationDisabled = true;

    /// <summary>Called by another app's content description when it deactivates its content.</summary>
    public static void OnProjectNavigatorDidDeactivateContent() => Layer.IsLayerRegistrationDisabled = false;

    public void DisableCascadingUpdates() => Layer.IsLayerRegistrationDisabled = true;

    /// <summary>When upkeep was suspended: resumes it and rebuilds every root layer, in order. Otherwise nothing.</summary>
    public void EnableCascadingUpdates()
    {
        if (!Layer.IsLayerRegistrationDisabled) return;
        Layer.IsLayerRegistrationDisabled = false;
        if (m_RootLayers == null) return;
        foreach (var root in m_RootLayers)
            if (root.Exists()) Layer.RefreshTree(root);
    }

    public void OnSceneWillTransitionOut(SceneController? controller, SceneTransition? transition)
    {
        if (controller != null && controller == SceneController) DisableCascadingUpdates();
    }

    public void OnSceneWillTransitionIn(SceneController? controller, SceneTransition? transition)
    {
        if (controller != null && controller == SceneController) EnableCascadingUpdates();
    }

    protected override void OnCreate()
    {
        // Only a navigator that exists: reading its instance would make one.
        var navigator = FindFirst<SceneNavigator>(includeInactive: true);
        if (!navigator.Exists()) return;
        Unsubscribe();
        m_Navigator = navigator;
        navigator.OnSceneWillTransitionOut += OnSceneWillTransitionOut;
        navigator.OnSceneWillTransitionIn += OnSceneWillTransitionIn;
        if (navigator.IsBusy) DisableCascadingUpdates();
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Navigator == null) return;
        m_Navigator.OnSceneWillTransitionOut -= OnSceneWillTransitionOut;
        m_Navigator.OnSceneWillTransitionIn -= OnSceneWillTransitionIn;
        m_Navigator = null;
    }
}
