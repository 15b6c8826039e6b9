/*
 * Steers a rotation spring by moving its rest angle with the phase; the turning itself is left to
 * the spring. SetPhase stores the wrapped phase and writes the angle, and SetBlend runs it again
 * with the stored phase.
 */
using Engine;
using WendlePlayset.Core;
using WendleUtils;

namespace WendlePlayset.Walking;

/// <summary>Swings a spring's rest angle around this object's orientation.</summary>
public class RotationCycle : Behaviour, ICycle, IBlend
{
    [Serialized] RotationSpring? m_Spring;
    [Serialized] float m_Phase;
    [Serialized] float m_PhaseOffset;
    [Serialized] float m_Amplitude;
    [Serialized] bool m_IsBlendEnabled;
    [Serialized] float m_Blend;

    public RotationSpring? Spring { get => m_Spring; set => m_Spring = value; }
    public float PhaseOffset { get => m_PhaseOffset; set => m_PhaseOffset = value; }
    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }
    public bool IsBlendEnabled { get => m_IsBlendEnabled; set => m_IsBlendEnabled = value; }

    public float Orientation => Transform.EulerAngles.Z;

    public float Phase { get => m_Phase; set => SetPhase(value); }

    public float Blend { get => GetBlend(); set => SetBlend(value); }

    public float GetBlend() => m_IsBlendEnabled ? m_Blend : 1f;

    public void SetPhase(float value)
    {
        m_Phase = CycleMath.Wrap01(value);
        if (!m_Spring.Exists()) return;
        // Orientation is read afresh on each call, so the swing follows this object as it turns.
        // At orientation 350, amplitude 30 and phase 0.25 without offset, the sum is 380 at full
        // blend, the same direction as 20.
        m_Spring!.RestAngle = MathUtil.WrappedAngle(Orientation + m_Amplitude * CycleMath.BlendedSine(m_PhaseOffset, m_Phase, GetBlend()));
    }

    public void SetBlend(float value)
    {
        m_Blend = CycleMath.Clamp01(value);
        SetPhase(m_Phase);
    }
}
