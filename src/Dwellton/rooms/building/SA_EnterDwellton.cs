using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Enters the room behind the floor above it, when the car stands there.</summary>
public class SA_EnterDwellton : StateAction
{
    Floor? m_Floor;
    Elevator? m_Elevator;

    public override void Run()
    {
        var floor = m_Floor.Exists() ? m_Floor : m_Floor = GetComponentInParent<Floor>(true);
        var elevator = m_Elevator.Exists() ? m_Elevator : m_Elevator = EngineObject.FindFirst<Elevator>();
        if (floor != null) elevator?.EnterFloor(floor);
    }
}
