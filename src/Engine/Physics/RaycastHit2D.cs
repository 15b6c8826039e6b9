using System.Numerics;

namespace Engine;

/// <summary>What a 2D ray hit. Converts to true when something was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The collider hit; null when nothing was.</summary>
    public Collider2D? Collider { get; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;

    /// <summary>Scene point where the ray met the surface (the origin when it started inside).</summary>
    public Vector2 Point { get; }

    /// <summary>Surface normal at the point; opposite the ray when it started inside.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the origin along the ray.</summary>
    public float Distance { get; }

    /// <summary>Distance as a fraction of the distance asked for (0 when it was unlimited).</summary>
    public float Fraction { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
