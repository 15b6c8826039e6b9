/*
 * Asks a DwelltonSceneController found among its parents to go back, keeping that controller until
 * it no longer exists.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Leaves the room for the building.</summary>
public class SA_ExitDwellton : StateAction
{
    DwelltonSceneController? m_SceneController;

    public override void Run()
        => (m_SceneController.Exists() ? m_SceneController : m_SceneController = GetComponentInParent<DwelltonSceneController>(true))?.ReturnToElevator();
}
