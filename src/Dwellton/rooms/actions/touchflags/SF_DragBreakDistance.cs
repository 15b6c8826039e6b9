using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Holds once the target is farther than the break distance from its anchor, in x and y.</summary>
public class SF_DragBreakDistance : StateFlag
{
    [Serialized] Transform? m_Target;
    [Serialized] Transform? m_Anchor;
    [Serialized] float m_BreakDistance = 1f;

    public Transform? Target { get => Lookup.Alive(m_Target); set => m_Target = value; }
    public Transform? Anchor { get => Lookup.Alive(m_Anchor); set => m_Anchor = value; }
    public float BreakDistance { get => m_BreakDistance; set => m_BreakDistance = value; }

    public override bool IsActive
    {
        get
        {
            if (Target is not { } target || Anchor is not { } anchor) return false;
            var d = target.Position - anchor.Position;
            return new Vector2(d.X, d.Y).Length() > m_BreakDistance;
        }
    }
}
