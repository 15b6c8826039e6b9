using System.Numerics;
using Engine;
using WendleUtils;

namespace WendlePlayset.Core;

/// <summary>
/// An arm from the object's pivot to an end point, turning about z with an angular velocity in radians per frame
/// that is applied once per frame. Angles that are read or written are degrees wrapped to (−180, 180].
/// </summary>
public class Rotatable : Behaviour, IForceable, ITorqueable, IMass, IRotatable, ISerializationHooks
{
    public const float MIN_MASS = 0.1f;
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;
    public const float TwoPi = 6.2831855f;

    public event Action<Rotatable>? OnDidRotate;

    [Serialized] float m_Mass = 1f;
    [Serialized] Vector2 m_LocalEndPoint = new(0f, 1f);
    [Serialized] float m_AngularVelocity;
    Vector2 m_LocalRadialAxis;

    Rotatable? IRotatable.Rotatable => this;

    public float Degrees
    {
        get => MathUtil.WrappedAngle(Transform.LocalEulerAngles.Z);
        set
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, value);
            OnDidRotate?.Invoke(this);
        }
    }

    public float GlobalDegrees
    {
        get => MathUtil.WrappedAngle(Transform.EulerAngles.Z);
        set
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, value);
            OnDidRotate?.Invoke(this);
        }
    }

    public float Radians
    {
        get => Degrees * DegToRad;
        set => Degrees = value * RadToDeg;
    }

    /// <summary>Reads the local turn about z; writing sets the scene rotation and tells no one.</summary>
    public Quaternion Rotation
    {
        get => VectorMath.QuaternionEuler(0f, 0f, Degrees);
        set => Transform.Rotation = value;
    }

    /// <summary>The pivot.</summary>
    public Vector2 Position => Flat(Transform.Position);

    /// <summary>The arm in scene space.</summary>
    public Vector2 RadialVector => Flat(Transform.TransformVector(new Vector3(m_LocalEndPoint, 0f)));

    public Vector2 LocalRadialVector => m_LocalEndPoint;

    public Vector2 LocalEndPoint
    {
        get => m_LocalEndPoint;
        set
        {
            if ((value - m_LocalEndPoint).IsZero()) return;
            m_LocalEndPoint = value;
            m_LocalRadialAxis = Vector2.Zero;
        }
    }

    public Vector2 EndPoint => Position + RadialVector;

    public float Length
    {
        get => RadialVector.Length();
        set => m_LocalEndPoint = Flat(Transform.InverseTransformVector(new Vector3(value * LocalRadialAxis, 0f)));
    }

    public float LocalLength
    {
        get => m_LocalEndPoint.Length();
        set => m_LocalEndPoint = value * LocalRadialAxis;
    }

    /// <summary>The unit direction of the end point, worked out once; zero for an arm of no length.</summary>
    public Vector2 LocalRadialAxis
    {
        get
        {
            if (m_LocalRadialAxis.IsZero()) m_LocalRadialAxis = m_LocalEndPoint.Normalized();
            return m_LocalRadialAxis;
        }
    }

    public float AngularVelocity
    {
        get => m_AngularVelocity;
        set => m_AngularVelocity = WrapAngular(value);
    }

    public Vector2 LinearVelocity
    {
        get => CalculateLinearVelocity(RadialVector, m_AngularVelocity);
        set => m_AngularVelocity = WrapAngular(CalculateAngularVelocity(RadialVector, value));
    }

    public float Mass
    {
        get => m_Mass;
        set => m_Mass = MathF.Max(MIN_MASS, value);
    }

    public void ApplyForce(Vector2 force) => LinearVelocity = LinearVelocity + force / m_Mass;

    public void ApplyTorque(float torque) => m_AngularVelocity = WrapAngular(m_AngularVelocity + torque / m_Mass);

    /// <summary>One frame of turning.</summary>
    public void ApplyVelocity() => Degrees = (m_AngularVelocity + Degrees * DegToRad) * RadToDeg;

    public static Vector2 CalculateTangentVector(Vector2 r) => new(-r.Y, r.X);

    public static Vector2 CalculateLinearVelocity(Vector2 r, float angularVelocity) => angularVelocity * CalculateTangentVector(r);

    public static float CalculateAngularVelocity(Vector2 r, Vector2 v)
    {
        float sq = r.LengthSquared();
        return sq == 0f ? 0f : (r.X * v.Y - r.Y * v.X) / sq;
    }

    /// <summary>An angular velocity kept in (−π, π].</summary>
    public static float WrapAngular(float radians) => MathUtil.WrappedPeriodic(radians, TwoPi, 0f);

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize()
    {
        Mass = m_Mass;
        m_AngularVelocity = WrapAngular(m_AngularVelocity);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
