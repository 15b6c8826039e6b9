using System.Numerics;
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>A flat mesh part of a face (eye, pupil, mouth) whose mesh an expression swaps.</summary>
public class FacePart : Behaviour
{
    [Serialized] FacePartKey m_Key;
    MeshFilter? m_MeshFilter;

    public FacePartKey Key { get => m_Key; set => m_Key = value; }

    public MeshFilter? MeshFilter => m_MeshFilter.Exists() ? m_MeshFilter : m_MeshFilter = GetComponentInChildren<MeshFilter>();

    public Mesh? Mesh
    {
        get => MeshFilter?.SharedMesh;
        set
        {
            var filter = MeshFilter;
            if (filter != null) filter.SharedMesh = value;
        }
    }

    public Bounds MeshBounds
    {
        get
        {
            var mesh = Mesh;
            return mesh.Exists() ? mesh!.Bounds : default;
        }
    }

    public Vector2 LocalPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }
}
