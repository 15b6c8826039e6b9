/*
 * UpdateValue moves Value toward the goal by a damped step that becomes the next call's velocity,
 * so both are per call, not per second.
 */
using Engine;

namespace Dwellton.Utils;

/// <summary>A stand-alone elastic value, stepped by its owner.</summary>
public class ElasticFloat : Behaviour
{
    [Serialized] float m_Damper = 0.1f;
    [Serialized] float m_ForceStrength = 0.2f;
    [Serialized] float m_GoToValue = 1f;

    public float GoToValue { get => m_GoToValue; set => m_GoToValue = value; }
    public float Value { get; set; }
    public float Damper { get => m_Damper; set => m_Damper = value; }
    public float Velocity { get; set; }
    public float ForceStrength { get => m_ForceStrength; set => m_ForceStrength = value; }

    public void UpdateValue()
    {
        // With the default settings, from 0 toward 1, the first step is 0.2 and the second 0.16 +
        // 0.18 = 0.34, reaching 0.54.
        float step = m_ForceStrength * (m_GoToValue - Value) + Velocity * (1f - m_Damper);
        Value += step;
        Velocity = step;
    }

    public void AddVelocity(float amount) => Velocity += amount;
}
