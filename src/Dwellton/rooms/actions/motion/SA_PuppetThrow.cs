using System.Numerics;
using Dwellton.FSM;
using Dwellton.Puppet;
using Engine;
using WendleTouch;

namespace Dwellton;

/// <summary>Jolts the character under this object as if it had been thrown, with the character's own throw nudge.</summary>
public class SA_PuppetThrow : StateAction
{
    [Serialized] float m_ThrowScale = 1f;
    TouchArea? m_TouchArea;
    bool m_Searched;

    public float ThrowScale { get => m_ThrowScale; set => m_ThrowScale = Math.Clamp(value, 0f, 5f); }

    public override void Run()
    {
        var area = Lookup.InParents(this, ref m_TouchArea, ref m_Searched);
        var puppet = PuppetUtil.GetPuppet(RoomBounds.Of(area, Transform));
        if (puppet == null || puppet.Nudger is not { } nudger) return;
        var thrower = puppet.GetComponentInParent<IThrower>(includeInactive: true);
        if (thrower?.ThrowNudge is { } nudge) nudger.ApplyNudge(nudge, m_ThrowScale);
    }
}
