/*
 * Takes one material through two ways of copying, a template written to JSON and read back, and
 * EngineObject.Instantiate, and expects the same result from both. MaterialHolder gives the
 * template a component field that refers to the material.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public sealed class MaterialHolder : Component
{
    public Material? Material;
}

/// <summary>A material made by content code keeps its shader and every property once stored and read back, or copied.</summary>
public class MaterialContentTests : WorldTest
{
    [Theory]
    [InlineData("template")]
    [InlineData("copy")]
    public void A_material_keeps_its_shader_and_properties(string path)
    {
        var material = new Material("Tests/Custom") { Name = "Veil", Color = new Color(0.1f, 0.2f, 0.3f, 0.4f) };
        material.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        material.SetFloat("_Progress", 0.75f);

        Material copy;
        if (path == "template")
        {
            var source = new SceneObject("holder");
            source.AddComponent<MaterialHolder>().Material = material;
            // Going through text means that the shader and properties must survive as data; a
            // template kept in memory could still share the original object.
            var read = ObjectTemplate.FromJson(ObjectTemplate.FromObject(source).ToJson());
            copy = read.Root.GetComponent<MaterialHolder>()!.Material!;
        }
        else
        {
            copy = EngineObject.Instantiate(material);
        }

        // Comes first in importance: if the original itself came back, all the value checks below
        // would pass without proving anything.
        Assert.NotSame(material, copy);
        Assert.Equal("Tests/Custom", copy.Shader);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), copy.Color);
        // Color and the named color property must agree after copying, since both describe the
        // same value.
        Assert.Equal(copy.Color, copy.GetColor(Material.ColorProperty));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), copy.GetVector("_Offset"));
        Assert.Equal(0.75f, copy.GetFloat("_Progress"));
    }
}
