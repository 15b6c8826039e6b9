/*
 * OnUpdate turns the transform part of the way each frame, so it slows as it nears the goal. A
 * live target takes priority and is matched in scene space; without one, the stored goal is
 * matched in local space.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>Eases its rotation toward a goal (or a target's scene rotation) by dt × Ease of the way each frame.</summary>
public class Rotator : Behaviour
{
    [Serialized] Quaternion m_GoToRotation = Quaternion.Identity;
    [Serialized] Transform? m_Target;
    public float Ease = 3f;

    public Quaternion GoToRotation { get => m_GoToRotation; set => m_GoToRotation = value; }

    public Transform? Target { get => m_Target; set => m_Target = value; }

    public bool AtRotation => m_Target.Exists()
        ? VectorMath.Angle(Transform.Rotation, m_Target.Rotation) < 0.1f
        : VectorMath.Angle(Transform.LocalRotation, m_GoToRotation) < 0.1f;

    public void ForceRotation(Quaternion rotation)
    {
        Transform.LocalRotation = rotation;
        // Moves the goal too, or the next update would turn it back toward the old one.
        m_GoToRotation = rotation;
    }

    protected override void OnUpdate()
    {
        // Capped at 1 so a long frame lands on the goal instead of passing it; with ease 3, a 0.02
        // s frame covers 6% of the way.
        float t = MathF.Min(1f, Engine.Clock.DeltaTime * Ease);
        if (m_Target.Exists()) Transform.Rotation = VectorMath.Slerp(Transform.Rotation, m_Target.Rotation, t);
        else Transform.LocalRotation = VectorMath.Slerp(Transform.LocalRotation, m_GoToRotation, t);
    }
}
