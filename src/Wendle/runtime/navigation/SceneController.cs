using Engine;
using WendleCore.Scenes;

namespace WendleNavigation;

/// <summary>
/// The root component of every scene. It registers with the scene navigator when it is created, so the
/// first scene's controller brings the navigator into being; everything the scene shows lives under its object.
/// </summary>
public abstract class SceneController : Behaviour, ISceneTransitionObserver
{
    /// <summary>The key the navigator registered this controller under.</summary>
    public SceneReference Scene { get; set; }

    /// <summary>The scene root: this controller's own object.</summary>
    public SceneObject Content => SceneObject;

    /// <summary>The navigator waits for this after showing the root; false while the scene still prepares.</summary>
    public virtual bool IsReady => true;

    /// <summary>Subclasses that override this call the base, or the scene never registers.</summary>
    protected override void OnCreate() => RegisterWithSceneNavigator();

    protected void RegisterWithSceneNavigator() => SceneNavigator.Instance?.RegisterSceneController(this);

    /// <summary>Called by the navigator just before it destroys the scene root.</summary>
    public virtual void OnWillBeDestroyed() { }

    public virtual void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) { }
}
