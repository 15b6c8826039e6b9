/*
 * Gives the base class's ray test and scene bounds an axis-aligned box in local space, leaving
 * rotation and scale to the transform.
 */
using System.Numerics;

namespace Engine;

/// <summary>A box in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] Vector3 m_Center;
    [Serialized] Vector3 m_Size = Vector3.One;

    public Vector3 Center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public Vector3 Size
    {
        get => m_Size;
        set => m_Size = value;
    }

    internal override Bounds LocalBounds => new(Center, Size);

    internal override bool RaycastLocal(Vector3 origin, Vector3 dir, float maxT, bool backfaces, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        // A size of -2 gives half 1; swapped bounds would flip RayBox's normals and miss rays
        // parallel to an axis.
        var half = Vector3.Abs(Size) * 0.5f;
        return RayBox(origin, dir, Center - half, Center + half, maxT, out t, out normal);
    }
}
