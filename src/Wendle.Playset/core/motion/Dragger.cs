using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>
/// Pulls a grabbed item toward the place where its grabbed point sits under the finger. The drag velocity replaces
/// the body's velocity every frame.
/// </summary>
public class Dragger : Behaviour
{
    [Serialized] float m_Stiffness;
    [Serialized] float m_GrabOffsetDecayRate;

    public float Stiffness
    {
        get => m_Stiffness;
        set => m_Stiffness = value;
    }

    public float GrabOffsetDecayRate
    {
        get => m_GrabOffsetDecayRate;
        set => m_GrabOffsetDecayRate = value;
    }

    public static Vector2 CalculateDragVelocity(object? item, float stiffness)
    {
        var grab = GrabbableUtil.GetGrabbable(item);
        if (grab == null) return Vector2.Zero;
        return EngineMath.Clamp01(stiffness) * (grab.TouchPosition - grab.Position - grab.GrabOffset);
    }

    public void ApplyDragger(object? item)
    {
        var body = MoveableUtil.GetMoveable(item);
        if (body == null) return;
        body.Velocity = CalculateDragVelocity(item, m_Stiffness);
        body.ApplyVelocity();
    }

    /// <summary>Shrinks the offset in proportion to speed, so a fast-dragged item slides until its origin is under the finger.</summary>
    public void DecayGrabOffset(object? item)
    {
        var grab = GrabbableUtil.GetGrabbable(item);
        var body = MoveableUtil.GetMoveable(item);
        if (grab == null || body == null) return;
        grab.GrabOffset = grab.GrabOffset * (1f - EngineMath.Clamp01(body.Velocity.Length() * m_GrabOffsetDecayRate));
    }
}
