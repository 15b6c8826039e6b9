using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>Small builders for canvas tests: an overlay canvas, rect children, buttons, and pointer input.</summary>
static class UiTestScene
{
    public static Canvas OverlayCanvas(string name = "canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (raycaster) obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child rect with both anchors and the pivot at its parent's lower left, placed at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public static RectTransform Child(Component parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Panel(Component parent, string name, Vector2 position, Vector2 size)
        => Child(parent, name, position, size).SceneObject.AddComponent<Image>();

    public static Button ButtonAt(Component parent, string name, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        var image = Panel(parent, name, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        if (clicks != null) button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public static EventSystem Events()
    {
        var obj = new SceneObject("EventSystem");
        return obj.AddComponent<EventSystem>();
    }

    public static void Mouse(HeadlessHost host, Vector2 position, bool down)
    {
        host.NextInput.MousePosition = position;
        host.NextInput.MouseButtons[0] = down;
        host.Step();
    }

    /// <summary>A press at <paramref name="from"/>, moves through <paramref name="path"/>, and a release at the last point.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, params Vector2[] path)
    {
        Mouse(host, from, true);
        foreach (var p in path) Mouse(host, p, true);
        Mouse(host, path.Length > 0 ? path[^1] : from, false);
    }

    public static void Click(HeadlessHost host, Vector2 at) => Drag(host, at);

    public static void Touch(HeadlessHost host, int finger, Vector2 position, TouchPhase phase)
    {
        host.NextInput.Touches.Clear();
        host.NextInput.Touches.Add(new TouchPoint(finger, position, Vector2.Zero, phase));
        host.Step();
        host.NextInput.Touches.Clear();
    }

    /// <summary>Lower left, upper left, upper right, lower right in scene space (screen pixels for an overlay).</summary>
    public static Vector3[] Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }
}
