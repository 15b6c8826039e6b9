using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>A press of the floor button above it: lights it and calls the car.</summary>
public class SA_GoToFloor : StateAction
{
    ElevatorFloorButton? m_ElevatorFloorButton;
    Elevator? m_Elevator;

    public override void Run()
    {
        var button = m_ElevatorFloorButton.Exists() ? m_ElevatorFloorButton : m_ElevatorFloorButton = GetComponentInParent<ElevatorFloorButton>(true);
        var elevator = m_Elevator.Exists() ? m_Elevator : m_Elevator = GetComponentInParent<Elevator>(true);
        if (button == null) return;
        button.TurnOn();
        elevator?.GoToFloor(button);
    }
}
