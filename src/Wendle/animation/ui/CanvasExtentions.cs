using System.Numerics;
using Engine;

namespace WendleUI;

public static class CanvasExtentions
{
    /// <summary>The element's rect in screen pixels measured from the top-left corner (y down), through the canvas's camera.</summary>
    public static Rect GetScreenRect(this Canvas canvas, RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(rectTransform);
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var camera = canvas.EffectiveRenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : canvas.EventCamera;
        // Engine screen space is bottom-left; flip once to top-left.
        var topLeft = RectTransformUtility.WorldToScreenPoint(camera, corners[1]);
        var bottomRight = RectTransformUtility.WorldToScreenPoint(camera, corners[3]);
        float height = Screen.Height;
        topLeft.Y = height - topLeft.Y;
        bottomRight.Y = height - bottomRight.Y;
        return new Rect(topLeft, bottomRight - topLeft);
    }
}
