/*
 * Places a leg's foot on a closed path as the phase runs from 0 to 1. SetPhase wraps and stores
 * the phase, evaluates the path in world space and writes the leg's EndPoint, which solves the
 * bones. SetBlend goes through SetPhase again, so the foot shifts at once.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Walking;

/// <summary>Moves a foot around an ellipse centred on this object; phase 0 is the point at the start angle.</summary>
public class IKLegCycle : Behaviour, ICycle, IBlend
{
    [Serialized] IKLeg? m_Leg;
    [Serialized] float m_Phase;
    [Serialized] float m_StartAngle = -90f;
    [Serialized] Vector2 m_Amplitude = new(0.5f, 0.5f);
    [Serialized] bool m_IsBlendEnabled;
    [Serialized] float m_Blend;

    public IKLeg? Leg { get => m_Leg; set => m_Leg = value; }
    public float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }
    public Vector2 Amplitude { get => m_Amplitude; set => m_Amplitude = value; }
    public bool IsBlendEnabled { get => m_IsBlendEnabled; set => m_IsBlendEnabled = value; }

    public float Phase { get => m_Phase; set => SetPhase(value); }

    public float Blend { get => GetBlend(); set => SetBlend(value); }

    public float GetBlend() => m_IsBlendEnabled ? m_Blend : 1f;

    public Vector2 Evaluate(float phase)
    {
        // With the default start angle and amplitude, phase 0 is the bottom (0, -0.5), 0.25 is
        // (0.5, 0) and 0.5 is the top.
        float angle = (m_StartAngle + phase * 360f) * (MathF.PI / 180f);
        var local = new Vector3(MathF.Cos(angle) * m_Amplitude.X, MathF.Sin(angle) * m_Amplitude.Y, 0f);
        var p = Transform.TransformPoint(local);
        return new Vector2(p.X, p.Y);
    }

    public void SetPhase(float value)
    {
        m_Phase = CycleMath.Wrap01(value);
        if (!m_Leg.Exists()) return;
        var rest = Evaluate(0f);
        var now = Evaluate(m_Phase);
        // The blend shrinks the path toward its phase-0 point, so at 0 the foot stands still there
        // whatever the phase.
        m_Leg!.EndPoint = rest + (now - rest) * CycleMath.Clamp01(GetBlend());
    }

    public void SetBlend(float value)
    {
        m_Blend = CycleMath.Clamp01(value);
        SetPhase(m_Phase);
    }
}
