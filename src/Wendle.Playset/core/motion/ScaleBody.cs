using System.Numerics;
using Engine;
using WendleUtils;

namespace WendlePlayset.Core;

/// <summary>
/// What a <see cref="Scaleable"/> and a <see cref="Stretchable"/> share: a scale velocity on a size U along one
/// axis, a mass, and pushes along that axis. The subclasses say how the scale is written to the object.
/// </summary>
public abstract class ScaleBody : Behaviour, IForceable, IMass, ILinearSpringBody, ISerializationHooks
{
    public const float MIN_MASS = 0.1f;

    [Serialized] float m_ScaleVelocity;
    [Serialized] float m_Mass = 1f;

    /// <summary>Change of the scale per frame.</summary>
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

    /// <summary>U × <see cref="ScaleVelocity"/>; writing is ignored while U is 0.</summary>
    public float DistanceVelocity
    {
        get => Size * m_ScaleVelocity;
        set
        {
            float u = Size;
            if (u == 0f) return;
            m_ScaleVelocity = value / u;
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

    /// <summary>The object's size along its axis at scale 1; 0 makes every velocity change a no-op.</summary>
    internal abstract float Size { get; }

    /// <summary>The scale the spring measures: the object's local y scale.</summary>
    internal float CurrentScale => Transform.LocalScale.Y;

    /// <summary>U × (scale − 1).</summary>
    internal float Distance => Size * (CurrentScale - 1f);

    /// <summary>The direction pushes act along, unit length.</summary>
    internal abstract Vector2 Axis { get; }

    /// <summary>The object's scene up direction in x and y.</summary>
    protected Vector2 Up
    {
        get
        {
            var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
            return new Vector2(up.X, up.Y);
        }
    }

    /// <summary>Writes the local x and y scale, z unchanged.</summary>
    protected void WriteScale(float x, float y)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(x, y, s.Z);
    }

    /// <summary>One frame: the scale grows by <see cref="ScaleVelocity"/>.</summary>
    internal abstract void Integrate();

    float ILinearSpringBody.SpringSize => Size;

    float ILinearSpringBody.SpringVelocity
    {
        get => m_ScaleVelocity;
        set => m_ScaleVelocity = value;
    }

    float ILinearSpringBody.SpringDisplacement(float restOffset) => LinearSpringStep.Displacement(Size, CurrentScale, restOffset);

    void ILinearSpringBody.ApplyVelocity() => Integrate();

    /// <summary>The part of the push along the axis grows the distance velocity by d / m.</summary>
    public void ApplyForce(Vector2 force)
    {
        float d = Vector2.Dot(force, Axis);
        float u = Size;
        if (u == 0f) return;
        m_ScaleVelocity = (u * m_ScaleVelocity + d / m_Mass) / u;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize() => Mass = m_Mass;
}
