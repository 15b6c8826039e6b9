using System.Numerics;

namespace Engine;

/// <summary>3D ray queries against enabled colliders (for touch), and the 3D settings.</summary>
public static class Physics3D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static Physics3DSettings s_Settings = new();

    static Physics3D() => EngineHost.RegisterStaticReset(Reset);

    static void Reset() => s_Settings = new Physics3DSettings();

    /// <summary>The live settings. Assigning copies the given values in.</summary>
    public static Physics3DSettings Settings
    {
        get => s_Settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_Settings.CopyFrom(value);
        }
    }

    public static bool QueriesHitTriggers
    {
        get => s_Settings.QueriesHitTriggers;
        set => s_Settings.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => s_Settings.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => s_Settings.GetIgnoreLayerCollision(layer1, layer2);

    static bool Accepts(Collider c, int layerMask)
        => (layerMask & (1 << c.SceneObject.Layer)) != 0 && (!c.IsTrigger || s_Settings.QueriesHitTriggers);

    /// <summary>The nearest enabled collider the ray hits within the distance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        bool backfaces = s_Settings.QueriesHitBackfaces;
        var colliders = Physics3DSystem.Current.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask) || !c.RaycastShape(ray, best, backfaces, out var h)) continue;
            if (found && h.Distance >= hit.Distance) continue;
            hit = h;
            best = h.Distance;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every enabled collider the ray hits, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        bool backfaces = s_Settings.QueriesHitBackfaces;
        foreach (var c in Physics3DSystem.Current.Colliders)
            if (Accepts(c, layerMask) && c.RaycastShape(ray, maxDistance, backfaces, out var h)) hits.Add(h);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>
    /// Ray against one triangle (Möller–Trumbore). The front face is the one whose corners run clockwise
    /// as seen from in front; <paramref name="hitBackfaces"/> lets the ray hit the other side too. The
    /// distance is in units of <paramref name="direction"/>'s length.
    /// </summary>
    public static bool IntersectRayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, bool hitBackfaces, out float distance)
    {
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 means the ray runs against the face normal cross(e1, e2): it meets the front.
        if (hitBackfaces ? MathF.Abs(det) < 1e-12f : det < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        distance = t;
        return true;
    }
}
