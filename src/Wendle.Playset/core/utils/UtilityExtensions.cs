/*
 * Measures and clips boxes, segments, meshes and renderers, and makes small edits to scene
 * objects. Clipping runs from ClipLine2D into ClipSegment, which alternates ComputeOutCode and
 * CalculateIntersection until both ends are inside or share an outside side. The bounds methods
 * start from an inverted pair of infinities and widen it per renderer or mesh corner; where
 * nothing may have been found, Finite fills in a fallback before FromMinMax builds the box.
 * MatchBounds builds on those renderer bounds and depends on the order in which it turns, scales
 * and measures.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Utils;

/// <summary>
/// Free functions on engine values: 2D box tests where z never decides, clipping, rotation about a pivot,
/// renderer and mesh bounds, flush parenting, layers and child order. They keep no state.
/// </summary>
public static partial class UtilityExtensions
{
    /// <summary>
    /// One bit per side, so a corner region is a sum: left of and above the box is 1 + 8 = 9. A
    /// non-zero AND of two codes means both points lie beyond the same side, which ClipSegment uses
    /// to reject.
    /// </summary>
    [Flags]
    public enum OutCode
    {
        Inside = 0,
        Left = 1,
        Right = 2,
        Bottom = 4,
        Top = 8,
    }

    // ---- boxes and 2D tests ----

    public static bool Intersects2D(this Bounds bounds, Bounds otherBounds)
    {
        // Moving the other box to this one's centre depth makes the z comparisons below pass
        // whatever the two depths were. The comparisons are inclusive, so boxes that only touch at
        // an edge intersect.
        var c = otherBounds.Center;
        otherBounds.Center = new Vector3(c.X, c.Y, bounds.Center.Z);
        Vector3 aMin = bounds.Min, aMax = bounds.Max, bMin = otherBounds.Min, bMax = otherBounds.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    public static bool Contains2D(this Bounds bounds, Vector2 position)
    {
        Vector3 min = bounds.Min, max = bounds.Max;
        return position.X >= min.X && position.X <= max.X && position.Y >= min.Y && position.Y <= max.Y;
    }

    public static bool Contains2D(this Bounds bounds, Vector3 position) => bounds.Contains2D(new Vector2(position.X, position.Y));

    public static bool Contains2D(this Bounds bounds, Bounds otherBounds)
    {
        // Both boxes are axis-aligned, so having the four x/y corners inside puts the whole
        // rectangle inside; shared edges count as contained.
        Vector3 min = otherBounds.Min, max = otherBounds.Max;
        return bounds.Contains2D(new Vector2(min.X, min.Y)) && bounds.Contains2D(new Vector2(max.X, max.Y))
            && bounds.Contains2D(new Vector2(min.X, max.Y)) && bounds.Contains2D(new Vector2(max.X, min.Y));
    }

    public static Bounds FlattenBounds(this Bounds bounds, float z)
    {
        var c = bounds.Center;
        var s = bounds.Size;
        return new Bounds(new Vector3(c.X, c.Y, z), new Vector3(s.X, s.Y, 0f));
    }

    /// <summary>
    /// Box and point are both put at z = 0, so depth adds nothing to the distance.
    /// </summary>
    public static float SqrDistance2D(this Bounds bounds, Vector2 position) => bounds.FlattenBounds(0f).SqrDistance(new Vector3(position, 0f));

    public static float SqrDistance2D(this Bounds bounds, Vector3 position) => bounds.SqrDistance2D(new Vector2(position.X, position.Y));

    public static Bounds BoundsAtZ(this Camera camera, float zPos)
    {
        // The depth is taken along world z, so the result holds for a camera looking straight down
        // +z: at z = -10, a plane at 0 is 10 ahead. Min and Max then order the two viewport
        // corners, whichever comes out larger.
        float distance = zPos - camera.Transform.Position.Z;
        var a = camera.ViewportToWorldPoint(new Vector3(0f, 0f, distance));
        var b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, distance));
        var bounds = new Bounds();
        bounds.SetMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        return bounds;
    }

    // ---- clipping (Cohen–Sutherland in x and y) ----

    public static OutCode ComputeOutCode(Vector2 point, Bounds bounds)
    {
        // The comparisons are strict, so a point on an edge is inside. ClipSegment relies on that:
        // a point just moved onto an edge must lose that side's bit or the loop would not advance.
        Vector3 min = bounds.Min, max = bounds.Max;
        var code = OutCode.Inside;
        if (point.X < min.X) code |= OutCode.Left;
        else if (point.X > max.X) code |= OutCode.Right;
        if (point.Y < min.Y) code |= OutCode.Bottom;
        else if (point.Y > max.Y) code |= OutCode.Top;
        return code;
    }

    /// <summary>
    /// Cuts at one side only, in the order top, bottom, right, left, so a corner code may need a
    /// second call. The two points must differ along the axis being cut, since that difference is
    /// the divisor; ClipSegment's rejection test sees to it. A code of Inside throws.
    /// </summary>
    public static Vector2 CalculateIntersection(this Bounds bounds, Vector2 p0, Vector2 p1, OutCode clipTo)
    {
        Vector3 min = bounds.Min, max = bounds.Max;
        if (HasFlag(clipTo, OutCode.Top)) return AtY(max.Y);
        if (HasFlag(clipTo, OutCode.Bottom)) return AtY(min.Y);
        if (HasFlag(clipTo, OutCode.Right)) return AtX(max.X);
        if (HasFlag(clipTo, OutCode.Left)) return AtX(min.X);
        throw new ArgumentOutOfRangeException("clipTo = " + clipTo);

        // The edge value is returned unchanged rather than computed, which clears that side's bit
        // exactly. From (0, 0) to (10, 20) with the top at 10, x is 10 / 20 * 10 = 5, giving (5,
        // 10).
        Vector2 AtY(float y) => new(p0.X + (p1.X - p0.X) / (p1.Y - p0.Y) * (y - p0.Y), y);
        Vector2 AtX(float x) => new(x, p0.Y + (p1.Y - p0.Y) / (p1.X - p0.X) * (x - p0.X));
    }

    /// <summary>
    /// The ends are moved in place as the loop runs, so they may have changed even when the result
    /// is false. In a box from 0 to 10, the segment (-5, 8) to (5, 18) starts as Left and Top;
    /// cutting the first end at x = 0 gives (0, 13), now Top as well, and the segment is rejected.
    /// </summary>
    public static bool ClipSegment(this Bounds bounds, ref Vector2 p0, ref Vector2 p1)
    {
        var c0 = ComputeOutCode(p0, bounds);
        var c1 = ComputeOutCode(p1, bounds);
        while (c0 != OutCode.Inside || c1 != OutCode.Inside)
        {
            if ((c0 & c1) != 0) return false;
            if (c0 != OutCode.Inside)
            {
                p0 = bounds.CalculateIntersection(p0, p1, c0);
                c0 = ComputeOutCode(p0, bounds);
            }
            else
            {
                p1 = bounds.CalculateIntersection(p0, p1, c1);
                c1 = ComputeOutCode(p1, bounds);
            }
        }
        return true;
    }

    public static bool ClipLine2D(this Bounds bounds, ref Vector3 p0, ref Vector3 p1)
    {
        // Working on copies leaves the caller's points untouched when the segment misses the box.
        // Each end keeps its own z, even when its x and y are moved.
        var a = new Vector2(p0.X, p0.Y);
        var b = new Vector2(p1.X, p1.Y);
        if (!bounds.ClipSegment(ref a, ref b)) return false;
        p0 = new Vector3(a, p0.Z);
        p1 = new Vector3(b, p1.Z);
        return true;
    }

    /// <summary>
    /// True when any bit is shared, and false for Inside, which has no bits; Enum.HasFlag would
    /// answer true for a zero flag.
    /// </summary>
    public static bool HasFlag(OutCode flags, OutCode flag) => (flags & flag) != 0;

    // ---- rotation ----

    public static Vector3 RotateAround(this Vector3 point, Vector3 pivot, Quaternion angle) => pivot + Vector3.Transform(point - pivot, angle);

    /// <summary>
    /// A positive angle turns +x towards +y, so (1, 0) about the origin by 90 degrees becomes (0,
    /// 1).
    /// </summary>
    public static Vector3 RotateAroundZ(this Vector3 point, Vector3 pivot, float degrees)
        => point.RotateAround(pivot, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)));

    public static Vector2 RotateAroundZ(this Vector2 point, Vector2 pivot, float degrees)
    {
        var r = new Vector3(point, 0f).RotateAroundZ(new Vector3(pivot, 0f), degrees);
        return new Vector2(r.X, r.Y);
    }

    // ---- renderer and mesh bounds ----

    public static Bounds CalculateRendererBounds<T>(this SceneObject go) where T : Engine.Renderer
        => CalculateRendererBounds(go, new List<T>());

    /// <summary>The same, filling <paramref name="scratch"/> with the renderers, for callers that ask every frame.</summary>
    public static Bounds CalculateRendererBounds<T>(this SceneObject go, List<T> scratch) where T : Engine.Renderer
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        go.GetComponentsInChildren(false, scratch);
        foreach (var r in scratch)
        {
            var box = r.Bounds;
            // A renderer with an empty box counts as a point at its own position, whatever centre
            // that box reported.
            if (box.Size == Vector3.Zero) box.Center = r.Transform.Position;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        // Without renderers the infinities are still in place, and the result is a zero-size box
        // at the object's position.
        var at = go.Transform.Position;
        return FromMinMax(Finite(min, float.PositiveInfinity, at), Finite(max, float.NegativeInfinity, at));
    }

    public static bool IsVisible<T>(this SceneObject go) where T : Engine.Renderer
    {
        foreach (var r in go.GetComponentsInChildren<T>())
            if (r.IsVisible) return true;
        return false;
    }

    public static Bounds CalcLocalMeshBounds2D(this MeshFilter mf, Transform? relativeTo = null)
    {
        relativeTo ??= mf.Transform;
        var mesh = mf.SharedMesh;
        // A filter without a mesh gives a zero-size box at its own position, which is the origin
        // when measured in its own space.
        if (mesh == null) return new Bounds(relativeTo.InverseTransformPoint(mf.Transform.Position), Vector3.Zero);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // Widen feeds in four corners, so no infinity can be left and Finite is not needed here.
        Widen(mf, mesh, relativeTo, ref min, ref max);
        return FromMinMax(min, max);
    }

    public static Bounds CalculateLocalMeshBounds2D(this SceneObject go, Transform? relativeTo = null)
    {
        relativeTo ??= go.Transform;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var mf in go.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = mf.SharedMesh;
            if (mesh != null) Widen(mf, mesh, relativeTo, ref min, ref max);
            else
            {
                // A filter without a mesh still widens the box by its position, unlike one that is
                // skipped.
                var p = relativeTo.InverseTransformPoint(mf.Transform.Position);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var at = relativeTo.InverseTransformPoint(go.Transform.Position);
        return FromMinMax(Finite(min, float.PositiveInfinity, at), Finite(max, float.NegativeInfinity, at));
    }

    /// <summary>
    /// Takes the mesh box's x/y rectangle at its middle depth, so thickness is ignored, and carries
    /// it through world space into relativeTo. All four corners are needed once there is rotation:
    /// for a unit square turned 45 degrees, one diagonal pair lands at x = 0 and only the other
    /// pair shows the width of about 1.41.
    /// </summary>
    static void Widen(MeshFilter mf, Mesh mesh, Transform relativeTo, ref Vector3 min, ref Vector3 max)
    {
        var local = mesh.Bounds;
        Vector3 lo = local.Min, hi = local.Max;
        float z = local.Center.Z;
        Span<Vector3> corners = stackalloc Vector3[4]
        {
            new(lo.X, lo.Y, z), new(hi.X, hi.Y, z), new(lo.X, hi.Y, z), new(hi.X, lo.Y, z),
        };
        foreach (var c in corners)
        {
            var p = relativeTo.InverseTransformPoint(mf.Transform.TransformPoint(c));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>
    /// Swaps in the fallback for each component that still holds its starting infinity, so exact
    /// comparison is enough.
    /// </summary>
    static Vector3 Finite(Vector3 v, float unset, Vector3 fallback) => new(
        v.X == unset ? fallback.X : v.X,
        v.Y == unset ? fallback.Y : v.Y,
        v.Z == unset ? fallback.Z : v.Z);

    static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public static float Area(this Mesh? mesh)
    {
        if (mesh == null) return 0f;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float area = 0f;
        // Indices are read in threes, and an incomplete group at the end is ignored. The area is
        // in the mesh's own units, before any scale.
        for (int i = 0; i + 2 < t.Length; i += 3) area += TriangleArea(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
        return area;
    }

    public static float Area(this Mesh? mesh, Transform? transform)
    {
        if (mesh == null || transform == null) return 0f;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float area = 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
            area += TriangleArea(transform.TransformPoint(v[t[i]]), transform.TransformPoint(v[t[i + 1]]), transform.TransformPoint(v[t[i + 2]]));
        return area;
    }

    public static float Area(this MeshFilter mf) => mf.SharedMesh.Area(mf.Transform);

    /// <summary>
    /// The cross product's length is the area of the parallelogram, hence the half: sides of 3 and
    /// 4 at a right angle give 12 * 0.5 = 6. Winding does not matter.
    /// </summary>
    public static float TriangleArea(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).Length() * 0.5f;

    // ---- objects ----

    /// <summary>Parents <paramref name="t"/> flush under <paramref name="parent"/>: zero position, unit scale, no rotation.</summary>
    public static Transform AffixTo(this Transform t, Transform? parent)
    {
        t.SetParent(parent, true);
        // Without a parent, local values are scene values, and resetting them would throw the
        // object to the scene origin.
        if (t.Parent != null)
        {
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One;
            t.LocalRotation = Quaternion.Identity;
        }
        return t;
    }

    public static void SetLayer(this SceneObject target, int layerId, bool recursive = true)
    {
        target.Layer = layerId;
        if (!recursive) return;
        var t = target.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetLayer(layerId, true);
    }

    /// <summary>A mesh filter and renderer for the object; a filter without a mesh gets the built-in shape's.</summary>
    public static MeshRenderer AddDefaultRenderer(this SceneObject target, PrimitiveType primitive)
    {
        // Existing components and an existing mesh are kept, so only what is missing gets added.
        var filter = target.GetComponent<MeshFilter>() ?? target.AddComponent<MeshFilter>();
        var renderer = target.GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            renderer = target.AddComponent<MeshRenderer>();
            renderer.SetDefaults();
        }
        // The shared built-in mesh: no throw-away object is needed to get at it.
        if (filter.SharedMesh == null) filter.SharedMesh = Primitives.Get(primitive);
        return renderer;
    }

    /// <summary>The direct children in name order (ordinal, so the same on every machine), ties kept as they were.</summary>
    public static void SortChildren(this Transform t)
    {
        int n = t.ChildCount;
        if (n < 2) return;
        var children = new Transform[n];
        for (int i = 0; i < n; i++) children[i] = t.GetChild(i);
        // Ordinal order compares character codes, so "Item10" comes before "Item2". OrderBy is
        // stable, which keeps equal names in their current order.
        var sorted = children.OrderBy(c => c.SceneObject.Name, StringComparer.Ordinal).ToArray();
        // Indices are filled from 0 upwards: each child moves forward or stays, so those already
        // placed are not shifted again.
        for (int i = 0; i < sorted.Length; i++) sorted[i].SetSiblingIndex(i);
    }

    /// <summary>The engine draws no shadows, probes or motion vectors, so a renderer is already as this would leave it.</summary>
    public static void SetDefaults(this Engine.Renderer rend) => ArgumentNullException.ThrowIfNull(rend);

    /// <summary>Fits the target's mesh renderers over the source's: size in x and y, turn about z, then centre.</summary>
    public static void MatchBounds(this Transform target, Transform? source)
    {
        if (source == null) return;
        var sourceRotation = source.Rotation;
        // World boxes are axis-aligned, so a turned source would report the wrong size: 2 by 1
        // turned 90 degrees reads as 1 by 2. It is straightened only for the measurement and then
        // restored.
        source.Rotation = Quaternion.Identity;
        var sourceBounds = source.SceneObject.CalculateRendererBounds<MeshRenderer>();
        source.Rotation = sourceRotation;

        // The target is measured unscaled and unturned so that the size ratio can be used directly
        // as its scale: 6 wide over 2 wide gives 3. A zero size keeps scale 1 instead of dividing
        // by zero.
        target.LocalScale = Vector3.One;
        target.Rotation = Quaternion.Identity;
        var targetBounds = target.SceneObject.CalculateRendererBounds<MeshRenderer>();
        var ts = targetBounds.Size;
        var ss = sourceBounds.Size;
        target.LocalScale = new Vector3(ts.X == 0f ? 1f : ss.X / ts.X, ts.Y == 0f ? 1f : ss.Y / ts.Y, 1f);

        // Both are measured again because scaling can shift the target's centre, and the source's
        // centre is now wanted in its real rotation.
        targetBounds = target.SceneObject.CalculateRendererBounds<MeshRenderer>();
        sourceBounds = source.SceneObject.CalculateRendererBounds<MeshRenderer>();
        // Turning about the measured centre leaves that point in place, so the move below can
        // still use it.
        target.RotateAround(targetBounds.Center, Vector3.UnitZ, VectorMath.ToEuler(sourceRotation).Z);
        target.Position += sourceBounds.Center - targetBounds.Center;
    }

    public static bool EqualTo(this Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
