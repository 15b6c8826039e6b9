/*
 * Gives an object a one-dimensional stretch that forces and a linear spring can drive. The stretch
 * lives in the transform's local Y scale and its rate in ScaleVelocity. Forces change only the
 * rate; the object changes shape when ApplyVelocity feeds that rate through the StretchScale
 * setter, which also raises OnDidStretch. Distances are scale changes times the unstretched size,
 * so at size 0 the distance setters and ApplyForce do nothing.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Dwellton.Motion2D;

/// <summary>Squashes and stretches its object along its local up axis, keeping its area: local scale (1 ÷ s, s, z).</summary>
public class Stretchable : Behaviour, IForceable, ILinearSpringBody
{
    public const float MIN_MASS = 0.1f;

    public event Action<Stretchable>? OnDidStretch;

    public float ScaleVelocity;

    [Serialized] float m_Mass = 1f;
    [Serialized] float m_UnstretchedSize = 1f;
    [Serialized] bool m_IsInverted;

    public float UnstretchedSize { get => m_UnstretchedSize; set => m_UnstretchedSize = Math.Clamp(value, 0f, 10f); }

    public bool IsInverted { get => m_IsInverted; set => m_IsInverted = value; }

    public float StretchScale
    {
        get => Transform.LocalScale.Y;
        set
        {
            // Zero is ignored because 1 ÷ value would be infinite; a value of 2 gives a local
            // scale of (0.5, 2, z).
            if (value == 0f) return;
            Transform.LocalScale = new Vector3(1f / value, value, Transform.LocalScale.Z);
            OnDidStretch?.Invoke(this);
        }
    }

    public Vector2 StretchAxis
    {
        get
        {
            var up = Kit.XY(Vector3.Transform(Vector3.UnitY, Transform.Rotation));
            return m_IsInverted ? -up : up;
        }
    }

    public float Sign => m_IsInverted ? -1f : 1f;

    public float StretchDistance
    {
        get => m_UnstretchedSize * (StretchScale - 1f);
        set
        {
            float s = m_UnstretchedSize;
            if (s != 0f) StretchScale = (s + value) * Sign / s;
        }
    }

    public float DistanceVelocity
    {
        get => m_UnstretchedSize * ScaleVelocity;
        set
        {
            if (m_UnstretchedSize != 0f) ScaleVelocity = value / m_UnstretchedSize;
        }
    }

    public virtual void ApplyForce(Vector2 force)
    {
        float s = m_UnstretchedSize;
        if (s == 0f) return;
        // Works in distance units, then returns to scale: with size 2 and mass 1, a force of 1
        // along the axis adds 0.5 to ScaleVelocity.
        ScaleVelocity = (s * ScaleVelocity + Vector2.Dot(force, StretchAxis) / Mass) / s;
    }

    /// <summary>
    /// The axis enters twice, here and in ApplyForce's dot product, so inversion cancels out.
    /// </summary>
    public virtual void ApplyNudge(float nudge) => ApplyForce(StretchAxis * nudge);

    public virtual Vector2 CenterOfMass => Position;

    public virtual float Mass
    {
        get => m_Mass;
        set => m_Mass = MathF.Max(MIN_MASS, value);
    }

    float IForceable.Mass => Mass;

    public Vector2 Position => Kit.XY(Transform.Position);

    /// <summary>
    /// Takes no time step: ScaleVelocity is scale change per call.
    /// </summary>
    public void ApplyVelocity() => StretchScale = StretchScale + ScaleVelocity;

    float ILinearSpringBody.SpringSize => m_UnstretchedSize;

    float ILinearSpringBody.SpringVelocity { get => ScaleVelocity; set => ScaleVelocity = value; }

    float ILinearSpringBody.SpringDisplacement(float restOffset) => LinearSpringStep.Displacement(m_UnstretchedSize, StretchScale, restOffset);
}
