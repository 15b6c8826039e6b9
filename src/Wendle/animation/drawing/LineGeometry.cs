/*
 * Collects what caps and segments append until LineDrawingTool copies the counted part into a
 * mesh. Writers reserve room, write from the current count, then raise the count themselves.
 */
using System.Numerics;
using Engine;

namespace WendleDrawing;

/// <summary>Growable vertex, colour and index buffers with counts; reset keeps the storage.</summary>
public class LineGeometry
{
    public Color32[] Colors = Array.Empty<Color32>();
    public int ColorCount;
    public int[] Triangles = Array.Empty<int>();
    public int TriangleCount;
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public int VertexCount;

    public void AddColorCapacity(int n) => Grow(ref Colors, ColorCount, n);

    public void AddTriangleCapacity(int n) => Grow(ref Triangles, TriangleCount, n);

    public void AddVertexCapacity(int n) => Grow(ref Vertices, VertexCount, n);

    public void Reset() => ColorCount = TriangleCount = VertexCount = 0;

    static void Grow<T>(ref T[] array, int count, int n)
    {
        // Resizing makes a new array, so a reference taken before this call would miss later
        // writes.
        if (array.Length < count + n) Array.Resize(ref array, array.Length + n);
    }
}
