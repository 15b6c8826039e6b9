/*
 * Builds a scene with a drawing board in world space and, over it, a canvas of outlined shapes and
 * a working camera button. Declare registers Build under Path, and Build wires the board, a second
 * camera for photos, the canvas and then the button. Three helpers carry the canvas work: Rect
 * makes a placed RectTransform, Shape puts a coloured graphic on it, and Outlined adds the outline
 * component that fits that graphic. Canvas positions count from the parent's bottom left corner in
 * units of the 1280 x 720 reference resolution.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendleDrawing;
using WendlePhoto;
using WendleUI;

namespace Dwellton.Content.Placeholder;

/// <summary>
/// A scene for the canvas shapes, finger drawing and the photo camera: a cream drawing board filling the view
/// (draw on it with a finger or the mouse, in a crayon berry), a panel of rounded rectangles, ellipses and capsules
/// with inner and outer outlines, a row that bounces now and then, and a camera button that flashes, takes a photo
/// with the logo in its corner and saves it to the pictures folder. Laid out for 1280 x 720.
/// </summary>
public static class DrawingCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/DrawingCheck.scene";

    /// <summary>The camera button, in pixels from the bottom left.</summary>
    public static readonly Rect CameraButton = new(1110, 40, 130, 90);

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    public static void Build(Scene scene)
    {
        var camera = ScenePart.MainCamera(Palette.Cream);

        // The board's parent sits in the middle of the camera's view, as the line tool expects.
        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0f, 0f, 5f);
        var surfaceObject = new SceneObject("Surface");
        surfaceObject.Transform.SetParent(board.Transform, false);
        surfaceObject.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        surfaceObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Texture) { Name = "DrawingBoard" };
        var surface = surfaceObject.AddComponent<DrawingSurface>();
        surface.Camera = camera;
        surface.Color = Palette.Cream;
        surface.StartupMode = DrawingSurface.StartMode.InitializeSurfaceAndRenderTexture;
        var tool = board.AddComponent<LineDrawingTool>();
        tool.Color = Palette.Berry;
        tool.Material = new Material(ShaderNames.VertexColor) { Name = "Crayon" };
        var controller = board.AddComponent<DrawingController>();
        controller.RenderMode = DrawingControllerRenderMode.LateInFrame;

        var photoObject = new SceneObject("PhotoCamera");
        // The photo camera copies the main camera's position and orthographic size, so a photo
        // takes in the same height of the scene as the screen does. Change the main camera before
        // this point, or the two views drift apart.
        photoObject.Transform.Position = camera.Transform.Position;
        var photoView = photoObject.AddComponent<Camera>();
        photoView.Orthographic = true;
        photoView.OrthographicSize = camera.OrthographicSize;
        photoView.ClearFlags = CameraClearFlags.SolidColor;
        photoView.BackgroundColor = Palette.Cream;
        var photo = photoObject.AddComponent<PhotoCamera>();

        // The event system and the canvas's raycaster work together to bring pointer presses to
        // the button.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        canvasObject.AddComponent<GraphicRaycaster>();

        var panel = Rect(canvasObject.Transform, "Panel", new Vector2(40, 200), new Vector2(420, 480));
        Outlined(Shape<RectangleGraphic>(panel, Palette.Butter, r => r.Radius = 36f), OutlineType.Outer, 6, Palette.OutlineOf(Palette.Butter));

        var row = Rect(panel, "Row", new Vector2(30, 330), new Vector2(360, 110));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20f;
        // The group places its children but leaves their sizes alone, which is why the three
        // shapes below pass a zero position and a real size. Their widths of 100, 60 and 100 with
        // two gaps of 20 come to 300, inside the row's 360.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var bounce = row.SceneObject.AddComponent<LayoutGroupAnimationBehaviour>();
        bounce.TimeBeforeBounce = 2.5f;
        bounce.BounceDuration = 0.8f;
        bounce.BounceDistance = 16f;
        // The curve starts and ends at 0 with its peak at 0.4, so a bounce leaves the row where it
        // found it.
        var curve = new AnimationCurve();
        curve.AddKey(0f, 0f);
        curve.AddKey(0.4f, 1f);
        curve.AddKey(1f, 0f);
        bounce.AnimationCurve = curve;
        Outlined(Shape<EllipseGraphic>(Rect(row, "Ball", Vector2.Zero, new Vector2(100, 100)), Palette.Coral), OutlineType.Inner, 10, Palette.Peach);
        Outlined(Shape<CapsuleGraphic>(Rect(row, "Pill", Vector2.Zero, new Vector2(60, 100)), Palette.Teal), OutlineType.Outer, 6, Palette.OutlineOf(Palette.Teal));
        Outlined(Shape<RectangleGraphic>(Rect(row, "Tile", Vector2.Zero, new Vector2(100, 100)), Palette.Lilac, r => r.Radius = 22f), OutlineType.Inner, 8, Palette.Lighter(Palette.Lilac, 0.4f));

        // A keypad-like grid of round keys, and a long capsule below.
        Color[] keys = { Palette.Sun, Palette.Mint, Palette.Blush, Palette.Tangerine, Palette.Teal, Palette.Berry };
        for (int i = 0; i < keys.Length; i++)
        {
            // Column is i % 3 and row is i / 3, counted downwards from the top. Key 4, for
            // example, gets column 1 and row 1, so x = 45 + 120 = 165 and y = 190 - 100 = 90. The
            // lower row's bottom edge at 90 stays clear of the bar below, whose top is at 20 + 56
            // = 76.
            var key = Rect(panel, $"Key{i}", new Vector2(45 + (i % 3) * 120, 190 - (i / 3) * 100), new Vector2(86, 86));
            Outlined(Shape<EllipseGraphic>(key, keys[i]), OutlineType.Outer, 5, Palette.OutlineOf(keys[i]));
        }
        Outlined(Shape<CapsuleGraphic>(Rect(panel, "Bar", new Vector2(40, 20), new Vector2(340, 56)), Palette.Grass), OutlineType.Inner, 8, Palette.Lighter(Palette.Grass, 0.35f));

        var button = Rect(canvasObject.Transform, "CameraButton", CameraButton.Position, CameraButton.Size);
        Outlined(Shape<CapsuleGraphic>(button, Palette.Tangerine), OutlineType.Outer, 6, Palette.OutlineOf(Palette.Tangerine));
        button.SceneObject.AddComponent<Button>();
        // PhotoButton looks for a Button on its own object when it is created and listens to its
        // click, so the two must share this object, with the Button added first.
        var press = button.SceneObject.AddComponent<PhotoButton>();
        // Without this link a press does nothing at all: PhotoButton returns before the click
        // sound when Photo is null.
        press.Photo = photo;
        press.Click = BakeContext.Current!.Get<AudioClip>(PhotoContent.ClickPath);
        // Body and lens are centred by hand in the 130 x 90 button: (130 - 64) / 2 = 33 and (90 -
        // 46) / 2 = 22 for the body, 49 and 29 for the lens. Resizing CameraButton means working
        // these out again.
        var body = Shape<RectangleGraphic>(Rect(button, "Body", new Vector2(33, 22), new Vector2(64, 46)), Palette.Cream, r => r.Radius = 10f);
        // The body and lens lie over the capsule, so they are taken out of raycasts and the press
        // reaches the button's own graphic.
        body.RaycastTarget = false;
        var lens = Shape<EllipseGraphic>(Rect(button, "Lens", new Vector2(49, 29), new Vector2(32, 32)), Palette.Ink);
        lens.RaycastTarget = false;
    }

    /// <summary>
    /// The configure step runs after the colour is set, so it can add what only one graphic type
    /// has, such as a radius, and could also override the colour.
    /// </summary>
    static T Shape<T>(RectTransform rect, Color color, Action<T>? configure = null) where T : Graphic, new()
    {
        var g = rect.SceneObject.AddComponent<T>();
        g.Color = color;
        configure?.Invoke(g);
        return g;
    }

    /// <summary>
    /// The outline component is chosen by the graphic's runtime type and added to the same object.
    /// A graphic of another type falls through the switch and gets no outline and no error, so a
    /// new shape needs its own case here.
    /// </summary>
    static void Outlined(Graphic graphic, OutlineType type, int size, Color color)
    {
        var obj = graphic.SceneObject;
        switch (graphic)
        {
            case RectangleGraphic:
                var r = obj.AddComponent<RectangleOutline>();
                (r.Type, r.Size, r.Color) = (type, size, color);
                break;
            case EllipseGraphic:
                var e = obj.AddComponent<EllipseOutline>();
                (e.Type, e.Size, e.Color) = (type, size, color);
                break;
            case CapsuleGraphic:
                var c = obj.AddComponent<CapsuleOutline>();
                (c.Type, c.Size, c.Color) = (type, size, color);
                break;
        }
    }

    /// <summary>
    /// Anchors and pivot are all at zero, so position is the distance from the parent's bottom left
    /// corner to this rectangle's own. The object is created with a RectTransform, which the cast
    /// below relies on.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
