using System.Numerics;
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Placeholder;

/// <summary>
/// A scene for the window test of the UI, and for looking at by eye: a canvas on the left (a yellow panel with a
/// title and a blue button with a label) and an immediate GUI window on the right, over a teal background.
/// Laid out for 1280 x 720 pixels; screen positions below are pixels from the bottom left.
/// </summary>
public static class UiCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/UiCheck.scene";

    public static readonly Color Background = new(0.2f, 0.35f, 0.4f);
    public static readonly Color PanelColor = new(0.95f, 0.85f, 0.3f);
    public static readonly Color ButtonColor = new(0.2f, 0.5f, 0.9f);

    /// <summary>The panel: 80..580 across, 160..560 up.</summary>
    public static readonly Rect Panel = new(80, 160, 500, 400);

    /// <summary>The button inside the panel: 180..480 across, 220..320 up.</summary>
    public static readonly Rect Button = new(180, 220, 300, 100);

    /// <summary>A Japanese line (80..330 across) and a Chinese one (330..580), white, 590..690 up.</summary>
    public static readonly Rect JapaneseLine = new(80, 590, 250, 100);
    public static readonly Rect ChineseLine = new(330, 590, 250, 100);

    /// <summary>The GUI window in GUI space (top left origin, y down): 760..1160 across, 160..460 down.</summary>
    public static readonly Rect Window = new(760, 160, 400, 300);

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.ClearFlags = CameraClearFlags.SolidColor;

        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        canvasObject.AddComponent<GraphicRaycaster>();

        var panel = Rect(canvasObject.Transform, "Panel", Panel.Position, Panel.Size);
        panel.SceneObject.AddComponent<Image>().Color = PanelColor;
        var title = Rect(panel, "Title", new Vector2(0, 300), new Vector2(500, 90));
        var titleText = title.SceneObject.AddComponent<Text>();
        titleText.Value = "Canvas <b>text</b>";
        titleText.FontSize = 44;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Color = Color.Black;

        var button = Rect(panel, "Button", Button.Position - Panel.Position, Button.Size);
        button.SceneObject.AddComponent<Image>().Color = ButtonColor;
        button.SceneObject.AddComponent<Engine.Button>();
        var label = Rect(button, "Label", Vector2.Zero, Button.Size);
        var labelText = label.SceneObject.AddComponent<Text>();
        labelText.Value = "Press me";
        labelText.FontSize = 36;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = Color.White;
        labelText.RaycastTarget = false;
        var relabel = button.SceneObject.AddComponent<ClickRelabel>();
        relabel.Label = labelText;
        relabel.Clicked = "Pressed";

        Line(canvasObject.Transform, "Japanese", JapaneseLine, "ねこ と 犬");
        Line(canvasObject.Transform, "Chinese", ChineseLine, "你好 世界");

        new SceneObject("Console").AddComponent<UiCheckGui>();
    }

    static void Line(Transform canvas, string name, Rect where, string text)
    {
        var line = Rect(canvas, name, where.Position, where.Size).SceneObject.AddComponent<Text>();
        line.Value = text;
        line.FontSize = 48;
        line.Alignment = TextAnchor.MiddleCenter;
        line.Color = Color.White;
        line.RaycastTarget = false;
    }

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
