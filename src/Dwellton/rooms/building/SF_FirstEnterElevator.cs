using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Tells a fresh arrival from the app (at the ground floor, not back from a room) from every other moment.</summary>
public class SF_FirstEnterElevator : StateFlag
{
    public bool TrueWhenAtFirstFloor;
    Elevator? m_Elevator;

    public override bool IsActive
    {
        get
        {
            var elevator = m_Elevator.Exists() ? m_Elevator : m_Elevator = EngineObject.FindFirst<Elevator>();
            bool fresh = !Elevator.ExitedDwellton && elevator != null && elevator.AtFloor == 0;
            return fresh == TrueWhenAtFirstFloor;
        }
    }
}
