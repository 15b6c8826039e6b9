using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Holds while the floor button above it is lit.</summary>
public class SF_FloorButtonOn : StateFlag
{
    ElevatorFloorButton? m_ElevatorFloorButton;

    public override bool IsActive
        => (m_ElevatorFloorButton.Exists() ? m_ElevatorFloorButton : m_ElevatorFloorButton = GetComponentInParent<ElevatorFloorButton>(true)) is { On: true };
}
