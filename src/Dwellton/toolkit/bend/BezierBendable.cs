using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>
/// Bends a prop along a spine of four control points ("P0"–"P3", in its own coordinates), with the mesh's height
/// and foot ("MeshHeight", "MeshOffset"), through a property block so the material stays shared.
/// </summary>
public class BezierBendable : ControlPointBendable
{
    static readonly int[] s_PointIds = { Shader.PropertyToId("P0"), Shader.PropertyToId("P1"), Shader.PropertyToId("P2"), Shader.PropertyToId("P3") };
    static readonly int s_MeshHeightId = Shader.PropertyToId("MeshHeight");
    static readonly int s_MeshOffsetId = Shader.PropertyToId("MeshOffset");

    [Serialized] bool m_SetHeightFromBounds = true;
    [Serialized] bool m_SetOffsetFromBounds = true;

    public BezierBendable() : base(4) { }

    public int[] ControlPointPropertyIds => s_PointIds;
    public int MeshHeightPropertyId => s_MeshHeightId;
    public int MeshOffsetPropertyId => s_MeshOffsetId;

    public Material? Material => Renderer?.SharedMaterial;

    private protected override Material? SetUpMaterial => Material;

    private protected override bool HasProperties(Material m)
        => m.HasProperty(s_MeshHeightId) && m.HasProperty(s_MeshOffsetId) && s_PointIds.All(m.HasProperty);

    private protected override string SetUpWarning
        => "BezierBendable not set up correctly; needs renderer and material with 'MeshHeight', 'P0'-'P3' properties, and 4 control point transforms";

    private protected override void WriteControlPoints(MaterialPropertyBlock block, Vector3[] local)
    {
        for (int i = 0; i < 4; i++) block.SetVector(s_PointIds[i], new Vector4(local[i], 0f));
    }

    public override void UpdateMeshBoundsValues()
    {
        if (!m_SetHeightFromBounds && !m_SetOffsetFromBounds) return;
        if (!TryGetMeshBounds(out var bounds, out var block)) return;
        if (m_SetHeightFromBounds) block.SetFloat(s_MeshHeightId, bounds.Size.Y);
        if (m_SetOffsetFromBounds) block.SetFloat(s_MeshOffsetId, Transform.Position.Y - Transform.TransformPoint(bounds.Min).Y);
    }

    /// <summary>What adding the component in an editor did: finds or makes "Control Point {i}" children and lays them up the bounds' centre line.</summary>
    public void Reset()
    {
        var points = new Transform?[4];
        ControlPoints = points;
        for (int i = 0; i < 4; i++)
        {
            var t = Transform.Find($"Control Point {i}");
            if (t == null)
            {
                var go = new SceneObject($"Control Point {i}");
                go.Transform.SetParent(Transform, false);
                go.Transform.LocalPosition = new Vector3(0f, i / 3f, 0f);
                t = go.Transform;
            }
            points[i] = t;
        }
        var mesh = Renderer?.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null) return;
        var b = mesh.Bounds;
        float[] heights = { 0f, 0.333f, 0.667f, 1f };
        for (int i = 0; i < 4; i++)
            points[i]!.Position = Renderer!.Transform.TransformPoint(new Vector3(b.Center.X, b.Min.Y + heights[i] * b.Size.Y, b.Center.Z));
    }
}
