using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>
/// Squashes and stretches its object along its local y axis keeping the area (x scale is the inverse of y scale),
/// with a scale velocity applied once per frame.
/// </summary>
public class Stretchable : Behaviour, IForceable, IMass, IStretchable, ISerializationHooks
{
    public const float MIN_MASS = 0.1f;

    public event Action<Stretchable>? OnDidStretch;

    [Serialized] float m_ScaleVelocity;
    [Serialized] float m_Mass = 1f;
    [Serialized] float m_UnstretchedSize = 1f;
    [Serialized] bool m_IsInverted;

    Stretchable? IStretchable.Stretchable => this;

    /// <summary>Change of the stretch scale per frame.</summary>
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

    /// <summary>The object's size along the stretch axis at scale 1; 0 makes every velocity change a no-op.</summary>
    public float UnstretchedSize
    {
        get => m_UnstretchedSize;
        set => m_UnstretchedSize = value;
    }

    public bool IsInverted
    {
        get => m_IsInverted;
        set => m_IsInverted = value;
    }

    public float Sign => m_IsInverted ? -1f : 1f;

    public float StretchScale
    {
        get => Transform.LocalScale.Y;
        set
        {
            if (value == 0f) return;
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(1f / value, value, s.Z);
            OnDidStretch?.Invoke(this);
        }
    }

    /// <summary>Reads U(s − 1); writing applies the sign, which reading does not undo.</summary>
    public float StretchDistance
    {
        get => m_UnstretchedSize * (StretchScale - 1f);
        set
        {
            if (m_UnstretchedSize == 0f) return;
            StretchScale = (m_UnstretchedSize + value) * Sign / m_UnstretchedSize;
        }
    }

    public float DistanceVelocity
    {
        get => m_UnstretchedSize * m_ScaleVelocity;
        set
        {
            if (m_UnstretchedSize == 0f) return;
            m_ScaleVelocity = value / m_UnstretchedSize;
        }
    }

    public Vector2 StretchAxis
    {
        get
        {
            var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
            return new Vector2(up.X, up.Y) * Sign;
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

    /// <summary>The part of the push along the stretch axis grows the distance velocity by d / m.</summary>
    public void ApplyForce(Vector2 force)
    {
        float d = Vector2.Dot(force, StretchAxis);
        float u = m_UnstretchedSize;
        if (u == 0f) return;
        m_ScaleVelocity = (u * m_ScaleVelocity + d / m_Mass) / u;
    }

    public void ApplyVelocity() => StretchScale = StretchScale + m_ScaleVelocity;

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize() => Mass = m_Mass;
}
