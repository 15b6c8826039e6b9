/*
 * Keeps a content's home button hidden until it can be used, then lets it start the way back to
 * the project. OnCreate hides the button, and OnStart or a manual InitHomeButton starts SetUp,
 * which waits, sets the action and shows it.
 */
using System.Collections;
using Engine;
using WendleApp.Project;

namespace WendleApp;

/// <summary>Wires a content scene's home button to the project navigator: once the navigator is idle and a second has passed, the button shows and leads back to the project.</summary>
public class ProjectHomeButtonHandler : Behaviour
{
    public Action? OnWillNavigateToProject;
    /// <summary>
    /// Must be set before OnStart runs; the button is then wired only when InitHomeButton is
    /// called.
    /// </summary>
    public bool CalledManually;
    public bool StartHidden = true;
    [Serialized] HomeButton? m_HomeButton;

    public virtual HomeButton? HomeButton => m_HomeButton.Exists() ? m_HomeButton : m_HomeButton = GetComponentInChildren<HomeButton>(true);

    public float HomeButtonShowDelay => 1f;

    protected override void OnCreate()
    {
        if (HomeButton is not { } button || !StartHidden) return;
        button.StartHidden = true;
        button.AutoShow = false;
        button.HideImmediate();
    }

    protected override void OnStart()
    {
        if (!CalledManually) InitHomeButton();
    }

    public void InitHomeButton() => StartRoutine(SetUp());

    IEnumerator SetUp()
    {
        var navigator = ProjectNavigator.Existing;
        if (navigator == null) yield break;
        while (navigator.Exists() && navigator.IsBusy) yield return null;
        if (HomeButton is not { } button) yield break;
        yield return Wait.Seconds(HomeButtonShowDelay);
        button.Action = OnHomeButton;
        button.Show();
    }

    public void OnHomeButton()
    {
        var navigator = ProjectNavigator.Existing;
        // Checked again at the press, as the navigator may have become busy since the button
        // appeared; OnWillNavigateToProject is raised only for a press that passes.
        if (navigator == null || navigator.IsBusy || navigator.State is not (ProjectNavigatorState.Content or ProjectNavigatorState.Error)) return;
        OnWillNavigateToProject?.Invoke();
        navigator.NavigateToProject();
    }
}
