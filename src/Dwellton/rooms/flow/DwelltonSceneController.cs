/*
 * Runs a room's music and its way back. On start a routine raises the volume from near zero to
 * full over FadeSeconds; ReturnToElevator stops that routine, starts the opposite fade, clears the
 * state machines and asks the navigator to change scene. Both fades write the volume of the same
 * Music source, so only one may run at a time.
 */
using System.Collections;
using Dwellton.FSM;
using Engine;
using WendleCore.Scenes;
using WendleNavigation;

namespace Dwellton;

/// <summary>The root of every room: fades the room's music in, and takes the player back to the building.</summary>
public class DwelltonSceneController : SceneController
{
    public const float FadeSeconds = 1.3f;

    [Serialized] SceneType m_SceneType;
    public SceneReference ReturnToSceneReference;
    public AudioSource? Music;

    public SceneType SceneType { get => m_SceneType; set => m_SceneType = value; }

    protected override void OnStart() => StartRoutine(FadeMusicIn());

    public override void OnWillBeDestroyed() { }
    public override void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }
    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) { }

    /// <summary>Back to the building; a navigator that refuses leaves the room running as it was.</summary>
    public void ReturnToElevator()
    {
        var navigator = SceneNavigator.Instance;
        if (navigator == null || !navigator.CanNavigateToScene(ReturnToSceneReference)) return;
        var transitionOut = FadeTransition.Create();
        if (transitionOut != null) transitionOut.Duration = FadeSeconds;
        // The fade-in has to stop first: left running, it would raise the volume each frame while
        // the fade-out lowers it.
        StopAllRoutines();
        StartRoutine(FadeMusicOut());
        FiniteStateMachineManager.Instance?.Clear();
        navigator.NavigateToScene(ReturnToSceneReference, transitionOut, FadeTransition.Create(), null, true, true);
    }

    // Starts near silence whatever the volume was, unless the scene already set it full.
    IEnumerator FadeMusicIn()
    {
        var music = Music;
        if (!music.Exists() || music.Volume >= 1f) yield break;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Clock.DeltaTime;
            music.Volume = MathF.Min(elapsed / FadeSeconds, 1f);
            if (music.Volume >= 1f) yield break;
            yield return null;
        }
    }

    IEnumerator FadeMusicOut()
    {
        var music = Music;
        if (!music.Exists()) yield break;
        float start = music.Volume;
        if (start <= 0f) yield break;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Clock.DeltaTime;
            // Falls in a straight line from the volume found at the start: a room left mid fade-in
            // at 0.5 is at 0.25 after 0.65 seconds and silent at 1.3.
            music.Volume = MathF.Max(start - start * elapsed / FadeSeconds, 0f);
            if (music.Volume <= 0f) yield break;
            yield return null;
        }
    }
}
