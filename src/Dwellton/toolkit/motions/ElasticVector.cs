/*
 * Each UpdateVector call damps the velocity, pulls it toward GoToVector and then moves the value
 * by it, using the engine's frame time.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>A stand-alone elastic vector on a damped spring with the mover's clamped step, stepped by its owner.</summary>
public class ElasticVector : Behaviour
{
    [Serialized] Vector3 m_Value = Vector3.One;
    [Serialized] float m_Damper = 20f;
    [Serialized] float m_Acceleration = 430f;

    public Vector3 Value { get => m_Value; set => m_Value = value; }
    public float Damper { get => m_Damper; set => m_Damper = value; }
    public float Acceleration { get => m_Acceleration; set => m_Acceleration = value; }
    public Vector3 Velocity { get; set; }
    public Vector3 GoToVector { get; set; }

    /// <summary>
    /// Starts at rest by making the initial value the goal; a goal set before this runs is
    /// replaced.
    /// </summary>
    protected override void OnStart() => GoToVector = m_Value;

    public void UpdateVector()
    {
        // Caps a long frame at 0.016 s, so with damper 20 a step removes at most 32% of the
        // velocity.
        float dt = Math.Clamp(Engine.Clock.DeltaTime, 0f, Mover.MaxStep);
        var v = Velocity;
        v -= v * m_Damper * dt;
        v += (GoToVector - m_Value) * m_Acceleration * dt;
        Velocity = v;
        m_Value += v * dt;
    }
}
