using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Lights one unlit button at random, without pressing it, so the car does not start entering rooms by itself.</summary>
public class SA_GoToRandomFloor : StateAction
{
    public ElevatorFloorButton[]? ElevatorButtons;

    readonly List<ElevatorFloorButton> m_Unlit = new();

    public override void Run()
    {
        if (ElevatorButtons == null) return;
        m_Unlit.Clear();
        foreach (var button in ElevatorButtons)
            if (button.Exists() && !button.On) m_Unlit.Add(button);
        if (m_Unlit.Count > 0) m_Unlit[RandomSource.Range(0, m_Unlit.Count)].TurnOn();
        m_Unlit.Clear();
    }
}
