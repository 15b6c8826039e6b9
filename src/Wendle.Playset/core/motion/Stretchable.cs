using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>
/// Squashes and stretches its object along its local y axis keeping the area (x scale is the inverse of y scale),
/// with a scale velocity applied once per frame.
/// </summary>
public class Stretchable : ScaleBody, IStretchable
{
    public event Action<Stretchable>? OnDidStretch;

    [Serialized] float m_UnstretchedSize = 1f;
    [Serialized] bool m_IsInverted;

    Stretchable? IStretchable.Stretchable => this;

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
        get => CurrentScale;
        set
        {
            if (value == 0f) return;
            WriteScale(1f / value, value);
            OnDidStretch?.Invoke(this);
        }
    }

    /// <summary>Reads U(s − 1); writing applies the sign, which reading does not undo.</summary>
    public float StretchDistance
    {
        get => Distance;
        set
        {
            if (m_UnstretchedSize == 0f) return;
            StretchScale = (m_UnstretchedSize + value) * Sign / m_UnstretchedSize;
        }
    }

    public Vector2 StretchAxis => Up * Sign;

    public void ApplyVelocity() => StretchScale = StretchScale + ScaleVelocity;

    internal override float Size => m_UnstretchedSize;

    internal override Vector2 Axis => StretchAxis;

    internal override void Integrate() => ApplyVelocity();
}
