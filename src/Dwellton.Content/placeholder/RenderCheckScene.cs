using System.Numerics;
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Placeholder;

/// <summary>
/// A scene that shows each drawing feature at a known place, for the window test and for looking at by eye: a point
/// filtered checker texture, a render texture filled by its own camera, a vertical gradient, rich text, and a second
/// camera in the bottom right corner. Ortho size 5 on 1280 x 720: 72 pixels per unit, the origin at the centre.
/// </summary>
public static class RenderCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/RenderCheck.scene";
    public const int PhotoLayer = 9;
    public const int CornerLayer = 10;

    public static readonly Color Background = new(0.53f, 0.81f, 0.92f);
    public static readonly Color PhotoBackground = new(1f, 0f, 1f);
    public static readonly Color CornerBackground = new(0.1f, 0.1f, 0.2f);
    public static readonly Color32 CheckerA = new(220, 30, 30, 255);
    public static readonly Color32 CheckerB = new(250, 220, 40, 255);

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    public static void Build(Scene scene)
    {
        var main = MakeCamera("Main Camera", 0f, ~((1 << PhotoLayer) | (1 << CornerLayer)), Background);
        main.SceneObject.Tag = Camera.MainCameraTag;

        // A 2 x 2 checker, point filtered, on a 3 x 3 quad left of centre.
        var checker = new Texture2D(2, 2) { Name = "Checker", FilterMode = FilterMode.Point };
        checker.SetPixels32(new[] { CheckerA, CheckerB, CheckerB, CheckerA });
        checker.Apply();
        var textured = new Material(ShaderNames.Texture) { Name = "Checker", MainTexture = checker };
        Quad("Checker", new Vector3(-5f, 1.5f, 0f), 3f, textured, 0);

        // A camera that only sees the photo layer draws a green square on magenta into a texture shown in the middle.
        var photo = new RenderTexture(128, 128) { Name = "Photo" };
        var photoCamera = MakeCamera("Photo Camera", -1f, 1 << PhotoLayer, PhotoBackground);
        photoCamera.Transform.Position = new Vector3(100f, 0f, -10f);
        photoCamera.OrthographicSize = 1f;
        photoCamera.TargetTexture = photo;
        Quad("Photo Subject", new Vector3(100f, 0f, 0f), 1f, new Material(ShaderNames.VertexColorOpaque) { Color = new Color(0.1f, 0.8f, 0.2f) }, PhotoLayer);
        Quad("Photo", new Vector3(0f, 1.5f, 0f), 3f, new Material(ShaderNames.TextureOpaque) { MainTexture = photo }, 0);

        var gradient = new Material(ShaderNames.VerticalGradient);
        gradient.SetColor("_TopColor", new Color(0.1f, 0.2f, 0.9f));
        gradient.SetColor("_BottomColor", new Color(0.9f, 0.1f, 0.1f));
        Quad("Gradient", new Vector3(5f, 1.5f, 0f), 3f, gradient, 0);

        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(0f, -1.6f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "Dwellton <b>bold</b> <i>italic</i> <color=#FF8000FF>orange</color>";
        text.FontSize = 48;
        text.CharacterSize = 0.2f;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.White;

        // The corner camera draws after the main one, over the bottom right quarter of the screen's width and height.
        var corner = MakeCamera("Corner Camera", 1f, 1 << CornerLayer, CornerBackground);
        corner.Transform.Position = new Vector3(-100f, 0f, -10f);
        corner.Rect = new Rect(0.75f, 0f, 0.25f, 0.25f);
        Quad("Corner Square", new Vector3(-100f, 0f, 0f), 4f, new Material(ShaderNames.VertexColorOpaque), CornerLayer);
    }

    static Camera MakeCamera(string name, float depth, int mask, Color background)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Depth = depth;
        camera.CullingMask = mask;
        camera.BackgroundColor = background;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        return camera;
    }

    static void Quad(string name, Vector3 position, float size, Material material, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
