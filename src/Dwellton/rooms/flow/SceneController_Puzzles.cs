using WendleNavigation;

namespace Dwellton;

/// <summary>The root of the puzzles room; it behaves exactly as every room's root.</summary>
public class SceneController_Puzzles : DwelltonSceneController
{
    public override void OnWillBeDestroyed() { }
    public override void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) { }
}
