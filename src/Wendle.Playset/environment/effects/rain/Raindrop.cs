/*
 * Holds one reusable drop and moves it a step at a time for the layer it is in. OnDepool sets a
 * fresh size and stretch speed and records the pool that Repool later returns it to; OnRepool
 * clears its motion so the next use starts at rest. UpdateRaindrop applies the acceleration, moves
 * the body, turns it along its motion and runs the stretch spring.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Effects.Color;
using WendleUtils;

namespace WendlePlayset.Effects.Rain;

/// <summary>One pooled drop: a small spring body that wobbles along its motion and can be tinted.</summary>
public class Raindrop : Behaviour, IComponentPoolElement, IMoveable, IStretchable
{
    public IComponentPool? Pool;
    public int FrameCount;
    [Serialized] Transform? m_ScaleTransform;
    [Serialized] float m_SizeDeviation;
    [Serialized] float m_StretchVelocity;
    Moveable? m_Moveable;
    Stretchable? m_Stretchable;
    StretchSpring? m_StretchSpring;
    MaterialColorer? m_Colorer;

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();
    public Stretchable? Stretchable => m_Stretchable.Exists() ? m_Stretchable : m_Stretchable = GetComponent<Stretchable>();
    public StretchSpring? StretchSpring => m_StretchSpring.Exists() ? m_StretchSpring : m_StretchSpring = GetComponent<StretchSpring>();
    public MaterialColorer? Colorer => m_Colorer.Exists() ? m_Colorer : m_Colorer = GetComponent<MaterialColorer>();

    public Transform? ScaleTransform
    {
        get => m_ScaleTransform;
        set => m_ScaleTransform = value;
    }

    public float SizeDeviation
    {
        get => m_SizeDeviation;
        set => m_SizeDeviation = value;
    }

    public float StretchVelocity
    {
        get => m_StretchVelocity;
        set => m_StretchVelocity = value;
    }

    public float Scale
    {
        // The scale is uniform, so one axis is enough to read. Without a ScaleTransform it reads 1
        // and writes do nothing.
        get => m_ScaleTransform.Exists() ? m_ScaleTransform!.LocalScale.Z : 1f;
        set
        {
            if (m_ScaleTransform.Exists()) m_ScaleTransform!.LocalScale = new Vector3(value, value, value);
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public void OnDepool(IComponentPool pool)
    {
        Pool = pool;
        FrameCount = 0;
        // Varies the size downward only: deviation 0.3 and a random 0.5 give 0.85. It also undoes
        // the shrinking of a drop that was last a splash.
        Scale = 1f - m_SizeDeviation * RandomSource.Value;
        if (Stretchable != null) Stretchable.ScaleVelocity = m_StretchVelocity;
    }

    public void OnRepool(IComponentPool pool)
    {
        if (Moveable != null) Moveable.Velocity = Vector2.Zero;
        if (Stretchable != null) Stretchable.ScaleVelocity = 0f;
    }

    /// <summary>
    /// Pool stays set after the return, so the caller takes the drop out of its own set and calls
    /// this once.
    /// </summary>
    public void Repool() => Pool?.Repool(this);

    public void UpdateRaindrop(Vector2 acceleration)
    {
        FrameCount++;
        var body = Moveable;
        if (body == null) return;
        body.Velocity += acceleration;
        body.ApplyVelocity();
        var v = body.Velocity;
        // A zero velocity has no direction, and Atan2(0, 0) would lay the drop on its side, so it
        // keeps its last rotation.
        if (!v.IsZero())
        {
            // The shortest turn from straight down onto the motion.
            var angle = MathF.Atan2(v.Y, v.X) + MathF.PI / 2f;
            // Falling straight down gives -90 + 90 = 0 degrees, no turn; moving right gives 90.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        StretchSpring?.ApplySpring();
    }
}
