using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>Keeps a mover's body on one side of a fixed line (a y for Down and Up, else an x, in the goal's coordinates).</summary>
public class MoverBounds : MoverLineBounds
{
    [Serialized] float m_Horizon;

    public float Horizon { get => m_Horizon; set => m_Horizon = value; }

    protected override float? CurrentHorizon => m_Horizon;
}
