using Engine;

namespace WendlePhoto.Presets;

/// <summary>Draws over a finished photo render; <c>camera</c> is the photo camera's transform.</summary>
public interface IPhotoPreset
{
    void OnPostRender(RenderTexture renderTexture, Transform camera);
    int PhotoHeight { get; set; }
    int PhotoWidth { get; set; }
}
