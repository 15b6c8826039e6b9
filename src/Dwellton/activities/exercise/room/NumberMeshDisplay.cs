using Engine;
using WendleUtils;

namespace Dwellton.Exercise;

/// <summary>Shows a number as one of a row of meshes, the mesh at index i showing i.</summary>
public class NumberMeshDisplay : Behaviour
{
    [Serialized] MeshFilter? m_MeshFilter;
    [Serialized] BounceScaleBehaviour? m_Bounce;
    [Serialized] Mesh?[]? m_Numbers;
    [Serialized] int m_Number;

    public MeshFilter? MeshFilter { get => m_MeshFilter; set => m_MeshFilter = value; }
    public BounceScaleBehaviour? Bounce { get => m_Bounce; set => m_Bounce = value; }
    public Mesh?[]? Numbers { get => m_Numbers; set => m_Numbers = value; }

    public int Number
    {
        get => m_Number;
        set
        {
            m_Number = value;
            UpdateMesh();
        }
    }

    /// <summary>Editor set-up: the mesh holder and the bounce from the children.</summary>
    public void Reset()
    {
        m_MeshFilter = GetComponentInChildren<MeshFilter>(includeInactive: true);
        m_Bounce = GetComponentInChildren<BounceScaleBehaviour>(includeInactive: true);
    }

    protected override void OnEnable() => UpdateMesh();

    void UpdateMesh()
    {
        if (m_Numbers == null || m_Numbers.Length == 0 || !m_MeshFilter.Exists()) return;
        var mesh = m_Numbers[Math.Clamp(m_Number, 0, m_Numbers.Length - 1)];
        if (ReferenceEquals(mesh, m_MeshFilter.SharedMesh)) return;
        m_MeshFilter.SharedMesh = mesh;
        if (m_Bounce.Exists()) m_Bounce.Trigger();
    }
}
