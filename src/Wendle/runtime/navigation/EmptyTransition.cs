using Engine;

namespace WendleNavigation;

/// <summary>
/// The transition the navigator uses when a caller gives none: one frame each way, no drawing. Only the
/// incoming one shows and hides roots; the outgoing one only switches itself off.
/// </summary>
public sealed class EmptyTransition : SceneTransition
{
    public SceneController? PreviousSceneController;

    public static EmptyTransition Create() => new SceneObject(nameof(EmptyTransition)).AddComponent<EmptyTransition>();

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        if (Direction != Directions.In) return;
        SceneObject.SetActive(true);
        if (sceneController.Exists()) PreviousSceneController = sceneController;
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        if (Direction == Directions.In)
        {
            if (sceneController.Exists()) sceneController.SceneObject.SetActive(true);
            // Gone when the previous scene was unloaded: nothing to hide.
            if (PreviousSceneController.Exists()) PreviousSceneController.SceneObject.SetActive(false);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}
