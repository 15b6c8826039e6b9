/*
 * Keeps its own angle and velocity, steps them in OnUpdate and writes the result over the
 * transform's rotation. That angle starts at 0 and is not read from the transform, so
 * ForceRotation is the way to begin elsewhere.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>A spring rotator about the z axis; its velocity is degrees per frame. It writes the scene rotation every frame.</summary>
public class RotatorSpring : Behaviour
{
    [Serialized] float m_GoToRotation;
    public float Acceleration = 3f;
    public float Damper = 1f;
    public float AtRotation_Distance = 0.1f;
    public float AtRotation_Speed = 0.2f;
    public bool LimitRotation;
    public float MaxRotation;
    public float Velocity;

    public float CurrentRotation { get; private set; }

    public float GoToRotation { get => m_GoToRotation; set => m_GoToRotation = value; }

    /// <summary>
    /// Needs both closeness and low speed, so swinging through the goal does not count as arrival.
    /// </summary>
    public bool AtRotation => MathF.Abs(m_GoToRotation - CurrentRotation) < AtRotation_Distance && MathF.Abs(Velocity) < AtRotation_Speed;

    public void ForceRotation(float rotation)
    {
        m_GoToRotation = rotation;
        CurrentRotation = rotation;
        Velocity = 0f;
        Transform.EulerAngles = new Vector3(0f, 0f, rotation);
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        Velocity -= Velocity * Damper * dt;
        // The difference is not wrapped: from 350 to 10 it turns back through 340 degrees, not
        // forward through 20.
        Velocity += (m_GoToRotation - CurrentRotation) * Acceleration * dt;
        CurrentRotation += Velocity;
        // Keeps the side it was on: with a maximum of 45, -50 becomes -45. The velocity is not
        // cleared.
        if (LimitRotation && MathF.Abs(CurrentRotation) > MaxRotation) CurrentRotation = MathF.CopySign(MaxRotation, CurrentRotation);
        Transform.EulerAngles = new Vector3(0f, 0f, CurrentRotation);
    }
}
