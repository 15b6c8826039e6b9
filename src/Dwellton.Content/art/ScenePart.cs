using System.Numerics;
using Engine;
using WendleLayout;

namespace Dwellton.Content.Art;

/// <summary>One piece of scenery: an object at a place that draws a mesh with a material.</summary>
public static class ScenePart
{
    /// <summary>How far from the middle a scene's backdrop reaches, so it fills windows from 5:4 to 32:9.</summary>
    public const float ReachX = 18f, ReachY = 8f;

    /// <summary>
    /// The scene's main camera: orthographic, looking along +z from z = −10, with a 16:9 view 10 units high around
    /// its position kept in the window: a wider window shows more at the sides, a narrower one more above and below.
    /// </summary>
    public static Camera MainCamera(Color background)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        var fit = cameraObject.AddComponent<CameraFit>();
        fit.DesignSize = new Vector2(CameraFit.WideWidth, 10f);
        fit.ApplyOnUpdate = true;
        return camera;
    }

    /// <summary>A piece under <paramref name="parent"/>, at a local position.</summary>
    public static SceneObject MakeChild(SceneObject parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var obj = Make(name, Vector3.Zero, mesh, material);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    public static SceneObject Make(string name, Vector3 position, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}
