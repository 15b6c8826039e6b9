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
        Assert.Equal(Color.Clear, m.GetColor("_Tint"));
        Assert.Equal(Vector4.Zero, m.GetVector("_Offset"));
        m.SetVector(Material.ColorProperty, new Vector4(1, 0, 0, 0.5f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Color);
        Assert.Equal("Engine/Future", new Material(m).Shader);
    }
}
