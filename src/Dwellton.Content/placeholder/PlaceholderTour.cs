using Engine;
using WendleCore.Scenes;
using WendleNavigation;

namespace Dwellton.Content.Placeholder;

/// <summary>
/// The root of a placeholder scene: after a short stay, or at once on the space key, it fades over to the
/// next placeholder scene.
/// </summary>
public sealed class PlaceholderTour : SceneController
{
    /// <summary>The scene the tour goes on to.</summary>
    public SceneReference Next;

    /// <summary>Seconds to stay once the scene is shown.</summary>
    public float Stay = 5f;

    /// <summary>Length of each half of the fade, in seconds.</summary>
    public float FadeDuration = 0.6f;

    float m_ShownAt = -1f;

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => m_ShownAt = Clock.Time;

    protected override void OnUpdate()
    {
        if (m_ShownAt < 0f) return;
        // Not on a click: clicks belong to what the scene shows.
        bool asked = Input.GetKeyDown(KeyCode.Space);
        if (!asked && Clock.Time - m_ShownAt < Stay) return;
        var navigator = SceneNavigator.Instance;
        if (navigator == null || !navigator.CanNavigateToScene(Next)) return;
        m_ShownAt = -1f;
        // A fade that cannot be made once will not be made the second time: ask (and report) once.
        var fadeOut = Fade(out bool failed);
        navigator.NavigateToScene(Next, fadeOut, failed ? null : Fade(out _));
    }

    SceneTransition? Fade(out bool failed)
    {
        failed = false;
        try
        {
            var fade = FadeTransition.Create();
            if (fade != null) fade.Duration = FadeDuration;
            return fade;
        }
        catch (ArgumentException ex)
        {
            // Without the content's fade the tour still goes on, without a fade.
            Log.Warning(ex.Message, this);
            failed = true;
            return null;
        }
    }
}
