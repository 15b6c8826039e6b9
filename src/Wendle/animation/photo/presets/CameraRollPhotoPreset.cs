/*
 * Draws a logo mesh over a rendered photo, sized as a share of the photo's width and anchored
 * inside a padding. OnPostRender loads the mesh and material by name, computes scale and position
 * in pixels, and leaves the drawing to PresetDrawing. If either resource is missing, it logs an
 * error and leaves the photo as it was.
 */
using System.Numerics;
using Engine;

namespace WendlePhoto.Presets;

/// <summary>Puts the app's logo ("LogoMesh" in "LogoMaterial") in a corner of the photo.</summary>
public class CameraRollPhotoPreset : IPhotoPreset
{
    public const string LogoMeshName = "LogoMesh";
    public const string LogoMaterialName = "LogoMaterial";

    public TextAnchor LogoAlignment = TextAnchor.LowerRight;
    public float LogoScale = 0.29f;
    public Vector2 LogoPadding = new(0.05f, 0.05f);

    public CameraRollPhotoPreset() { }

    public CameraRollPhotoPreset(PhotoPresetResolution resolution)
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
        var mesh = BuiltInResources.Load<Mesh>(LogoMeshName);
        var material = BuiltInResources.Load<Material>(LogoMaterialName);
        if (mesh == null || material == null)
        {
            Log.Error("Mesh or material couldn't be found.");
            return;
        }
        var size = mesh.Bounds.Size;
        // A mesh without width has no usable ratio, as the next step divides by it.
        if (size.X <= 0f) return;
        // At ratio alone the mesh would span the photo. A mesh 2 units wide in a 1024 pixel photo
        // gives 512; with a scale of 0.29 the logo is about 297 pixels wide.
        float ratio = PhotoWidth / size.X, s = LogoScale;
        float hx = size.X * ratio * s / 2f, hy = size.Y * ratio * s / 2f;
        var p = PresetDrawing.Place(LogoAlignment, hx, hy, PhotoWidth, PhotoHeight, LogoPadding.X * PhotoWidth, LogoPadding.Y * PhotoHeight);
        // The mesh's box centre, not its origin, goes to the placed point.
        var center = new Vector2(mesh.Bounds.Center.X, mesh.Bounds.Center.Y) * ratio * s;
        PresetDrawing.Draw(renderTexture, camera, mesh, material, p - center, s * ratio);
    }
}
