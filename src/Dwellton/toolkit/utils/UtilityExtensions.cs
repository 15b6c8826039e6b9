using System.Numerics;
using Engine;
using Kit = WendlePlayset.Utils.UtilityExtensions;

namespace Dwellton.Utils;

/// <summary>
/// Free functions on engine values: 2D box tests where z never decides, clipping, rotation about a pivot,
/// renderer and mesh bounds, flush parenting and layers. The playset kit holds the one implementation.
/// </summary>
public static partial class UtilityExtensions
{
    [Flags]
    public enum OutCode
    {
        Inside = 0,
        Left = 1,
        Right = 2,
        Bottom = 4,
        Top = 8,
    }

    public static bool Intersects2D(this Bounds bounds, Bounds otherBounds) => Kit.Intersects2D(bounds, otherBounds);

    public static bool Contains2D(this Bounds bounds, Vector2 position) => Kit.Contains2D(bounds, position);

    public static bool Contains2D(this Bounds bounds, Vector3 position) => Kit.Contains2D(bounds, position);

    public static bool Contains2D(this Bounds bounds, Bounds otherBounds) => Kit.Contains2D(bounds, otherBounds);

    public static Bounds FlattenBounds(this Bounds bounds, float z) => Kit.FlattenBounds(bounds, z);

    public static float SqrDistance2D(this Bounds bounds, Vector2 position) => Kit.SqrDistance2D(bounds, position);

    public static float SqrDistance2D(this Bounds bounds, Vector3 position) => Kit.SqrDistance2D(bounds, position);

    public static Bounds BoundsAtZ(this Camera camera, float zPos) => Kit.BoundsAtZ(camera, zPos);

    public static OutCode ComputeOutCode(Vector2 point, Bounds bounds) => (OutCode)Kit.ComputeOutCode(point, bounds);

    public static Vector2 CalculateIntersection(this Bounds bounds, Vector2 p0, Vector2 p1, OutCode clipTo)
        => Kit.CalculateIntersection(bounds, p0, p1, (Kit.OutCode)clipTo);

    public static bool ClipSegment(this Bounds bounds, ref Vector2 p0, ref Vector2 p1) => Kit.ClipSegment(bounds, ref p0, ref p1);

    public static bool ClipLine2D(this Bounds bounds, ref Vector3 p0, ref Vector3 p1) => Kit.ClipLine2D(bounds, ref p0, ref p1);

    public static bool HasFlag(OutCode flags, OutCode flag) => (flags & flag) != 0;

    public static Vector3 RotateAround(this Vector3 point, Vector3 pivot, Quaternion angle) => Kit.RotateAround(point, pivot, angle);

    public static Vector3 RotateAroundZ(this Vector3 point, Vector3 pivot, float degrees) => Kit.RotateAroundZ(point, pivot, degrees);

    public static Vector2 RotateAroundZ(this Vector2 point, Vector2 pivot, float degrees) => Kit.RotateAroundZ(point, pivot, degrees);

    public static Bounds CalculateRendererBounds<T>(this SceneObject go) where T : Renderer => Kit.CalculateRendererBounds<T>(go);

    public static Bounds CalculateRendererBounds<T>(this SceneObject go, List<T> scratch) where T : Renderer => Kit.CalculateRendererBounds(go, scratch);

    public static bool IsVisible<T>(this SceneObject go) where T : Renderer => Kit.IsVisible<T>(go);

    public static Bounds CalcLocalMeshBounds2D(this MeshFilter mf, Transform? relativeTo = null) => Kit.CalcLocalMeshBounds2D(mf, relativeTo);

    public static Bounds CalculateLocalMeshBounds2D(this SceneObject go, Transform? relativeTo = null) => Kit.CalculateLocalMeshBounds2D(go, relativeTo);

    public static float Area(this Mesh? mesh) => Kit.Area(mesh);

    public static float Area(this Mesh? mesh, Transform? transform) => Kit.Area(mesh, transform);

    public static float Area(this MeshFilter mf) => Kit.Area(mf);

    public static float TriangleArea(Vector3 a, Vector3 b, Vector3 c) => Kit.TriangleArea(a, b, c);

    /// <summary>Parents <paramref name="t"/> flush under <paramref name="parent"/>: zero position, unit scale, no rotation.</summary>
    public static Transform AffixTo(this Transform t, Transform? parent) => Kit.AffixTo(t, parent);

    public static void SetLayer(this SceneObject target, int layerId, bool recursive = true) => Kit.SetLayer(target, layerId, recursive);

    /// <summary>A mesh renderer and filter for the object, the filter given the engine's quad when it has no mesh.</summary>
    public static MeshRenderer AddDefaultRenderer(this SceneObject target) => Kit.AddDefaultRenderer(target, PrimitiveType.Quad);

    /// <summary>The engine draws no shadows, probes or motion vectors, so a renderer is already as this would leave it.</summary>
    public static void SetDefaults(this Renderer rend) => Kit.SetDefaults(rend);

    /// <summary>Fits the target's mesh renderers over the source's: size in x and y, turn about z, then centre.</summary>
    public static void MatchBounds(this Transform target, Transform? source) => Kit.MatchBounds(target, source);

    public static bool EqualTo(this Color32 a, Color32 b) => Kit.EqualTo(a, b);
}
