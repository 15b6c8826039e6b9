using System.Numerics;
using Engine;
using WendleMesh;

namespace WendlePlayset.Utils;

/// <summary>Bounds of whole flip-book animations: every mesh of every frame, not just the one showing.</summary>
public static partial class UtilityExtensions
{
    /// <summary>A box from the animator's scene position over the bounds corners of every frame's meshes.</summary>
    public static Bounds CalcFullBounds(this MeshAnimator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var t = animator.Transform;
        var result = new Bounds(t.Position, Vector3.Zero);
        var frames = animator.Animation?.Frames;
        if (frames == null) return result;
        foreach (var frame in frames)
        {
            var meshes = frame?.Meshes;
            if (meshes == null) continue;
            foreach (var mesh in meshes)
            {
                if (mesh == null) continue;
                var local = mesh.Bounds;
                Vector3 lo = local.Min, hi = local.Max;
                float z = local.Center.Z;
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                Grow(t.TransformPoint(new Vector3(lo.X, lo.Y, z)), ref min, ref max);
                Grow(t.TransformPoint(new Vector3(hi.X, hi.Y, z)), ref min, ref max);
                Grow(t.TransformPoint(new Vector3(lo.X, hi.Y, z)), ref min, ref max);
                Grow(t.TransformPoint(new Vector3(hi.X, lo.Y, z)), ref min, ref max);
                result.Encapsulate(FromMinMax(min, max));
            }
        }
        return result;
    }

    /// <summary>A box from the multiplexer's scene position over the full bounds of each of its animators.</summary>
    public static Bounds CalcFullBounds(this MeshAnimatorMultiplexer mux)
    {
        ArgumentNullException.ThrowIfNull(mux);
        var result = new Bounds(mux.Transform.Position, Vector3.Zero);
        foreach (var animator in mux.Animators)
            if (animator.Exists()) result.Encapsulate(animator.CalcFullBounds());
        return result;
    }

    static void Grow(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }
}
