using Engine;

namespace WendleNavigation;

/// <summary>
/// Shown between the two transitions of a navigation; subclasses decide how progress is shown. Single-use
/// like the transitions: it destroys itself when the navigation ends.
/// </summary>
public abstract class LoadingIndicator : Behaviour, ISceneTransitionObserver
{
    /// <summary>Load progress (0 to 1) of the navigator's target scene.</summary>
    public float LoadProgress => SceneNavigator.Instance is { } navigator ? navigator.TargetSceneLoadProgress : 0f;

    public virtual void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => Destroy(SceneObject);
}
