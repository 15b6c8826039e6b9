/*
 * Shows the splash view and leaves for the next scene once the view is dismissed. Before the scene
 * transitions in, both of the view's actions are pointed at Continue. Continue runs GoToSplashView
 * with no following view, which hides the current one and then calls NavigateToNextScene.
 */
using System.Collections;
using Engine;
using WendleCore.Scenes;
using WendleNavigation;

namespace Standalone.Project;

/// <summary>The splash: one view whose buttons all lead on, with a fade, to the next scene.</summary>
public sealed class SplashSceneController : SceneController
{
    [Serialized] SplashView? m_SplashView;
    [Serialized] SceneReference m_NextScene;

    public SceneReference NextScene { get => m_NextScene; set => m_NextScene = value; }

    public SplashView? SplashView { get => m_SplashView; set => m_SplashView = value; }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionIn(sceneController, transition);
        if (m_SplashView.Exists())
        {
            m_SplashView.CancelAction = Continue;
            m_SplashView.ContinueAction = Continue;
        }
        // Only a warning: the buttons still work and navigation is still attempted with this
        // reference.
        if (string.IsNullOrEmpty(m_NextScene.Guid)) Log.Warning("[Standalone] Could not find next scene", this);
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
        => base.OnSceneDidTransitionIn(sceneController, transition);

    public void Continue() => StartRoutine(GoToSplashView(null, true, NavigateToNextScene));

    /// <summary>
    /// Swaps the current view for another, or for none when view is null, and calls back after both
    /// animations have ended. It does not set the new view's actions; a caller passing a view must
    /// do that.
    /// </summary>
    public IEnumerator GoToSplashView(SplashView? view, bool animated, Action? callback)
    {
        if (m_SplashView.Exists())
        {
            yield return m_SplashView.Disappear(animated);
            // Deactivated only after Disappear has finished, so an animation there would remain
            // visible to its end.
            m_SplashView.SceneObject.SetActive(false);
        }
        m_SplashView = view;
        if (view.Exists())
        {
            view.SceneObject.SetActive(true);
            yield return view.Appear(animated);
        }
        callback?.Invoke();
    }

    public void NavigateToNextScene()
    {
        var navigator = SceneNavigator.Instance;
        // Two separate transitions are created, one per argument. Without a navigator nothing
        // happens.
        navigator?.TryNavigateToScene(m_NextScene, Fade(), Fade(), null, true, true);
    }

    SceneTransition? Fade()
    {
        try { return FadeTransition.Create(); }
        catch (ArgumentException ex)
        {
            // A fade that cannot be created becomes null, so navigation goes on without it instead
            // of failing.
            Log.Warning(ex.Message, this);
            return null;
        }
    }
}
