/*
 * Builds a private four-corner mesh and a private material from the sprite, and hands them over
 * through MeshToDraw and FallbackMaterial. Both are made on first read. The setters only store
 * values; MeshToDraw compares them with the ones saved at the last Rebuild and rebuilds on a
 * difference, so several changes between two reads cost one rebuild. EngineDestroy releases both
 * objects.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a <see cref="Sprite"/> as one textured quad, tinted by <see cref="Color"/>, in the object's plane, mirrored
/// across its pivot by <see cref="FlipX"/> and <see cref="FlipY"/>; culled and sorted like any renderer.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Serialized] Sprite? m_Sprite;
    [Serialized] Color m_Color = Color.White;
    [Serialized] bool m_FlipX;
    [Serialized] bool m_FlipY;
    Mesh? m_Mesh;
    Material? m_Material;
    Sprite? m_MeshSprite;
    Color m_MeshColor;
    bool m_MeshFlipX, m_MeshFlipY;

    public bool FlipX
    {
        get => m_FlipX;
        set => m_FlipX = value;
    }

    public bool FlipY
    {
        get => m_FlipY;
        set => m_FlipY = value;
    }

    public Sprite? Sprite
    {
        // A destroyed sprite reads as null, so the code below needs only a null check.
        get => m_Sprite.Exists() ? m_Sprite : null;
        set => m_Sprite = value;
    }

    public Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    internal override Mesh? MeshToDraw
    {
        get
        {
            var sprite = Sprite;
            if (sprite == null || !sprite.Texture.Exists()) return null;
            if (!ReferenceEquals(sprite, m_MeshSprite) || m_MeshColor != m_Color || m_MeshFlipX != m_FlipX || m_MeshFlipY != m_FlipY || m_Mesh == null)
                Rebuild(sprite);
            return m_Mesh;
        }
    }

    internal override Material? FallbackMaterial
    {
        get
        {
            var sprite = Sprite;
            if (sprite == null) return null;
            m_Material ??= new Material(ShaderNames.Texture) { Name = "Sprite" };
            // Follows a change of sprite, and leaves the material untouched while the texture is
            // the same object.
            if (!ReferenceEquals(m_Material.MainTexture, sprite.Texture)) m_Material.MainTexture = sprite.Texture;
            return m_Material;
        }
    }

    void Rebuild(Sprite sprite)
    {
        m_Mesh ??= new Mesh("Sprite");
        var size = sprite.Size;
        // Places the pivot at the local origin. A size of 2 x 1 with pivot (0.5, 0.5) runs from
        // (-1, -0.5) to (1, 0.5).
        var min = -sprite.Pivot * size;
        var max = min + size;
        // Mirroring across the pivot: the corners trade places, the texture goes with them.
        if (m_FlipX) (min.X, max.X) = (-min.X, -max.X);
        // With pivot y = 0 and height 2, the span 0..2 becomes 0..-2, so the picture hangs below
        // the pivot.
        if (m_FlipY) (min.Y, max.Y) = (-min.Y, -max.Y);
        bool mirrored = m_FlipX != m_FlipY; // one mirror turns the quad over: wind it the other way
        var r = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<Vector3> vertices = stackalloc Vector3[] { new(min.X, min.Y, 0), new(max.X, min.Y, 0), new(max.X, max.Y, 0), new(min.X, max.Y, 0) };
        // Same corner order as the vertices. Pixels 32 to 64 of a 128-pixel texture become u =
        // 0.25 to 0.5.
        Span<Vector2> uv = stackalloc Vector2[]
        {
            new(r.X / tw, r.Y / th), new(r.XMax / tw, r.Y / th), new(r.XMax / tw, r.YMax / th), new(r.X / tw, r.YMax / th),
        };
        // The tint is stored in the vertices, not the material, which is why a colour change needs
        // a rebuild.
        var c = (Color32)m_Color;
        Span<Color32> colors = stackalloc Color32[] { c, c, c, c };
        Span<int> triangles = mirrored ? stackalloc int[] { 0, 2, 1, 0, 3, 2 } : stackalloc int[] { 0, 1, 2, 0, 2, 3 };
        m_Mesh.SetVertices(vertices);
        m_Mesh.SetUVs(uv);
        m_Mesh.SetColors(colors);
        m_Mesh.SetTriangles(triangles);
        // Saved so that MeshToDraw can tell when the mesh is out of date; any new input to the
        // mesh needs a saved copy and a comparison there.
        m_MeshSprite = sprite;
        m_MeshColor = m_Color;
        m_MeshFlipX = m_FlipX;
        m_MeshFlipY = m_FlipY;
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        // The renderer made these two itself; the sprite and its texture may be shared and are
        // left alone.
        DestroyImmediate(m_Mesh);
        DestroyImmediate(m_Material);
    }
}
