/*
 * Sets a body's height from a sine of the phase, measured in this object's space. SetPhase
 * computes the target point and moves the body there through its velocity; SetBlend repeats that
 * with the stored phase, so a new blend shows at once.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Walking;

/// <summary>Bobs a body up and down along this object's y axis.</summary>
public class PositionCycle : Behaviour, ICycle, IBlend
{
    [Serialized] Moveable? m_Moveable;
    [Serialized] float m_Phase;
    [Serialized] float m_PhaseOffset;
    [Serialized] float m_Amplitude;
    [Serialized] bool m_IsBlendEnabled;
    [Serialized] float m_Blend;

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }
    public float PhaseOffset { get => m_PhaseOffset; set => m_PhaseOffset = value; }
    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }
    public bool IsBlendEnabled { get => m_IsBlendEnabled; set => m_IsBlendEnabled = value; }

    public float Phase { get => m_Phase; set => SetPhase(value); }

    public float Blend { get => GetBlend(); set => SetBlend(value); }

    public float GetBlend() => m_IsBlendEnabled ? m_Blend : 1f;

    public void SetPhase(float value)
    {
        m_Phase = CycleMath.Wrap01(value);
        if (!m_Moveable.Exists()) return;
        var body = m_Moveable!;
        var local = Transform.InverseTransformPoint(new Vector3(body.Position, 0f));
        // With amplitude 0.2, offset 0.25 and phase 0.5, the height is -0.2 at full blend, 0 at
        // half and 0.2 at none, the phase-0 height.
        float y = m_Amplitude * CycleMath.BlendedSine(m_PhaseOffset, m_Phase, GetBlend());
        // The body keeps its local x, so sideways motion from elsewhere is not undone.
        var target = Transform.TransformPoint(new Vector3(local.X, y, 0f));
        body.Velocity = new Vector2(target.X, target.Y) - body.Position;
        body.ApplyVelocity();
    }

    public void SetBlend(float value)
    {
        m_Blend = CycleMath.Clamp01(value);
        SetPhase(m_Phase);
    }
}
