using Engine;

namespace WendlePlayset.Effects.Fire;

/// <summary>One sine of a flame's flicker: phase in cycles, speed in cycles per step.</summary>
public class FireSineCurve : Behaviour
{
    [Serialized] float m_Amplitude;
    [Serialized] float m_Phase;
    [Serialized] float m_Speed;

    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }
    public float Phase { get => m_Phase; set => m_Phase = value; }
    public float Speed { get => m_Speed; set => m_Speed = value; }

    public float Evaluate() => m_Amplitude * MathF.Sin(2f * MathF.PI * m_Phase);

    public void Advance()
    {
        var p = m_Phase + m_Speed;
        m_Phase = p - MathF.Floor(p);
    }
}
