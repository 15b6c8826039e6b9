using System.Numerics;
using Engine;

namespace WendleEngine;

/// <summary>One frame of a single-mesh animation: the mesh with its pivot and content rectangle.</summary>
public class MeshAsset : OptionAsset
{
    [Serialized] Vector2 m_AnchorPoint;
    [Serialized] Vector2 m_ContentSize;
    [Serialized] bool m_IsOpaque;
    [Serialized] Mesh? m_Mesh;

    /// <summary>The pivot as a fraction of the content rectangle, (0, 0) at its lower left.</summary>
    public Vector2 AnchorPoint
    {
        get => m_AnchorPoint;
        set => m_AnchorPoint = value;
    }

    public Vector2 ContentSize
    {
        get => m_ContentSize;
        set => m_ContentSize = value;
    }

    public bool IsOpaque
    {
        get => m_IsOpaque;
        set => m_IsOpaque = value;
    }

    public Mesh? Mesh
    {
        get => m_Mesh;
        set => m_Mesh = value;
    }

    public Bounds Bounds => m_Mesh.Exists() ? m_Mesh!.Bounds : default;

    /// <summary>The content rectangle placed around the pivot, in the mesh's own units.</summary>
    public Bounds Crop
    {
        get
        {
            var b = new Bounds();
            b.SetMinMax(new Vector3(m_ContentSize.X * -m_AnchorPoint.X, m_ContentSize.Y * -m_AnchorPoint.Y, 0f),
                new Vector3(m_ContentSize.X * (1f - m_AnchorPoint.X), m_ContentSize.Y * (1f - m_AnchorPoint.Y), 0f));
            return b;
        }
    }

    public static implicit operator Mesh?(MeshAsset? asset) => asset?.m_Mesh;
}
