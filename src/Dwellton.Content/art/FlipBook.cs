/*
 * Turns a drawing function into a finished mesh animation and offers two mesh edits that the art
 * uses before handing its meshes over. Build calls the art once for each frame and layer, replaces
 * a mesh by an earlier equal one through Share, and feeds the result to a running hash that
 * becomes the version. Size and anchor come from the bounds of all frames together, so the picture
 * keeps one frame of reference throughout.
 */
using System.Globalization;
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using WendleMesh;

namespace Dwellton.Content.Art;

/// <summary>
/// Makes a flip-book from "frame, layer → shape mesh": both arrays of the animation filled alike, one mesh shared by
/// every frame whose art is equal, and a version worked out from the content itself, so unchanged art keeps it.
/// </summary>
public static class FlipBook
{
    /// <summary>
    /// A flip-book of <paramref name="frames"/> frames of <paramref name="layers"/> layers. <paramref name="art"/> gives
    /// the mesh of one layer in one frame, or null where the layer shows nothing; <paramref name="sounds"/> the clips
    /// that start on a frame.
    /// </summary>
    public static MeshAnimation Build(string name, int frames, int layers, int framesPerSecond, int pixelsPerMeter,
        Func<int, int, Mesh?> art, Func<int, AudioClip?[]?>? sounds = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(layers);
        // Lives for one Build call, so meshes are shared within an animation and not between
        // animations.
        var shared = new Dictionary<ulong, List<Mesh>>();
        var hash = new XxHash64();
        var meshes = new Mesh?[frames, layers];
        for (int f = 0; f < frames; f++)
            for (int l = 0; l < layers; l++)
            {
                var mesh = art(f, l);
                if (mesh != null) mesh = Share(mesh, shared);
                meshes[f, l] = mesh;
                // Slots are hashed in order, frame by frame, so moving a mesh to another frame
                // changes the version too.
                Feed(hash, mesh);
            }

        var animation = new MeshAnimation { Name = name, FramesPerSecond = framesPerSecond, PixelsPerMeter = pixelsPerMeter };
        var bounds = Bounds(meshes);
        animation.ContentSize = new Vector2(bounds.Size.X, bounds.Size.Y);
        // The anchor is where the origin lies as a fraction of the size: bounds from -2 to 2 give
        // 2 / 4 = 0.5. Empty or flat bounds would divide by zero and get a zero anchor instead.
        animation.AnchorPoint = bounds.Size.X > 0f && bounds.Size.Y > 0f
            ? new Vector2(-bounds.Min.X / bounds.Size.X, -bounds.Min.Y / bounds.Size.Y) : Vector2.Zero;
        // Frames and Layers hold the same mesh objects under swapped indices, so
        // Frames[f].Meshes[l] is Layers[l].Meshes[f]. A frame without sounds gets an empty array,
        // not null.
        animation.Frames = Enumerable.Range(0, frames).Select(f => new MeshAnimationFrame
        {
            Meshes = Enumerable.Range(0, layers).Select(l => meshes[f, l]).ToArray(),
            AudioClips = sounds?.Invoke(f) ?? Array.Empty<AudioClip?>(),
        }).ToArray();
        animation.Layers = Enumerable.Range(0, layers).Select(l => new MeshAnimationLayer
        {
            Meshes = Enumerable.Range(0, frames).Select(f => meshes[f, l]).ToArray(),
        }).ToArray();
        // The invariant culture and the fixed 16 hex digits keep the text the same on every
        // machine.
        animation.Version = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3:x16}", name, layers, frames, hash.GetCurrentHashAsUInt64());
        return animation;
    }

    /// <summary>The mesh with its vertices moved: scaled about <paramref name="pivot"/>, then offset.</summary>
    public static Mesh Transformed(Mesh mesh, Vector2 pivot, Vector2 scale, Vector2 offset)
    {
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = new Vector2(vertices[i].X, vertices[i].Y);
            var q = pivot + (p - pivot) * scale + offset;
            vertices[i] = new Vector3(q, vertices[i].Z);
        }
        // Written back to the mesh passed in, which is also what is returned; callers that need
        // the old shape must keep a copy.
        mesh.SetVertices(vertices);
        return mesh;
    }

    /// <summary>The part of the mesh at or above <paramref name="y"/>: triangles are cut at the line, colours blended along the cut.</summary>
    public static Mesh ClippedBelow(Mesh mesh, float y)
    {
        var vertices = mesh.Vertices;
        var colors = mesh.Colors32;
        var triangles = mesh.Triangles;
        var outV = new List<Vector3>();
        var outC = new List<Color32>();
        var outT = new List<int>();
        // Cutting a triangle with one line leaves at most four corners.
        Span<Vector3> polyV = stackalloc Vector3[4];
        Span<Color32> polyC = stackalloc Color32[4];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int n = 0;
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                Vector3 pa = vertices[a], pb = vertices[b];
                Color32 ca = colors.Length > 0 ? colors[a] : new Color32(255, 255, 255, 255);
                Color32 cb = colors.Length > 0 ? colors[b] : new Color32(255, 255, 255, 255);
                // Walks the three edges, keeping each start corner that is on or above the line
                // and adding a point where an edge crosses it. Heights 1, 1 and -1 cut at 0 give
                // two corners and two crossings, n = 4.
                bool ina = pa.Y >= y, inb = pb.Y >= y;
                if (ina) { polyV[n] = pa; polyC[n] = ca; n++; }
                if (ina != inb)
                {
                    // The ends lie on different sides here, so their heights differ and the
                    // division is defined.
                    float u = (y - pa.Y) / (pb.Y - pa.Y);
                    polyV[n] = Vector3.Lerp(pa, pb, u);
                    polyC[n] = Color32.Lerp(ca, cb, u);
                    n++;
                }
            }
            // n is 0 for a triangle wholly below the line, otherwise 3 or 4.
            if (n < 3) continue;
            int start = outV.Count;
            for (int k = 0; k < n; k++)
            {
                outV.Add(polyV[k]);
                outC.Add(polyC[k]);
            }
            // A fan from the first corner: four corners give triangles 0-1-2 and 0-2-3, which
            // keeps the winding.
            for (int k = 1; k + 1 < n; k++)
            {
                outT.Add(start);
                outT.Add(start + k);
                outT.Add(start + k + 1);
            }
        }
        var result = new Mesh(mesh.Name);
        result.SetVertices(outV);
        result.SetColors(outC);
        result.SetTriangles(outT);
        return result;
    }

    static Mesh Share(Mesh mesh, Dictionary<ulong, List<Mesh>> shared)
    {
        var h = new XxHash64();
        Feed(h, mesh);
        ulong key = h.GetCurrentHashAsUInt64();
        if (!shared.TryGetValue(key, out var candidates)) shared[key] = candidates = new List<Mesh>();
        // The hash only narrows the search; equal keys are still compared in full. The first mesh
        // wins and keeps its name, so later frames may hold one named after an earlier frame.
        foreach (var c in candidates)
            if (SameArt(c, mesh)) return c;
        candidates.Add(mesh);
        return mesh;
    }

    /// <summary>
    /// Compares exact values, so the smallest rounding difference counts as other art. Names are
    /// ignored.
    /// </summary>
    static bool SameArt(Mesh a, Mesh b)
        => a.Vertices.AsSpan().SequenceEqual(b.Vertices) && a.Colors32.AsSpan().SequenceEqual(b.Colors32)
            && a.Triangles.AsSpan().SequenceEqual(b.Triangles) && a.Uv.AsSpan().SequenceEqual(b.Uv);

    static void Feed(XxHash64 hash, Mesh? mesh)
    {
        if (mesh == null)
        {
            // A single byte marks an empty slot; without it, a mesh followed by a gap would hash
            // like a gap followed by that mesh.
            hash.Append(stackalloc byte[] { 0 });
            return;
        }
        hash.Append(MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()));
        hash.Append(MemoryMarshal.AsBytes(mesh.Colors32.AsSpan()));
        hash.Append(MemoryMarshal.AsBytes(mesh.Triangles.AsSpan()));
    }

    static Bounds Bounds(Mesh?[,] meshes)
    {
        bool any = false;
        var b = new Bounds();
        foreach (var m in meshes)
        {
            if (m == null || m.VertexCount == 0) continue;
            // The first mesh replaces the default bounds instead of growing them, which would pull
            // the origin into the result. With nothing drawn, the default is returned.
            if (!any) b = m.Bounds;
            else b.Encapsulate(m.Bounds);
            any = true;
        }
        return b;
    }
}
