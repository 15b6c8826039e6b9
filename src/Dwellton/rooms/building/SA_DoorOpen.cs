using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Asks the car to open its door, unless it is travelling.</summary>
public class SA_DoorOpen : StateAction
{
    Elevator? m_Elevator;

    public override void Run() => (m_Elevator.Exists() ? m_Elevator : m_Elevator = GetComponentInParent<Elevator>(true))?.Door_Open(false);
}
