/*
 * Turns scale changes into equal local x and y scales and reports each write through OnDidScale,
 * with velocity and mass kept in ScaleBody.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>Swells and shrinks its object uniformly in x and y, with a scale velocity applied once per frame.</summary>
public class Scaleable : ScaleBody, IScaleable
{
    public event Action<Scaleable>? OnDidScale;

    [Serialized] float m_UnscaledSize = 1f;

    Scaleable? IScaleable.Scaleable => this;

    public float UnscaledSize
    {
        get => m_UnscaledSize;
        set => m_UnscaledSize = value;
    }

    public float Scale
    {
        get => CurrentScale;
        set
        {
            // A scale of exactly 0 is dropped without an event, leaving the last scale in place.
            if (value == 0f) return;
            WriteScale(value, value);
            OnDidScale?.Invoke(this);
        }
    }

    public float ScaleDistance
    {
        get => Distance;
        set
        {
            if (m_UnscaledSize == 0f) return;
            // Inverse of Distance: size 2 and distance 1 give scale 1.5, which reads back as 2 ×
            // 0.5 = 1.
            Scale = (m_UnscaledSize + value) / m_UnscaledSize;
        }
    }

    public Vector2 ScaleAxis => Up;

    public void ApplyVelocity() => Scale = Scale + ScaleVelocity;

    internal override float Size => m_UnscaledSize;

    internal override Vector2 Axis => ScaleAxis;

    internal override void Integrate() => ApplyVelocity();
}
