using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>
/// Bends one renderer's mesh onto an outline of eight control points (NW, N, NE, E, SE, S, SW, W), packed in pairs
/// as "P01" … "P67" with the rest rectangle "MeshRect", through a property block so the material stays shared.
/// </summary>
public class BoxBendable : ControlPointBendable
{
    internal static readonly int[] s_PairIds = { Shader.PropertyToId("P01"), Shader.PropertyToId("P23"), Shader.PropertyToId("P45"), Shader.PropertyToId("P67") };
    internal static readonly string[] s_Compass = { "NW", "N", "NE", "E", "SE", "S", "SW", "W" };
    static readonly int s_MeshRectId = Shader.PropertyToId("MeshRect");

    [Serialized] bool m_SetSizeFromBounds = true;
    [Serialized] bool m_SetOffsetFromBounds = true;
    Material? m_Material;

    public BoxBendable() : base(8) { }

    public int[] ControlPointPropertyIds => s_PairIds;
    public int MeshRectPropertyId => s_MeshRectId;

    public Material? Material => m_Material.Exists() ? m_Material : m_Material = Renderer?.SharedMaterial;

    private protected override Material? SetUpMaterial => Material;

    private protected override bool HasProperties(Material m) => m.HasProperty(s_MeshRectId) && s_PairIds.All(m.HasProperty);

    private protected override string SetUpWarning
        => "BoxBendable not set up correctly; needs renderer and material with 'MeshRect', 'P01', 'P23', 'P45', 'P67' properties, and 8 control point transforms";

    /// <summary>Looks the renderer and its material up again before the set-up check.</summary>
    protected override void OnEnable()
    {
        ForgetRenderer();
        m_Material = null;
        base.OnEnable();
    }

    private protected override void WriteControlPoints(MaterialPropertyBlock block, Vector3[] p)
    {
        for (int k = 0; k < 4; k++) block.SetVector(s_PairIds[k], new Vector4(p[2 * k].X, p[2 * k].Y, p[2 * k + 1].X, p[2 * k + 1].Y));
    }

    public override void UpdateMeshBoundsValues()
    {
        if (!m_SetSizeFromBounds && !m_SetOffsetFromBounds) return;
        if (!TryGetMeshBounds(out var bounds, out var block)) return;
        var rect = block.GetVector(s_MeshRectId);
        if (m_SetSizeFromBounds) rect = new Vector4(rect.X, rect.Y, bounds.Size.X, bounds.Size.Y);
        if (m_SetOffsetFromBounds)
        {
            var offset = Transform.Position - Transform.TransformPoint(bounds.Center);
            rect = new Vector4(offset.X, offset.Y, rect.Z, rect.W);
        }
        block.SetVector(s_MeshRectId, rect);
    }

    /// <summary>What adding the component in an editor did: finds or makes "Control Point {i}" children and lays them on the bounds.</summary>
    public void Reset()
    {
        var points = new Transform?[8];
        ControlPoints = points;
        for (int i = 0; i < 8; i++) points[i] = FindOrMake(Transform, $"Control Point {i}");
        var r = Renderer;
        if (r != null) LayOnBounds(points, r.Bounds);
    }

    internal static Transform FindOrMake(Transform parent, string name)
    {
        var t = parent.Find(name);
        if (t != null) return t;
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    internal static void LayOnBounds(Transform?[] points, Bounds b)
    {
        Vector3 min = b.Min, max = b.Max, c = b.Center;
        Vector3[] at =
        {
            new(min.X, max.Y, c.Z), new(c.X, max.Y, c.Z), new(max.X, max.Y, c.Z), new(max.X, c.Y, c.Z),
            new(max.X, min.Y, c.Z), new(c.X, min.Y, c.Z), new(min.X, min.Y, c.Z), new(min.X, c.Y, c.Z),
        };
        for (int i = 0; i < 8; i++) if (points[i].Exists()) points[i]!.Position = at[i];
    }
}
