using System.Numerics;

namespace Engine;

/// <summary>
/// A 3D shape for ray hit tests (touch). Nothing is simulated in 3D. <see cref="Raycast"/> tests the shape
/// itself, enabled or not; scene-wide queries in <see cref="Physics3D"/> see only enabled colliders.
/// </summary>
public abstract class Collider : Behaviour
{
    [Serialized] bool m_IsTrigger;

    internal Physics3DSystem? m_System;
    internal int m_Slot = -1;

    public bool IsTrigger
    {
        get => m_IsTrigger;
        set => m_IsTrigger = value;
    }

    internal override void EngineEnable() => Physics3DSystem.Current.Add(this);
    internal override void EngineDisable() => m_System?.Remove(this);

    /// <summary>Scene-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var local = LocalBounds;
            var m = Transform.LocalToWorldMatrix;
            var c = local.Center;
            var e = local.Extents;
            var b = new Bounds(Vector3.Transform(c, m), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = c + new Vector3((i & 1) != 0 ? e.X : -e.X, (i & 2) != 0 ? e.Y : -e.Y, (i & 4) != 0 ? e.Z : -e.Z);
                b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }

    /// <summary>
    /// Casts the ray against this collider alone, whether or not it is enabled. A ray that starts inside a
    /// box or sphere does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => RaycastShape(ray, maxDistance, Physics3D.Settings.QueriesHitBackfaces, out hit);

    internal abstract Bounds LocalBounds { get; }

    internal virtual bool RaycastShape(Ray ray, float maxDistance, bool backfaces, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        // In local space with the direction left unnormalised, the ray parameter stays the scene distance.
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var dir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!RaycastLocal(origin, dir, maxDistance, backfaces, out float t, out var localNormal, out int triangle)) return false;
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)).Normalized();
        hit = new RaycastHit(this, ray.GetPoint(t), normal, t, triangle);
        return true;
    }

    internal virtual bool RaycastLocal(Vector3 origin, Vector3 dir, float maxT, bool backfaces, out float t, out Vector3 normal, out int triangle)
    {
        t = 0f;
        normal = default;
        triangle = -1;
        return false;
    }

    /// <summary>Slab test of a ray against an axis-aligned box; misses when the origin is inside.</summary>
    internal static bool RayBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > near)
            {
                near = t1;
                nearAxis = axis;
                nearSign = sign;
            }
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        if (nearAxis < 0 || near < 0f || near > maxT) return false;
        t = near;
        var n = Vector3.Zero;
        n[nearAxis] = nearSign;
        normal = n;
        return true;
    }
}
