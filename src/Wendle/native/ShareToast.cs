/*
 * Builds a temporary overlay entirely from code: a scaling canvas root, a dark panel at the bottom
 * edge and a centred label inside it. Show makes the tree with the help of Rect, then leaves
 * removal to a delayed destroy. It keeps no reference, so calls close together each make their own
 * toast.
 */
using System.Numerics;
using Engine;
using WendleLocalization;

namespace Wendle.Native;

/// <summary>A short note at the bottom of the screen that the share went to the clipboard.</summary>
public static class ShareToast
{
    public const float Seconds = 2.5f;
    public const string StringsResource = "WendleBiz/Strings";

    public static void Show()
    {
        if (!Application.IsPlaying) return;
        var table = BuiltInResources.Load<LocalizedStringReference>(StringsResource);
        var text = table?.GetString("Share.Copied");
        // A missing table, an empty text or the key itself handed back all lead to the English
        // text.
        if (string.IsNullOrEmpty(text) || text == "Share.Copied") text = "Copied! Paste it into a message to share.";

        var root = new SceneObject("ShareToast", typeof(RectTransform));
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 29000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);

        // With anchor and default pivot both at bottom centre, the panel spans 56 to 128 canvas
        // units above the edge.
        var panel = Rect(root.Transform, "Panel", new Vector2(0.5f, 0f), new Vector2(640, 72), new Vector2(0, 56));
        panel.SceneObject.AddComponent<Image>().Color = new Color(0.18f, 0.16f, 0.31f, 0.92f);
        var label = Rect(panel, "Label", new Vector2(0.5f, 0.5f), new Vector2(620, 64), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var t = label.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 24;
        t.FontStyle = FontStyle.Bold;
        t.Color = new Color(1f, 0.97f, 0.93f);
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        // Lets the toast outlive a scene change until its time is up.
        root.KeepAcrossScenes();
        EngineObject.Destroy(root, Seconds);
    }

    static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent, false);
        // Equal anchors make SizeDelta the full size, not an addition to the parent's.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
