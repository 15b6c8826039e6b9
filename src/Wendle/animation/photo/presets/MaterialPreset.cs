/*
 * Passes a rendered photo through a material and writes the result back into the same render
 * texture. Without a material it logs an error and leaves the photo unchanged.
 */
using Engine;

namespace WendlePhoto.Presets;

/// <summary>Runs the whole photo through a material (a full-screen effect).</summary>
public class MaterialPreset : IPhotoPreset
{
    public Material? Material;

    public MaterialPreset() { }

    public MaterialPreset(PhotoPresetResolution resolution)
    {
        PhotoWidth = resolution.GetWidth();
        PhotoHeight = resolution.GetHeight();
    }

    public int PhotoWidth { get; set; } = 1024;
    public int PhotoHeight { get; set; } = 1024;

    public void OnPostRender(RenderTexture renderTexture, Transform camera)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        PresetDrawing.WarnOnSize(renderTexture, PhotoWidth, PhotoHeight);
        if (Material == null)
        {
            Log.Error("Material hasn't been set on the MaterialPreset!");
            return;
        }
        // A blit can't reliably read and write one texture, so the effect is drawn into a
        // temporary one and copied back, after which the temporary returns to the pool.
        var temporary = RenderTexture.GetTemporary(renderTexture.Width, renderTexture.Height);
        Graphics.Blit(renderTexture, temporary, Material);
        Graphics.Blit(temporary, renderTexture);
        RenderTexture.ReleaseTemporary(temporary);
    }
}
