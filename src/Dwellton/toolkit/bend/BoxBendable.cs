using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>
/// Bends one renderer's mesh onto an outline of eight control points (NW, N, NE, E, SE, S, SW, W), packed in pairs
/// as "P01" … "P67" with the rest rectangle "MeshRect", through a property block so the material stays shared.
/// </summary>
public class BoxBendable : Behaviour
{
    internal static readonly int[] s_PairIds = { Shader.PropertyToId("P01"), Shader.PropertyToId("P23"), Shader.PropertyToId("P45"), Shader.PropertyToId("P67") };
    internal static readonly string[] s_Compass = { "NW", "N", "NE", "E", "SE", "S", "SW", "W" };
    static readonly int s_MeshRectId = Shader.PropertyToId("MeshRect");

    [Serialized] Transform?[] m_ControlPoints = new Transform?[8];
    [Serialized] bool m_SetSizeFromBounds = true;
    [Serialized] bool m_SetOffsetFromBounds = true;
    readonly Vector3[] m_ControlPointLocalPositions = new Vector3[8];
    MaterialPropertyBlock? m_MaterialPropertyBlock;
    Renderer? m_Renderer;
    Material? m_Material;

    public Transform?[] ControlPoints { get => m_ControlPoints; set => m_ControlPoints = value; }

    public bool AreControlPointsValid
    {
        get
        {
            if (m_ControlPoints.Length < 8) return false;
            for (int i = 0; i < 8; i++) if (!m_ControlPoints[i].Exists()) return false;
            return true;
        }
    }

    public Vector3[] ControlPointLocalPositions
    {
        get
        {
            for (int i = 0; i < 8; i++)
                m_ControlPointLocalPositions[i] = m_ControlPoints[i].Exists() ? Transform.InverseTransformPoint(m_ControlPoints[i]!.Position) : Vector3.Zero;
            return m_ControlPointLocalPositions;
        }
    }

    public int[] ControlPointPropertyIds => s_PairIds;
    public int MeshRectPropertyId => s_MeshRectId;

    public Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponentInChildren<Renderer>(true);

    public Material? Material => m_Material.Exists() ? m_Material : m_Material = Renderer?.SharedMaterial;

    public MaterialPropertyBlock? MaterialPropertyBlock
    {
        get
        {
            if (m_MaterialPropertyBlock != null) return m_MaterialPropertyBlock;
            var r = Renderer;
            if (r == null) return null;
            m_MaterialPropertyBlock = new MaterialPropertyBlock();
            r.GetPropertyBlock(m_MaterialPropertyBlock);
            return m_MaterialPropertyBlock;
        }
    }

    protected override void OnEnable()
    {
        m_Renderer = null;
        m_Material = null;
        var m = Material;
        if (m == null || !m.HasProperty(s_MeshRectId) || s_PairIds.Any(id => !m.HasProperty(id)))
        {
            Log.Warning("BoxBendable not set up correctly; needs renderer and material with 'MeshRect', 'P01', 'P23', 'P45', 'P67' properties, and 8 control point transforms", this);
            Enabled = false;
            return;
        }
        if (AreControlPointsValid) UpdateMeshBoundsValues();
    }

    protected override void OnDisable() => m_MaterialPropertyBlock?.Clear();

    protected override void OnUpdate() => ManualUpdate();

    public virtual void ManualUpdate()
    {
        if (!AreControlPointsValid) return;
        var block = MaterialPropertyBlock;
        if (block == null) return;
        var p = ControlPointLocalPositions;
        for (int k = 0; k < 4; k++) block.SetVector(s_PairIds[k], new Vector4(p[2 * k].X, p[2 * k].Y, p[2 * k + 1].X, p[2 * k + 1].Y));
        Renderer!.SetPropertyBlock(block);
    }

    public virtual void UpdateMeshBoundsValues()
    {
        if (!m_SetSizeFromBounds && !m_SetOffsetFromBounds) return;
        var mesh = Renderer?.GetComponent<MeshFilter>()?.SharedMesh;
        var block = MaterialPropertyBlock;
        if (mesh == null || block == null) return;
        var bounds = mesh.Bounds;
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
        m_ControlPoints = new Transform?[8];
        for (int i = 0; i < 8; i++) m_ControlPoints[i] = FindOrMake(Transform, $"Control Point {i}");
        var r = Renderer;
        if (r != null) LayOnBounds(m_ControlPoints!, r.Bounds);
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
