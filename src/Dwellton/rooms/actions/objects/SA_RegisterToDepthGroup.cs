/*
 * Run finds the element on its own object or above and adds it to the target group; if the element
 * is missing or the group is unset or gone, nothing changes.
 */
using Engine;
using WendleUtils;

namespace Dwellton.FSM;

/// <summary>Stacks this object's element at the front of a depth group.</summary>
public class SA_RegisterToDepthGroup : StateAction
{
    [Serialized] DepthGroup? m_TargetDepthGroup;
    DepthGroupElement? m_Element;
    bool m_Searched;

    public DepthGroup? TargetDepthGroup { get => Lookup.Alive(m_TargetDepthGroup); set => m_TargetDepthGroup = value; }

    public override void Run()
    {
        var element = Lookup.InParents(this, ref m_Element, ref m_Searched);
        if (TargetDepthGroup is { } group && element != null) group.AddElement(element);
    }
}
