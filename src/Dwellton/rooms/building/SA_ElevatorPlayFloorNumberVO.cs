using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Speaks the number of the floor nearest the car.</summary>
public class SA_ElevatorPlayFloorNumberVO : StateAction
{
    ElevatorFloorNumber? m_ElevatorFloorNumber;

    public override void Run()
        => (m_ElevatorFloorNumber.Exists() ? m_ElevatorFloorNumber : m_ElevatorFloorNumber = GetComponentInParent<ElevatorFloorNumber>(true))?.PlayFloorNumberVO();
}
