using System.Numerics;

namespace Engine;

/// <summary>
/// The 2D world's settings and queries. Queries see the world as code has left it: transforms moved since
/// the last step are brought in first. Depth limits filter by the collider object's scene z.
/// </summary>
public static class Physics2D
{
    /// <summary>Layer 2 is skipped by default masks.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static Physics2DSettings s_Settings = new();

    static Physics2D() => EngineHost.RegisterStaticReset(Reset);

    static void Reset() => s_Settings = new Physics2DSettings();

    /// <summary>The live settings. Assigning copies the given values in (keep a <see cref="Physics2DSettings.Clone"/> to restore later).</summary>
    public static Physics2DSettings Settings
    {
        get => s_Settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_Settings.CopyFrom(value);
        }
    }

    public static Vector2 Gravity
    {
        get => s_Settings.Gravity;
        set => s_Settings.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => s_Settings.QueriesHitTriggers;
        set => s_Settings.QueriesHitTriggers = value;
    }

    public static bool QueriesStartInColliders
    {
        get => s_Settings.QueriesStartInColliders;
        set => s_Settings.QueriesStartInColliders = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => s_Settings.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => s_Settings.GetIgnoreLayerCollision(layer1, layer2);
    public static int GetLayerCollisionMask(int layer) => s_Settings.GetLayerCollisionMask(layer);
    public static void SetLayerCollisionMask(int layer, int mask) => s_Settings.SetLayerCollisionMask(layer, mask);

    /// <summary>Brings transforms, shapes and layers changed by code into the world now.</summary>
    public static void SyncTransforms() => Physics2DSystem.Current.SyncAll();

    // ---- point ----

    /// <summary>The collider containing the point that is nearest the camera (smallest z), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Physics2DSystem.Current.OverlapPoint(point, layerMask, minDepth, maxDepth, null, out var first);
        return first;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = new List<Collider2D>();
        Physics2DSystem.Current.OverlapPoint(point, layerMask, minDepth, maxDepth, list, out _);
        return list.ToArray();
    }

    /// <summary>Adds the colliders containing the point to <paramref name="results"/> (nearest first) and returns how many.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Physics2DSystem.Current.OverlapPoint(point, layerMask, minDepth, maxDepth, results, out _);
    }

    // ---- circle ----

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Physics2DSystem.Current.OverlapCircle(center, radius, layerMask, minDepth, maxDepth, null, out var first);
        return first;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = new List<Collider2D>();
        Physics2DSystem.Current.OverlapCircle(center, radius, layerMask, minDepth, maxDepth, list, out _);
        return list.ToArray();
    }

    public static int OverlapCircleNonAlloc(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Physics2DSystem.Current.OverlapCircle(center, radius, layerMask, minDepth, maxDepth, results, out _);
    }

    // ---- box ----

    /// <summary>The nearest collider overlapping an unrotated box of the given full size, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Physics2DSystem.Current.OverlapBox(center, size, layerMask, minDepth, maxDepth, null, out var first);
        return first;
    }

    /// <summary>Adds the colliders overlapping the box to <paramref name="results"/> (nearest first) and returns how many.</summary>
    public static int OverlapBoxNonAlloc(Vector2 center, Vector2 size, List<Collider2D> results, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Physics2DSystem.Current.OverlapBox(center, size, layerMask, minDepth, maxDepth, results, out _);
    }

    // ---- ray ----

    /// <summary>The nearest hit along the ray, or a hit that converts to false.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Physics2DSystem.Current.Raycast(origin, direction, distance, layerMask, minDepth, maxDepth, null, out var hit);
        return hit;
    }

    /// <summary>Every collider along the ray, nearest first, once each.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = new List<RaycastHit2D>();
        Physics2DSystem.Current.Raycast(origin, direction, distance, layerMask, minDepth, maxDepth, list, out _);
        return list.ToArray();
    }

    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Physics2DSystem.Current.Raycast(origin, direction, distance, layerMask, minDepth, maxDepth, results, out _);
    }

    /// <summary>The nearest hit on the segment from start to end.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var d = end - start;
        float length = d.Length();
        if (length < 1e-6f) return default;
        return Raycast(start, d / length, length, layerMask, minDepth, maxDepth);
    }
}
