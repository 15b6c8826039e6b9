using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>
/// Bends a prop along a spine of four control points ("P0"–"P3", in its own coordinates), with the mesh's height
/// and foot ("MeshHeight", "MeshOffset"), through a property block so the material stays shared.
/// </summary>
public class BezierBendable : Behaviour
{
    static readonly int[] s_PointIds = { Shader.PropertyToId("P0"), Shader.PropertyToId("P1"), Shader.PropertyToId("P2"), Shader.PropertyToId("P3") };
    static readonly int s_MeshHeightId = Shader.PropertyToId("MeshHeight");
    static readonly int s_MeshOffsetId = Shader.PropertyToId("MeshOffset");

    [Serialized] Transform?[] m_ControlPoints = new Transform?[4];
    [Serialized] bool m_SetHeightFromBounds = true;
    [Serialized] bool m_SetOffsetFromBounds = true;
    readonly Vector3[] m_ControlPointLocalPositions = new Vector3[4];
    MaterialPropertyBlock? m_MaterialPropertyBlock;
    Renderer? m_Renderer;

    public Transform?[] ControlPoints { get => m_ControlPoints; set => m_ControlPoints = value; }

    public bool AreControlPointsValid => m_ControlPoints.Length >= 4 && m_ControlPoints[0].Exists() && m_ControlPoints[1].Exists()
        && m_ControlPoints[2].Exists() && m_ControlPoints[3].Exists();

    /// <summary>Each point's scene position in this object's coordinates, recomputed on every read into a kept array.</summary>
    public Vector3[] ControlPointLocalPositions
    {
        get
        {
            for (int i = 0; i < 4; i++)
                m_ControlPointLocalPositions[i] = m_ControlPoints[i].Exists() ? Transform.InverseTransformPoint(m_ControlPoints[i]!.Position) : Vector3.Zero;
            return m_ControlPointLocalPositions;
        }
    }

    public int[] ControlPointPropertyIds => s_PointIds;
    public int MeshHeightPropertyId => s_MeshHeightId;
    public int MeshOffsetPropertyId => s_MeshOffsetId;

    public Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponentInChildren<Renderer>(true);

    public Material? Material => Renderer?.SharedMaterial;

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
        var m = Material;
        if (m == null || !m.HasProperty(s_MeshHeightId) || !m.HasProperty(s_MeshOffsetId) || s_PointIds.Any(id => !m.HasProperty(id)))
        {
            Log.Warning("BezierBendable not set up correctly; needs renderer and material with 'MeshHeight', 'P0'-'P3' properties, and 4 control point transforms", this);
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
        var local = ControlPointLocalPositions;
        for (int i = 0; i < 4; i++) block.SetVector(s_PointIds[i], new Vector4(local[i], 0f));
        Renderer!.SetPropertyBlock(block);
    }

    public virtual void UpdateMeshBoundsValues()
    {
        if (!m_SetHeightFromBounds && !m_SetOffsetFromBounds) return;
        var mesh = Renderer?.GetComponent<MeshFilter>()?.SharedMesh;
        var block = MaterialPropertyBlock;
        if (mesh == null || block == null) return;
        var bounds = mesh.Bounds;
        if (m_SetHeightFromBounds) block.SetFloat(s_MeshHeightId, bounds.Size.Y);
        if (m_SetOffsetFromBounds) block.SetFloat(s_MeshOffsetId, Transform.Position.Y - Transform.TransformPoint(bounds.Min).Y);
    }

    /// <summary>What adding the component in an editor did: finds or makes "Control Point {i}" children and lays them up the bounds' centre line.</summary>
    public void Reset()
    {
        m_ControlPoints = new Transform?[4];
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
            m_ControlPoints[i] = t;
        }
        var mesh = Renderer?.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null) return;
        var b = mesh.Bounds;
        float[] heights = { 0f, 0.333f, 0.667f, 1f };
        for (int i = 0; i < 4; i++)
            m_ControlPoints[i]!.Position = Renderer!.Transform.TransformPoint(new Vector3(b.Center.X, b.Min.Y + heights[i] * b.Size.Y, b.Center.Z));
    }
}
