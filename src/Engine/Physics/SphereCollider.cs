/*
 * Tests rays against a sphere by solving the ray-sphere equation in world space, with centre and
 * radius worked out from the object's transform on each call.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere in the object's own space, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] Vector3 m_Center;
    [Serialized] float m_Radius = 0.5f;

    public Vector3 Center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public float Radius
    {
        get => m_Radius;
        set => m_Radius = value;
    }

    internal override Bounds LocalBounds => new(Center, new Vector3(Radius * 2f));

    float SceneRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override bool RaycastShape(Ray ray, float maxDistance, bool backfaces, out RaycastHit hit)
    {
        hit = default;
        var d = ray.Direction;
        // Written as a negated comparison so that a NaN distance is refused too.
        if (d == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var c = Transform.TransformPoint(Center);
        float r = SceneRadius;
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return false; // starts inside
        // Holds for a direction of length 1: starting 5 before the centre with radius 2, b is -5,
        // cc 21, disc 4 and t 3.
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        // A negative t puts the sphere behind the origin.
        if (t < 0f || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        hit = new RaycastHit(this, p, (p - c).Normalized(), t, -1);
        return true;
    }
}
