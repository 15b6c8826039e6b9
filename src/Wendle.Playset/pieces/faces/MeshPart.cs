using System.Numerics;
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>A flat mesh part of a critter, found by its key; face and body parts differ only in the key's kind.</summary>
public abstract class MeshPart : Behaviour
{
    MeshFilter? m_MeshFilter;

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
