using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>An eased spin about its own z axis toward a goal speed (degrees per second).</summary>
public class TransformRotate : Behaviour
{
    [Serialized] float m_RotationSpeed;
    public float AccelerationEase = 3f;

    public float RotationSpeed { get => m_RotationSpeed; set => m_RotationSpeed = value; }
    public float GoToRotationSpeed { get; set; }

    protected override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        m_RotationSpeed += (GoToRotationSpeed - m_RotationSpeed) * dt * AccelerationEase;
        Transform.Rotate(new Vector3(0f, 0f, m_RotationSpeed * dt));
    }
}
