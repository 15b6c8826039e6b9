using Dwellton.Puppet;
using Engine;
using WendleApp;
using WendleApp.Project;
using WendleNavigation;
using WendleTouch;

namespace Dwellton;

/// <summary>The building's root: shows the home button and starts the car once the building has faded in.</summary>
public class MainSceneController : SceneController, IPausableSceneController
{
    public const float HomeButtonDelay = 0.2f;

    [Serialized] Elevator? m_Elevator;
    bool m_IsPaused;

    public Elevator? Elevator { get => m_Elevator; set => m_Elevator = value; }

    public bool IsPaused
    {
        get => m_IsPaused;
        set
        {
            if (m_IsPaused == value) return;
            m_IsPaused = value;
            OnPause(value);
        }
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        var button = GetComponentInChildren<HomeButton>();
        if (button != null)
        {
            button.Action = OnHomeButtonClick;
            button.ShowAfterDelay(HomeButtonDelay);
        }
        if (m_Elevator.Exists()) m_Elevator.StartOperating();
    }

    public void OnHomeButtonClick()
    {
        var navigator = ProjectNavigator.Instance;
        if (navigator == null || !navigator.CanNavigateToProject) return;
        Dwellton.Elevator.EnterFloorIndex = 0;
        navigator.NavigateToProject();
    }

    // The host's pause of the building, not the engine's app-pause hook: nothing but the host calls it.
    public new void OnPause(bool isPaused)
    {
        RigDriver.IsPaused = isPaused;
        if (TouchDispatcher.Existing is { } dispatcher) dispatcher.Enabled = !isPaused;
        if (!isPaused && m_Elevator.Exists()) m_Elevator.StartOperating();
    }
}
