using System.Numerics;
using Engine;

namespace Dwellton.Content.Art;

/// <summary>One piece of scenery: an object at a place that draws a mesh with a material.</summary>
public static class ScenePart
{
    public static SceneObject Make(string name, Vector3 position, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}
