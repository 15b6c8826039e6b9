using Engine;
using WendlePlayset.Core;

namespace Dwellton.Content.Playset;

/// <summary>A ball a finger can hold: its grab state and its body.</summary>
public sealed class YardBall : Behaviour, IDraggable
{
    Grabbable? m_Grabbable;
    Moveable? m_Moveable;

    public Grabbable? Grabbable => m_Grabbable.Exists() ? m_Grabbable : m_Grabbable = GetComponent<Grabbable>();

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();
}
