namespace WendleNavigation;

/// <summary>
/// The four hooks of a navigation. In the out hooks the controller is the scene being left (none for the
/// first navigation) and the transition is the outgoing one; in the in hooks they are the scene being
/// entered and the incoming transition. A scene that becomes current by itself gets the in hooks with no transition.
/// </summary>
public interface ISceneTransitionObserver
{
    void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition);

    void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition);

    void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition);

    void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition);
}
