using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>Swells and shrinks its object uniformly in x and y, with a scale velocity applied once per frame.</summary>
public class Scaleable : Behaviour, IForceable, IMass, IScaleable, ISerializationHooks
{
    public const float MIN_MASS = 0.1f;

    public event Action<Scaleable>? OnDidScale;

    [Serialized] float m_ScaleVelocity;
    [Serialized] float m_Mass = 1f;
    [Serialized] float m_UnscaledSize = 1f;

    Scaleable? IScaleable.Scaleable => this;

    public float ScaleVelocity
    {
        get => m_ScaleVelocity;
        set => m_ScaleVelocity = value;
    }

    public float Mass
    {
        get => m_Mass;
        set => m_Mass = MathF.Max(MIN_MASS, value);
    }

    public float UnscaledSize
    {
        get => m_UnscaledSize;
        set => m_UnscaledSize = value;
    }

    public float Scale
    {
        get => Transform.LocalScale.Y;
        set
        {
            if (value == 0f) return;
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(value, value, s.Z);
            OnDidScale?.Invoke(this);
        }
    }

    public float ScaleDistance
    {
        get => m_UnscaledSize * (Scale - 1f);
        set
        {
            if (m_UnscaledSize == 0f) return;
            Scale = (m_UnscaledSize + value) / m_UnscaledSize;
        }
    }

    public float DistanceVelocity
    {
        get => m_UnscaledSize * m_ScaleVelocity;
        set
        {
            if (m_UnscaledSize == 0f) return;
            m_ScaleVelocity = value / m_UnscaledSize;
        }
    }

    public Vector2 ScaleAxis
    {
        get
        {
            var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
            return new Vector2(up.X, up.Y);
        }
    }

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void ApplyForce(Vector2 force)
    {
        float d = Vector2.Dot(force, ScaleAxis);
        float u = m_UnscaledSize;
        if (u == 0f) return;
        m_ScaleVelocity = (u * m_ScaleVelocity + d / m_Mass) / u;
    }

    public void ApplyVelocity() => Scale = Scale + m_ScaleVelocity;

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize() => Mass = m_Mass;
}
