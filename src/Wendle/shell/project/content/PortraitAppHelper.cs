/*
 * Saves the screen's orientation and its four auto-rotate flags, forces portrait, and later puts
 * them back, applying the loading spinner's layouts again after each change. The two Transition
 * methods act only in a composite project, while the set and undo methods they call have no such
 * check. The saved values live in the instance, so a set and its undo must be made on the same
 * one.
 */
using System.Collections;
using Engine;
using WendleApp.Project;
using WendleLayout;

namespace WendleApp.Content;

/// <summary>Forces portrait while a portrait content of a composite project runs, and gives the four rotations and the orientation back after.</summary>
public class PortraitAppHelper
{
    ScreenOrientation m_GallimoScreenOrientation;
    /// <summary>
    /// Holds the flags in the order they were saved: portrait, upside down, landscape left,
    /// landscape right. The undo takes them out in that same order, so a change to one sequence
    /// must be made in the other.
    /// </summary>
    readonly Queue<bool> m_GallimoAutoRotateQueue = new(4);

    public void TransitionIntoPortraitApp()
    {
        if (ProjectInfo.Instance is { IsCompositeProject: true }) SetScreenOrientation();
    }

    public void TransitionOutOfPortraitApp()
    {
        if (ProjectInfo.Instance is { IsCompositeProject: true }) UndoScreenOrientation();
    }

    public void SetScreenOrientation()
    {
        m_GallimoScreenOrientation = Screen.Orientation;
        m_GallimoAutoRotateQueue.Enqueue(Screen.AutoRotateToPortrait);
        Screen.AutoRotateToPortrait = false;
        m_GallimoAutoRotateQueue.Enqueue(Screen.AutoRotateToPortraitUpsideDown);
        Screen.AutoRotateToPortraitUpsideDown = false;
        m_GallimoAutoRotateQueue.Enqueue(Screen.AutoRotateToLandscapeLeft);
        Screen.AutoRotateToLandscapeLeft = false;
        m_GallimoAutoRotateQueue.Enqueue(Screen.AutoRotateToLandscapeRight);
        Screen.AutoRotateToLandscapeRight = false;
        Screen.Orientation = ScreenOrientation.Portrait;
        ApplyAllLayout();
    }

    public void UndoScreenOrientation()
    {
        // Calls come in pairs; an undo without its set has nothing to give back.
        if (m_GallimoAutoRotateQueue.Count < 4) return;
        Screen.AutoRotateToPortrait = m_GallimoAutoRotateQueue.Dequeue();
        Screen.AutoRotateToPortraitUpsideDown = m_GallimoAutoRotateQueue.Dequeue();
        Screen.AutoRotateToLandscapeLeft = m_GallimoAutoRotateQueue.Dequeue();
        Screen.AutoRotateToLandscapeRight = m_GallimoAutoRotateQueue.Dequeue();
        Screen.Orientation = m_GallimoScreenOrientation;
        ApplyAllLayout();
    }

    public static void ApplyAllLayout()
    {
        // Only the first spinner found is laid out; without one there is nothing to do.
        var spinner = EngineObject.FindFirst<LoadingSpinner>();
        if (spinner == null) return;
        foreach (var layout in spinner.SceneObject.GetComponentsInChildren<LayoutComponent>(true)) layout.Apply();
    }

    /// <summary>
    /// Ends at its first step, so a routine that waits on it is not held up.
    /// </summary>
    public static IEnumerator SceneControllerIsReadyAsync()
    {
        yield break;
    }
}
