using System.Numerics;
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;
using WendleMesh;

namespace Dwellton.Content.App;

/// <summary>
/// The photo library's built-in assets: "LogoMesh" (the brand house as it stands at the end of its animation, all
/// layers in one mesh), "LogoMaterial" (its vertex colours) and the camera's click.
/// </summary>
public static class PhotoContent
{
    public const string LogoMeshPath = "Assets/Wendle/Photo/Resources/LogoMesh.mesh";
    public const string LogoMaterialPath = "Assets/Wendle/Photo/Resources/LogoMaterial.mat";
    public const string ClickPath = "Assets/Dwellton/Sounds/CameraClick.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(LogoMeshPath, ctx => Logo(ctx.Get<MeshAnimation>(BrandAnimation.Path)));
        c.Asset(LogoMaterialPath, _ => new Material(ShaderNames.VertexColor) { Name = "LogoMaterial" });
        c.Asset(ClickPath, _ => Synth.Click("CameraClick"));
    }

    /// <summary>Every layer of the animation's last frame, in layer order, as one mesh.</summary>
    public static Mesh Logo(MeshAnimation animation)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        int last = animation.FrameCount - 1;
        for (int l = 0; l < animation.LayerCount; l++)
        {
            var mesh = animation.GetMesh(last, l);
            if (mesh == null) continue;
            int start = vertices.Count;
            vertices.AddRange(mesh.Vertices);
            var c = mesh.Colors32;
            colors.AddRange(c.Length == mesh.VertexCount ? c : Enumerable.Repeat(new Color32(255, 255, 255, 255), mesh.VertexCount));
            triangles.AddRange(mesh.Triangles.Select(i => i + start));
        }
        var logo = new Mesh("LogoMesh");
        logo.SetVertices(vertices);
        logo.SetColors(colors);
        logo.SetTriangles(triangles);
        return logo;
    }
}
