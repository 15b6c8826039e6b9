/*
 * Checks how Material stores its properties and how materials and property blocks reach the draw
 * lists. Some tests only read and write materials; others place Shape renderers before a camera,
 * call Host.Step and inspect the first list of Graphics.LastFrame. A renderer can use the
 * SharedMaterial as it is, get its own copy by reading Material, or keep the shared one and
 * override values with a MaterialPropertyBlock. Changes to a copy or a block must not reach the
 * shared material.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Rendering.RenderTestScene;

namespace Engine.Tests.Rendering;

public class MaterialTests : WorldTest
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_so_tinting_one_leaves_the_shared_one_alone()
    {
        var shared = new Material { Color = new Color(0.2f, 0.4f, 0.6f) };
        shared.SetFloat("_Wave", 2f);
        var a = Shape("a", Vector3.Zero);
        var b = Shape("b", new Vector3(1, 0, 0));
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The read itself makes the copy and attaches it to the renderer; later reads return the
        // same object. From here on a no longer follows changes to shared, while b still does.
        var own = a.Material;
        own.Color = Color.Red;
        own.SetFloat("_Wave", 5f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Equal(Material.VertexColorShader, own.Shader);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), shared.Color);
        Assert.Equal(2f, shared.GetFloat("_Wave"));
        Assert.Equal(Color.Red, own.GetColor(Material.ColorProperty));
        Assert.Same(shared, b.SharedMaterial);

        Camera("cam", new Vector3(0, 0, -10));
        Host.Step();
        var list = Graphics.LastFrame![0];
        Assert.Equal(new[] { Color.Red, new Color(0.2f, 0.4f, 0.6f) }, new[] { list[0].Color, list[1].Color });
    }

    [Fact]
    public void Properties_are_kept_by_name_and_missing_ones_read_as_zero()
    {
        var m = new Material("Engine/Future");
        Assert.Equal(Color.White, m.Color);
        Assert.True(m.HasProperty(Material.ColorProperty));
        Assert.False(m.HasProperty("_Tint"));
        // A missing color reads as all zeros, including alpha, whereas the main color of a new
        // material is white.
        Assert.Equal(Color.Clear, m.GetColor("_Tint"));
        Assert.Equal(Vector4.Zero, m.GetVector("_Offset"));
        // Vectors and colors share one store: X, Y, Z and W are read back as red, green, blue and
        // alpha.
        m.SetVector(Material.ColorProperty, new Vector4(1, 0, 0, 0.5f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Color);
        Assert.Equal("Engine/Future", new Material(m).Shader);
    }

    [Fact]
    public void A_property_block_changes_only_its_renderer_and_a_copy_is_kept()
    {
        var shared = new Material(ShaderNames.Texture) { Color = new Color(1f, 1f, 1f, 1f) };
        var texture = new Texture2D(2, 2);
        Camera("cam", new Vector3(0, 0, -10));
        // Seen from z -10 this shape is 12 away and the tinted one 11. The farther one is drawn
        // first, and the indexes 0 and 1 below rely on that order.
        var plain = Shape("plain", new Vector3(0, 0, 2));
        var tinted = Shape("tinted", new Vector3(0, 0, 1));
        plain.SharedMaterial = shared;
        tinted.SharedMaterial = shared;

        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Red);
        block.SetTexture(Material.MainTextureProperty, texture);
        tinted.SetPropertyBlock(block);
        block.SetColor(Material.ColorProperty, Color.Blue); // the renderer kept its own copy
        Host.Step();

        var list = Graphics.LastFrame![0];
        Assert.Equal(new[] { "plain", "tinted" }, Names(list));
        Assert.Equal(new Color32(255, 255, 255, 255), list.VerticesOf(list[0])[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), list.VerticesOf(list[1])[0].Color);
        Assert.Equal(Color.Red, list[1].Color);
        // Without a texture of its own the draw uses the white texture, which leaves the color
        // unchanged; the block supplies a texture for its renderer only.
        Assert.Same(Texture2D.WhiteTexture, list[0].Texture);
        Assert.Same(texture, list[1].Texture);
        Assert.Equal(Color.White, shared.Color);

        var read = new MaterialPropertyBlock();
        tinted.GetPropertyBlock(read);
        Assert.Equal(Color.Red, read.GetColor(Material.ColorProperty));
        Assert.True(tinted.HasPropertyBlock);
        // The block still holds the red from the read above. A renderer without a block must empty
        // it, or old values would leak into the next use.
        plain.GetPropertyBlock(read);
        Assert.True(read.IsEmpty);

        // Null removes the override, so the next frame shows the shared material's white again.
        tinted.SetPropertyBlock(null);
        Host.Step();
        list = Graphics.LastFrame![0];
        Assert.False(tinted.HasPropertyBlock);
        Assert.Equal(new Color32(255, 255, 255, 255), list.VerticesOf(list[1])[0].Color);
    }

    [Fact]
    public void Unset_properties_read_the_shaders_defaults_by_name_or_id_and_copies_keep_textures_and_queue()
    {
        var m = new Material(ShaderNames.VerticalGradient);
        // The id is stable for a name, and either can be used to reach the same property: the
        // color set by id below is read back by name.
        int top = Shader.PropertyToId("_TopColor");
        Assert.Equal(top, Shader.PropertyToId("_TopColor"));
        Assert.True(m.HasProperty(top));
        Assert.Equal(Color.Black, m.GetColor("_BottomColor"));
        m.SetColor(top, Color.Green);
        Assert.Equal(Color.Green, m.GetColor("_TopColor"));
        Assert.Equal(RenderQueue.Transparent, m.RenderQueue);

        var texture = new Texture2D(1, 1);
        m.SetTexture("_Mask", texture);
        m.RenderQueue = 2500;
        var copy = new Material(m);
        // Copying a material copies the reference to a texture, not the texture.
        Assert.Same(texture, copy.GetTexture("_Mask"));
        Assert.Equal(2500, copy.RenderQueue);
        Assert.Equal(Color.Green, copy.GetColor(top));
        // A value of -1 drops the material's own queue, so the shader's Transparent queue applies
        // again in place of 2500.
        copy.RenderQueue = -1;
        Assert.Equal(RenderQueue.Transparent, copy.RenderQueue);

        Engine.EngineObject.DestroyImmediate(texture);
        // The material still has the entry, but a destroyed texture reads as null.
        Assert.Null(m.GetTexture("_Mask"));
    }
}
