using Engine;
using WendleApp;
using WendleApp.Project;
using WendleNavigation;

namespace StandaloneProject;

/// <summary>
/// The main-scene root of another app built from this shell: once its scene is in, the first home button under it
/// leaves the content for the project.
/// </summary>
public abstract class OtherAppSceneController : SceneController
{
    HomeButton? m_HomeButton;

    /// <summary>Whether the return to the project waits for a navigator that still exists, instead of making one.</summary>
    protected abstract bool NeedsLiveNavigator { get; }

    /// <summary>The home button bound at the last transition in, if any.</summary>
    public HomeButton? HomeButton => m_HomeButton.Exists() ? m_HomeButton : null;

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        var button = GetComponentInChildren<HomeButton>(false);
        if (button == null) return;
        m_HomeButton = button;
        button.Action = OnHomeButtonClick;
    }

    public void OnHomeButtonClick()
    {
        var navigator = ProjectNavigator.Instance;
        if (NeedsLiveNavigator && !navigator.Exists()) return;
        if (navigator.TryNavigateToProject()) return;
        // A refused return would leave the button fired and dead; give it back so a later tap can try again.
        Log.Warning($"{GetType().FullName}: the project navigator cannot leave the content now (state {navigator.State}, ready {navigator.IsReady}).", this);
        if (HomeButton is { } home)
        {
            home.HideImmediate();
            home.Show();
        }
    }
}

/// <summary>The thin main-scene root: returns to the project through the navigator, made when missing.</summary>
public abstract class SkinnyAppSceneControllerBase : OtherAppSceneController
{
    protected sealed override bool NeedsLiveNavigator => false;
}

/// <summary>The main-scene root: returns to the project only while a navigator is alive.</summary>
public abstract class MainSceneControllerBase : OtherAppSceneController
{
    protected sealed override bool NeedsLiveNavigator => true;
}
