using Engine;
using WendleUtils;

namespace Dwellton.FSM;

/// <summary>Takes this object's element out of its depth group.</summary>
public class SA_RemoveFromDepthGroup : StateAction
{
    DepthGroupElement? m_Element;
    bool m_Searched;

    public override void Run()
    {
        var element = Lookup.InParents(this, ref m_Element, ref m_Searched);
        if (element?.DepthGroup is { } group && group.Exists()) group.RemoveElement(element);
    }
}
