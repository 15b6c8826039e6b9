using Engine;
using WendleUI;

namespace WendleMesh;

/// <summary>A canvas layer object: a mesh graphic whose mesh is swapped frame by frame.</summary>
public class MeshAnimatorCanvasLayer : AbstractMeshAnimatorLayer
{
    [Serialized] MeshGraphic? m_Renderer;

    public MeshGraphic? Renderer
    {
        get
        {
            if (!m_Renderer.Exists()) m_Renderer = GetComponent<MeshGraphic>();
            return m_Renderer;
        }
    }

    public override bool IsVisible => SceneObject.ActiveSelf;

    public override Bounds Bounds
    {
        get
        {
            var mesh = Renderer?.Mesh;
            return mesh.Exists() ? mesh!.Bounds : default;
        }
    }

    public override void ApplyMesh(Mesh? mesh)
    {
        var graphic = Renderer;
        if (graphic != null) graphic.Mesh = mesh;
    }

    /// <summary>A new canvas layer object under <paramref name="parent"/>, on its render layer, placing the mesh by its own origin.</summary>
    public static MeshAnimatorCanvasLayer CreateLayer(Transform parent, int layerIndex, bool raycastTarget)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new SceneObject(IndexToName(layerIndex) ?? "L0000", typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        go.Layer = parent.SceneObject.Layer;
        var graphic = go.AddComponent<MeshGraphic>();
        graphic.AlignMode = MeshGraphicAlignMode.None;
        graphic.ScaleMode = MeshGraphicScaleMode.None;
        graphic.RaycastTarget = raycastTarget;
        var layer = go.AddComponent<MeshAnimatorCanvasLayer>();
        layer.m_Renderer = graphic;
        return layer;
    }
}
