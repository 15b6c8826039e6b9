using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// A ribbon component as <see cref="BezierRibbon"/>'s mesh builder drives it: the steps the component defines and
/// the mesh arrays it keeps.
/// </summary>
public interface IBezierRibbon
{
    bool IsCurveInputValid { get; }
    int VertexCount { get; }
    Mesh? Mesh { get; set; }
    Vector3[]? MeshVertices { get; set; }
    Color32[]? MeshColours { get; set; }

    void UpdateCurveData();
    int[] BuildTriangles();
    void UpdateMeshVertices();
    void UpdateMeshColours();
    void UpdateMesh();
    void RebuildMesh();
    void ManualUpdate();
}
