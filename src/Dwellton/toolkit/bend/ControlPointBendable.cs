using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>
/// What <see cref="BezierBendable"/> and <see cref="BoxBendable"/> share: a fixed number of control points handed
/// to the first renderer below once per frame, through a property block so the material stays shared.
/// </summary>
public abstract class ControlPointBendable : Behaviour
{
    [Serialized] Transform?[] m_ControlPoints;
    readonly Vector3[] m_ControlPointLocalPositions;
    MaterialPropertyBlock? m_MaterialPropertyBlock;
    Renderer? m_Renderer;

    private protected ControlPointBendable(int count)
    {
        m_ControlPoints = new Transform?[count];
        m_ControlPointLocalPositions = new Vector3[count];
    }

    public Transform?[] ControlPoints { get => m_ControlPoints; set => m_ControlPoints = value; }

    /// <summary>At least as many entries as the bendable uses, and each of those set.</summary>
    public bool AreControlPointsValid
    {
        get
        {
            int n = m_ControlPointLocalPositions.Length;
            if (m_ControlPoints.Length < n) return false;
            for (int i = 0; i < n; i++) if (!m_ControlPoints[i].Exists()) return false;
            return true;
        }
    }

    /// <summary>Each point's scene position in this object's coordinates, recomputed on every read into a kept array.</summary>
    public Vector3[] ControlPointLocalPositions
    {
        get
        {
            for (int i = 0; i < m_ControlPointLocalPositions.Length; i++)
                m_ControlPointLocalPositions[i] = m_ControlPoints[i].Exists() ? Transform.InverseTransformPoint(m_ControlPoints[i]!.Position) : Vector3.Zero;
            return m_ControlPointLocalPositions;
        }
    }

    public Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponentInChildren<Renderer>(true);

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

    /// <summary>The material whose properties the set-up check asks for.</summary>
    private protected abstract Material? SetUpMaterial { get; }

    /// <summary>Every property the material needs.</summary>
    private protected abstract bool HasProperties(Material material);

    private protected abstract string SetUpWarning { get; }

    /// <summary>Writes the control points' local positions into the block.</summary>
    private protected abstract void WriteControlPoints(MaterialPropertyBlock block, Vector3[] local);

    /// <summary>Forgets the renderer found so far, so the next read looks again.</summary>
    private protected void ForgetRenderer() => m_Renderer = null;

    public abstract void UpdateMeshBoundsValues();

    protected override void OnEnable()
    {
        var m = SetUpMaterial;
        if (m == null || !HasProperties(m))
        {
            Log.Warning(SetUpWarning, this);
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
        WriteControlPoints(block, ControlPointLocalPositions);
        Renderer!.SetPropertyBlock(block);
    }

    /// <summary>The renderer's mesh bounds and the block to write them into; false without a mesh or a block.</summary>
    private protected bool TryGetMeshBounds(out Bounds bounds, [NotNullWhen(true)] out MaterialPropertyBlock? block)
    {
        var mesh = Renderer?.GetComponent<MeshFilter>()?.SharedMesh;
        block = MaterialPropertyBlock;
        bounds = default;
        if (mesh == null || block == null) return false;
        bounds = mesh.Bounds;
        return true;
    }
}
