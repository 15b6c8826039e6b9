/*
 * ApplyDropForce changes only the velocity, while ApplyDropper also moves the item, and is meant
 * to run once per frame. Items without a Moveable are left alone.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>Adds gravity to a falling item, in scene units per frame per frame.</summary>
public class Dropper : Behaviour
{
    [Serialized] float m_Gravity;

    public float GravityStrength
    {
        get => m_Gravity;
        set => m_Gravity = value;
    }

    public Vector2 Gravity => new(0f, -m_Gravity);

    public static void ApplyDropForce(object? item, Vector2 gravity)
    {
        var body = MoveableUtil.GetMoveable(item);
        if (body != null) body.Velocity = body.Velocity + gravity;
    }

    public void ApplyDropper(object? item)
    {
        var body = MoveableUtil.GetMoveable(item);
        if (body == null) return;
        // Gravity goes in before the move: with strength 0.5, an unparented body at rest falls
        // 0.5, then 1.
        ApplyDropForce(item, Gravity);
        body.ApplyVelocity();
    }
}
