using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Shell;

/// <summary>The pieces the shell's own scenes share: skies, clouds, hills and canvas helpers.</summary>
static class ShellArt
{
    public static Mesh Sky(string name, Color top, Color bottom)
    {
        Span<Vector2> box = stackalloc Vector2[] { new(-ScenePart.ReachX, -8f), new(ScenePart.ReachX, -8f), new(ScenePart.ReachX, 8f), new(-ScenePart.ReachX, 8f) };
        return new ShapeBuilder().Gradient(box, top, bottom).ToMesh(name);
    }

    /// <summary>A strip from below the screen up to a wavy top edge.</summary>
    public static Mesh Hill(string name, float height, float phase, Color fill)
    {
        var points = new List<Vector2> { new(-ScenePart.ReachX, -ScenePart.ReachY), new(ScenePart.ReachX, -ScenePart.ReachY) };
        for (float x = ScenePart.ReachX; x >= -ScenePart.ReachX - 1e-3f; x -= 0.25f)
            points.Add(new Vector2(x, height + 0.45f * MathF.Sin(x * 0.45f + phase) + 0.2f * MathF.Sin(x * 1.2f + phase * 2f)));
        return new ShapeBuilder().Polygon(points.ToArray(), new ShapeStyle(fill, 0.07f, 0.14f)).ToMesh(name);
    }

    public static Mesh Clouds(string name, Color fill, params (Vector2 Center, float Size)[] clouds)
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(fill, 0.07f, 0.16f, Color.Lerp(fill, Palette.SkyTop, 0.55f));
        foreach (var (c, size) in clouds)
        {
            var puffs = new (Vector2, float)[]
            {
                (c, 0.62f * size), (c + new Vector2(0.75f, -0.15f) * size, 0.5f * size),
                (c + new Vector2(-0.75f, -0.2f) * size, 0.45f * size), (c + new Vector2(0.35f, 0.4f) * size, 0.5f * size),
            };
            b.Blob(puffs, style);
        }
        return b.ToMesh(name);
    }

    /// <summary>An overlay canvas scaled from 1280 × 720, drawn above the scene's cameras.</summary>
    public static SceneObject Canvas(string name, int sortingOrder)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Engine.Canvas>().SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // The whole reference rectangle stays on screen, as the scene cameras keep their 16:9 view.
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        return obj;
    }

    /// <summary>A rect anchored at a point of its parent (0..1 each way), its middle placed there plus the offset.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    public static Text Label(RectTransform rect, string value, int size, Color color)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
