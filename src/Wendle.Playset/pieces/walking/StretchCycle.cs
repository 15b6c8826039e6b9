/*
 * Drives a stretch spring by writing its rest offset from the phase. SetPhase stores the wrapped
 * phase and writes the offset, and SetBlend calls it again so that a new blend applies at once.
 */
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Walking;

/// <summary>Squashes and stretches a part on the gait: the spring's rest offset swings around its offset.</summary>
public class StretchCycle : Behaviour, ICycle, IBlend
{
    [Serialized] StretchSpring? m_Spring;
    [Serialized] float m_Phase;
    [Serialized] float m_Amplitude;
    [Serialized] float m_Offset;
    [Serialized] bool m_IsBlendEnabled;
    [Serialized] float m_Blend;

    public StretchSpring? Spring { get => m_Spring; set => m_Spring = value; }
    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }
    public float Offset { get => m_Offset; set => m_Offset = value; }
    public bool IsBlendEnabled { get => m_IsBlendEnabled; set => m_IsBlendEnabled = value; }

    public float Phase { get => m_Phase; set => SetPhase(value); }

    public float Blend { get => GetBlend(); set => SetBlend(value); }

    public float GetBlend() => m_IsBlendEnabled ? m_Blend : 1f;

    public void SetPhase(float value)
    {
        m_Phase = CycleMath.Wrap01(value);
        if (!m_Spring.Exists()) return;
        // The sine is 0 at phase 0, so scaling by the blend is enough to settle on m_Offset. With
        // offset 0.1, amplitude 0.2, blend 0.5 and phase 0.25, the result is 0.2.
        m_Spring!.RestOffset = m_Offset + GetBlend() * m_Amplitude * MathF.Sin(2f * MathF.PI * m_Phase);
    }

    public void SetBlend(float value)
    {
        m_Blend = CycleMath.Clamp01(value);
        SetPhase(m_Phase);
    }
}
