using Engine;

namespace WendlePlayset.Walking;

/// <summary>How fast a cycle runs under its compound: 2 twice as fast, −1 backward.</summary>
public class CycleSpeedScale : Behaviour
{
    [Serialized] float m_SpeedScale = 1f;

    public float SpeedScale { get => m_SpeedScale; set => m_SpeedScale = value; }
}
