/*
 * Runs a list of presets over one render texture in list order, so later ones draw on top of
 * earlier results.
 */
using Engine;

namespace WendlePhoto.Presets;

/// <summary>Several presets in turn, each set to this preset's size first.</summary>
public class MultiPreset : IPhotoPreset
{
    List<IPhotoPreset>? m_Presets;

    public MultiPreset() { }

    public MultiPreset(PhotoPresetResolution resolution)
    {
        PhotoWidth = resolution.GetWidth();
        PhotoHeight = resolution.GetHeight();
    }

    public int PhotoWidth { get; set; } = 1024;
    public int PhotoHeight { get; set; } = 1024;

    /// <summary>
    /// Created on first use, so callers can add to it directly and an empty preset simply draws
    /// nothing.
    /// </summary>
    public List<IPhotoPreset> Presets => m_Presets ??= new List<IPhotoPreset>();

    public void OnPostRender(RenderTexture renderTexture, Transform camera)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        PresetDrawing.WarnOnSize(renderTexture, PhotoWidth, PhotoHeight);
        foreach (var preset in Presets)
        {
            // This overwrites the child's own size and the change outlasts the call, which matters
            // if a preset is shared.
            preset.PhotoWidth = PhotoWidth;
            preset.PhotoHeight = PhotoHeight;
            preset.OnPostRender(renderTexture, camera);
        }
    }
}
