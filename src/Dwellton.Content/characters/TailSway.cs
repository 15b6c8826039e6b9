using Dwellton.Motion2D;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>A slow, gentle push on a tail or an ear so an idle friend never looks frozen.</summary>
public class TailSway : Behaviour
{
    [Serialized] RotationSpring? m_Spring;
    [Serialized] float m_Strength = 0.0025f;
    [Serialized] float m_Frequency = 0.45f;
    [Serialized] float m_Phase;

    public RotationSpring? Spring { get => m_Spring; set => m_Spring = value; }

    protected override void OnStart() => m_Phase = Transform.Position.X * 1.7f + Transform.Position.Y;

    protected override void OnUpdate()
    {
        if (!m_Spring.Exists()) return;
        m_Spring.ApplyNudge(m_Strength * MathF.Sin(Clock.Time * MathF.Tau * m_Frequency + m_Phase));
    }
}
