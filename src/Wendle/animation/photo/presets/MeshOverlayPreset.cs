/*
 * Draws a mesh over a rendered photo, scaled relative to the photo's width and placed by anchor
 * and padding through PresetDrawing. With CropToMesh set, the reported photo size shrinks or grows
 * to the scaled mesh, so callers should read PhotoWidth and PhotoHeight after the mesh, scale and
 * crop flag are set.
 */
using System.Numerics;
using Engine;

namespace WendlePhoto.Presets;

/// <summary>Draws a mesh over the photo at a nine-way place; cropped to the mesh, the photo frames it exactly.</summary>
public class MeshOverlayPreset : IPhotoPreset
{
    public TextAnchor MeshAlignment = TextAnchor.MiddleCenter;
    public float MeshScale = 1f;
    public float Padding = 0.05f;
    public Material? Material;
    public Mesh? Mesh;
    public bool CropToMesh;
    public int m_PhotoWidth = 1024;
    public int m_PhotoHeight = 1024;

    public MeshOverlayPreset() { }

    public MeshOverlayPreset(PhotoPresetResolution resolution)
    {
        m_PhotoWidth = resolution.GetWidth();
        m_PhotoHeight = resolution.GetHeight();
    }

    /// <summary>
    /// Pixels per mesh unit at full photo width, or 0 without a usable mesh. It reads the field
    /// because the cropped PhotoWidth is itself computed from this value.
    /// </summary>
    float Ratio => Mesh != null && Mesh.Bounds.Size.X > 0f ? m_PhotoWidth / Mesh.Bounds.Size.X : 0f;

    public int PhotoWidth
    {
        // Cropped, a mesh 4 by 2 units with a field width of 1024 and a scale of 0.5 has ratio 256
        // and reports 512 by 256; fractions are cut off. The setter changes only the uncropped
        // width.
        get => CropToMesh && Mesh != null ? (int)(Mesh.Bounds.Size.X * Ratio * MeshScale) : m_PhotoWidth;
        set => m_PhotoWidth = value;
    }

    public int PhotoHeight
    {
        get => CropToMesh && Mesh != null ? (int)(Mesh.Bounds.Size.Y * Ratio * MeshScale) : m_PhotoHeight;
        set => m_PhotoHeight = value;
    }

    public void OnPostRender(RenderTexture renderTexture, Transform camera)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        PresetDrawing.WarnOnSize(renderTexture, m_PhotoWidth, m_PhotoHeight);
        if (Mesh == null || Material == null)
        {
            Log.Error("Mesh or material hasn't been set.");
            return;
        }
        float ratio = Ratio, s = MeshScale;
        if (ratio <= 0f) return;
        var size = Mesh.Bounds.Size;
        float hx = size.X * ratio * s / 2f, hy = size.Y * ratio * s / 2f;
        // Both axes use the width-based pad, so the margin is equal in pixels even when the photo
        // isn't square.
        float pad = Padding * PhotoWidth;
        var p = PresetDrawing.Place(MeshAlignment, hx, hy, PhotoWidth, PhotoHeight, pad, pad);
        var center = new Vector2(Mesh.Bounds.Center.X, Mesh.Bounds.Center.Y) * ratio * s;
        PresetDrawing.Draw(renderTexture, camera, Mesh, Material, p - center, s * ratio);
    }
}
