using System.Numerics;
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>A body part named by its key, for the content that uses it.</summary>
public class BodyPart : Behaviour
{
    [Serialized] BodyPartKey m_Key;
    MeshFilter? m_MeshFilter;

    public BodyPartKey Key { get => m_Key; set => m_Key = value; }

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
