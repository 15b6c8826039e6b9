using System.Numerics;

namespace Engine;

/// <summary>One point where two 2D colliders touch, seen from the collider that receives the callback.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, float normalImpulse, float tangentImpulse, Collider2D collider, Collider2D otherCollider)
    {
        Point = point;
        Normal = normal;
        NormalImpulse = normalImpulse;
        TangentImpulse = tangentImpulse;
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>Scene position of the point.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards the receiving one (up for a ball resting on a floor).</summary>
    public Vector2 Normal { get; }

    public float NormalImpulse { get; }
    public float TangentImpulse { get; }

    /// <summary>The other collider of the pair.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving collider.</summary>
    public Collider2D OtherCollider { get; }
}
