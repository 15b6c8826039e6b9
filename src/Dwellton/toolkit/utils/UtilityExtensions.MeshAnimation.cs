using System.Numerics;
using Engine;
using WendleMesh;

namespace Dwellton.Utils;

/// <summary>Bounds of whole flip-book animations: every mesh of every frame, not just the one showing.</summary>
public static partial class UtilityExtensions
{
    /// <summary>A box from the animator's scene position over every frame's meshes, their z range always reaching 1.</summary>
    public static Bounds CalcFullBounds(this MeshAnimator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var t = animator.Transform;
        var result = new Bounds(t.Position, Vector3.Zero);
        var frames = animator.Animation?.Frames;
        if (frames == null) return result;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var frame in frames)
        {
            var meshes = frame?.Meshes;
            if (meshes == null) continue;
            foreach (var mesh in meshes)
            {
                if (mesh == null) continue;
                var local = mesh.Bounds;
                Vector3 lo = local.Min, hi = local.Max;
                var min = new Vector3(float.PositiveInfinity, float.PositiveInfinity, 1f);
                var max = new Vector3(float.NegativeInfinity, float.NegativeInfinity, 1f);
                corners[0] = lo;
                corners[1] = hi;
                corners[2] = new Vector3(lo.X, hi.Y, 0f);
                corners[3] = new Vector3(hi.X, lo.Y, 0f);
                foreach (var c in corners)
                {
                    var p = t.TransformPoint(c);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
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

    static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }
}
