using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Switches a touch area between its rectangle and the bounds of its renderers.</summary>
public class SA_ToggleTouchAreaUseRenderBounds : StateAction
{
    public bool ToggleOn;
    TouchArea? m_TouchArea;
    bool m_Searched;

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_TouchArea, ref m_Searched) is { } area) area.UseRendererBounds = ToggleOn;
    }
}
