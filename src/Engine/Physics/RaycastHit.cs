using System.Numerics;

namespace Engine;

/// <summary>Where a 3D ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance, int triangleIndex)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        TriangleIndex = triangleIndex;
    }

    public Collider? Collider { get; }
    public Transform? Transform => Collider?.Transform;
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the point, on the side the ray came from.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>The mesh triangle hit (index into triangles / 3); -1 for other shapes.</summary>
    public int TriangleIndex { get; }
}
