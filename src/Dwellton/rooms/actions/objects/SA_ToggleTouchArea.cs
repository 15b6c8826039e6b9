/*
 * Run writes the stored flag to the area's Enabled, and does nothing when no area is assigned or
 * the assigned one is gone.
 */
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Switches a touch area on or off.</summary>
public class SA_ToggleTouchArea : StateAction
{
    [Serialized] TouchArea? m_TouchArea;
    [Serialized] bool m_Enable = true;

    public TouchArea? TouchArea { get => Lookup.Alive(m_TouchArea); set => m_TouchArea = value; }
    public bool Enable { get => m_Enable; set => m_Enable = value; }

    public override void Run()
    {
        if (TouchArea is { } area) area.Enabled = m_Enable;
    }
}
