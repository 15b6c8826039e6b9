/*
 * Builds a disc as a ring of wedges appended to a LineGeometry, each with its own 5 vertices, 5
 * colours and 9 indices. Reset sets the rim width and clears the point, so Point must be set after
 * it and before Apply.
 */
using System.Numerics;
using Engine;

namespace WendleDrawing;

/// <summary>A round cap at a stroke point: a disc of its half-width with a feathered rim.</summary>
public struct LineCap
{
    public const int Slices = 30;
    /// <summary>
    /// A step is about 12.41 degrees, so slices 1 to 29 close the circle; slice 0 runs from -12.41
    /// to 0 degrees, the same wedge as slice 29.
    /// </summary>
    public const float StepDegrees = 360f / 29f;

    public float Overdraw;
    public LinePoint Point;

    public void Reset(float overdraw)
    {
        Overdraw = overdraw;
        Point = default;
    }

    public readonly void Apply(LineGeometry geometry)
    {
        // Room for all slices is reserved before any write, because growing replaces the arrays.
        geometry.AddColorCapacity(Slices * 5);
        geometry.AddTriangleCapacity(Slices * 9);
        geometry.AddVertexCapacity(Slices * 5);
        var c = Point.Position;
        float w = Point.Weight, o = Overdraw;
        Color32 solid = Point.Color, clear = Point.Transparent;
        const float Step = StepDegrees * MathF.PI / 180f;
        for (int i = 0; i < Slices; i++)
        {
            var dA = new Vector2(MathF.Cos((i - 1) * Step), MathF.Sin((i - 1) * Step));
            var dB = new Vector2(MathF.Cos(i * Step), MathF.Sin(i * Step));
            int v = geometry.VertexCount;
            geometry.Vertices[v] = new Vector3(c, 0f);
            geometry.Vertices[v + 1] = new Vector3(c + dA * w, 0f);
            geometry.Vertices[v + 2] = new Vector3(c + dB * w, 0f);
            geometry.Vertices[v + 3] = new Vector3(c + dA * (w + o), 0f);
            geometry.Vertices[v + 4] = new Vector3(c + dB * (w + o), 0f);
            int k = geometry.ColorCount;
            geometry.Colors[k] = solid;
            geometry.Colors[k + 1] = solid;
            geometry.Colors[k + 2] = solid;
            // The outer vertices have alpha 0, so the colour fades out across the overdraw width.
            geometry.Colors[k + 3] = clear;
            geometry.Colors[k + 4] = clear;
            int t = geometry.TriangleCount;
            var tris = geometry.Triangles;
            // The first triangle is the solid wedge; the other two fill the rim between inner and
            // outer edge.
            tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
            tris[t + 3] = v + 3; tris[t + 4] = v + 4; tris[t + 5] = v + 1;
            tris[t + 6] = v + 1; tris[t + 7] = v + 4; tris[t + 8] = v + 2;
            geometry.VertexCount += 5;
            geometry.ColorCount += 5;
            geometry.TriangleCount += 9;
        }
    }
}
