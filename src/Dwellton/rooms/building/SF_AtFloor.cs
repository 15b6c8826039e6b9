using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Holds while the floor button above it is not lit: the car has served, or was not called to, that floor.</summary>
public class SF_AtFloor : StateFlag
{
    ElevatorFloorButton? m_ElevatorFloorButton;

    public override bool IsActive
        => (m_ElevatorFloorButton.Exists() ? m_ElevatorFloorButton : m_ElevatorFloorButton = GetComponentInParent<ElevatorFloorButton>(true)) is { On: false };
}
