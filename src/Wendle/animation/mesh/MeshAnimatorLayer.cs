/*
 * Draws one flip-book layer through a mesh filter and a mesh renderer on its own child object. The
 * animator creates it with CreateLayer and swaps the mesh through ApplyMesh on each jump. The
 * component properties add what is missing, while visibility and bounds only look.
 */
using Engine;

namespace WendleMesh;

/// <summary>A scene-space layer object: a mesh holder and a renderer.</summary>
public class MeshAnimatorLayer : AbstractMeshAnimatorLayer
{
    [Serialized] MeshFilter? m_MeshFilter;
    [Serialized] MeshRenderer? m_Renderer;

    public MeshFilter MeshFilter
    {
        get
        {
            if (!m_MeshFilter.Exists()) m_MeshFilter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
            return m_MeshFilter!;
        }
    }

    public MeshRenderer Renderer
    {
        get
        {
            if (!m_Renderer.Exists()) m_Renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
            return m_Renderer!;
        }
    }

    public override bool IsVisible => m_Renderer.Exists() ? m_Renderer!.IsVisible : GetComponent<MeshRenderer>()?.IsVisible ?? false;

    public override Bounds Bounds
    {
        get
        {
            // With no renderer the result is default; the animator moves a zero-size box to this
            // layer's position.
            var renderer = m_Renderer.Exists() ? m_Renderer : GetComponent<MeshRenderer>();
            return renderer != null ? renderer.Bounds : default;
        }
    }

    public override void ApplyMesh(Mesh? mesh) => MeshFilter.SharedMesh = mesh;

    /// <summary>A new layer object under <paramref name="parent"/> at its origin, drawing with <paramref name="material"/>.</summary>
    public static MeshAnimatorLayer CreateLayer(Transform parent, int layerIndex, Material? material)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The name carries the index: a later build reads it back to choose the slot this child
        // keeps.
        var go = new SceneObject(IndexToName(layerIndex) ?? "L0000");
        go.Transform.SetParent(parent, false);
        go.Layer = parent.SceneObject.Layer;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        var layer = go.AddComponent<MeshAnimatorLayer>();
        // Reading both properties stores the new components in the serialized fields.
        _ = layer.MeshFilter;
        _ = layer.Renderer;
        return layer;
    }
}
