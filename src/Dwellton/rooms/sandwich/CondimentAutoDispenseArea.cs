using Engine;

namespace Dwellton;

/// <summary>The circle above an ingredient in which a bottle's nozzle lets a drop fall by itself.</summary>
public class CondimentAutoDispenseArea : Behaviour
{
    [Serialized] float m_Radius = 0.243f;

    public float Radius { get => m_Radius; set => m_Radius = value; }
}
