/*
 * Each ApplyPendulum call damps the arm's velocity, adds gravity and then moves the arm, so
 * calling it twice in a frame advances the swing twice. CalculateEnergy is static and works only
 * from its arguments, with the end point measured from the pivot.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>Swings an arm under gravity; its owner calls <see cref="ApplyPendulum"/> once per frame.</summary>
public class Pendulum : Behaviour
{
    [Serialized] Rotatable? m_Rotatable;
    [Serialized] float m_Gravity;
    [Serialized] float m_Damping;

    public Rotatable? Rotatable
    {
        get
        {
            // Searches this object and its parents when no arm is set, and keeps the result.
            if (!m_Rotatable.Exists()) m_Rotatable = GetComponentInParent<Rotatable>();
            return m_Rotatable;
        }
        set => m_Rotatable = value;
    }

    public Vector2 Gravity => new(0f, -m_Gravity);

    public float GravityStrength
    {
        get => m_Gravity;
        set => m_Gravity = value;
    }

    public float Damping
    {
        get => m_Damping;
        set => m_Damping = value;
    }

    public void ApplyPendulum()
    {
        var arm = Rotatable;
        if (arm == null) return;
        // Damping comes before gravity, so it acts on the velocity carried over and not on this
        // frame's gravity.
        RotationSpring.ApplyDamping(arm, m_Damping);
        arm.LinearVelocity = arm.LinearVelocity + Gravity;
        arm.ApplyVelocity();
    }

    /// <summary>Kinetic energy plus the end point's height above its lowest place times gravity.</summary>
    public static float CalculateEnergy(Vector2 gravity, Vector2 endPoint, Vector2 linearVelocity)
    {
        float length = endPoint.Length();
        // Equals length plus endPoint.Y: (3, -4) has length 5 and height 1. With gravity (0, -2)
        // and velocity (1, 0) the energy is 0.5 + 2 = 2.5. The zero check avoids dividing by zero.
        float height = length == 0f ? 0f : length * (1f - Vector2.Dot(endPoint, new Vector2(0f, -1f)) / length);
        return 0.5f * linearVelocity.LengthSquared() + height * gravity.Length();
    }
}
