using System.Numerics;
using Engine;

namespace WendlePhoto.Presets;

/// <summary>What the mesh presets share: the size warning, the nine-way placement and the pixel-space draw.</summary>
internal static class PresetDrawing
{
    public const string SizeWarning = "Render textures width or height does not match the preset.";

    public static void WarnOnSize(RenderTexture texture, int width, int height)
    {
        if (texture.Width != width || texture.Height != height) Log.Warning(SizeWarning);
    }

    /// <summary>Where the mesh's middle goes for an anchor, with half sizes (hx, hy), photo size (w, h) and pads (px, py).</summary>
    public static Vector2 Place(TextAnchor anchor, float hx, float hy, float w, float h, float px, float py)
    {
        int a = (int)anchor;
        if (a < 0 || a > 8) return Vector2.Zero;
        float x = (a % 3) switch { 0 => px + hx, 1 => w / 2f, _ => w - hx - px };
        float y = (a / 3) switch { 0 => h - hy - py, 1 => h / 2f, _ => py + hy };
        return new Vector2(x, y);
    }

    /// <summary>Draws the mesh once into the texture in pixel space, at the camera transform applied to p, scaled uniformly.</summary>
    public static void Draw(RenderTexture texture, Transform camera, Mesh mesh, Material material, Vector2 p, float scale)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = texture;
        GL.PushMatrix();
        try
        {
            material.SetPass(0);
            GL.LoadPixelMatrix(0f, texture.Width, 0f, texture.Height);
            GL.LoadIdentity();
            var at = camera.TransformPoint(new Vector3(p, 0f));
            var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at);
            Graphics.DrawMeshNow(mesh, matrix, material);
        }
        finally
        {
            GL.PopMatrix();
            RenderTexture.Active = previous;
        }
    }
}
