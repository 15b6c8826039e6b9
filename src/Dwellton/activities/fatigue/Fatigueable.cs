using Engine;

namespace Dwellton.Puppet;

/// <summary>A character's tiredness, 0 (rested) to 1 (exhausted).</summary>
public interface IFatigueable
{
    float Fatigue { get; set; }
}

/// <summary>Stores fatigue clamped to 0..1, so callers add and subtract freely.</summary>
public class Fatigueable : Behaviour, IFatigueable
{
    [Serialized] float m_Fatigue;

    public float Fatigue { get => m_Fatigue; set => m_Fatigue = Math.Clamp(value, 0f, 1f); }
}
