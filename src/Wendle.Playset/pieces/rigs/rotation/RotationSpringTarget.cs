using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rotation;

/// <summary>Springs an arm toward the direction from this object to the arm's pivot, when asked.</summary>
public class RotationSpringTarget : Behaviour
{
    public Rotatable? Rotatable;
    public float Stiffness;
    public float Damping;

    public void UpdateTarget()
    {
        if (!Rotatable.Exists()) return;
        var p = Transform.Position;
        var d = Rotatable!.Position - new System.Numerics.Vector2(p.X, p.Y);
        float angle = MathF.Atan2(d.Y, d.X) * 57.29578f;
        RotationSpring.ApplyDamping(Rotatable, Damping);
        RotationSpring.ApplySpringForce(Rotatable, Stiffness, angle, false);
        Rotatable.ApplyVelocity();
    }
}
