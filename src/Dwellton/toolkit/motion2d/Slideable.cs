/*
 * Slides an object along one local axis with a single signed speed. Forces are projected onto the
 * axis and change only Velocity; ApplyVelocity then adds it to SlidePosition, whose setter raises
 * OnDidSlide. Through ILinearSpringBody the same speed and position are open to a spring.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Dwellton.Motion2D;

/// <summary>A one-dimensional slider on its object's local x or y axis; velocities are per step.</summary>
public class Slideable : Behaviour, IForceable, ILinearSpringBody
{
    public const float MIN_MASS = 0.1f;

    public event Action<Slideable>? OnDidSlide;

    public float Velocity;

    [Serialized] float m_Mass = 1f;
    [Serialized] bool m_IsHorizontal;

    public bool IsHorizontal { get => m_IsHorizontal; set => m_IsHorizontal = value; }

    /// <summary>
    /// The local axis turned into world space by the object's rotation, then flattened to x and y.
    /// </summary>
    public Vector2 SlideAxis => Kit.XY(Vector3.Transform(m_IsHorizontal ? Vector3.UnitX : Vector3.UnitY, Transform.Rotation));

    public float SlidePosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return m_IsHorizontal ? p.X : p.Y;
        }
        set
        {
            var p = Transform.LocalPosition;
            // Only the sliding coordinate is replaced; the other two keep their values.
            Transform.LocalPosition = m_IsHorizontal ? new Vector3(value, p.Y, p.Z) : new Vector3(p.X, value, p.Z);
            OnDidSlide?.Invoke(this);
        }
    }

    /// <summary>
    /// The part of the force across the axis is lost: on an unrotated vertical slider of mass 2,
    /// (3, 4) adds 2.
    /// </summary>
    public virtual void ApplyForce(Vector2 force) => Velocity += Vector2.Dot(force, SlideAxis) / Mass;

    public virtual void ApplyNudge(float nudge) => ApplyForce(SlideAxis * nudge);

    public virtual Vector2 CenterOfMass => Position;

    public virtual float Mass
    {
        get => m_Mass;
        set => m_Mass = MathF.Max(MIN_MASS, value);
    }

    float IForceable.Mass => Mass;

    public Vector2 Position => Kit.XY(Transform.Position);

    public void ApplyVelocity() => SlidePosition = SlidePosition + Velocity;

    // A slider is a body of size 1 whose velocity is its speed.
    float ILinearSpringBody.SpringSize => 1f;

    float ILinearSpringBody.SpringVelocity { get => Velocity; set => Velocity = value; }

    /// <summary>
    /// Signed, so a slider below its rest offset gives a negative displacement.
    /// </summary>
    float ILinearSpringBody.SpringDisplacement(float restOffset) => SlidePosition - restOffset;
}
