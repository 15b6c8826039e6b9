using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Closes the car's door at once, unless it is travelling.</summary>
public class SA_DoorClose : StateAction
{
    Elevator? m_Elevator;

    public override void Run() => (m_Elevator.Exists() ? m_Elevator : m_Elevator = GetComponentInParent<Elevator>(true))?.Door_Close();
}
