/*
 * Gives a scene a controller whose transition and destruction hooks do nothing and whose readiness
 * is whatever the base class reports. The hooks do not call their base versions, so work placed
 * there is skipped.
 */
using WendleNavigation;

namespace Dwellton;

/// <summary>A plain scene root with no behaviour of its own.</summary>
public class SceneController_Elevator : SceneController
{
    public override bool IsReady => base.IsReady;
    public override void OnWillBeDestroyed() { }
    public override void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) { }
}
