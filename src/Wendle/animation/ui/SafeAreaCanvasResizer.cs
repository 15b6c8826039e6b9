/*
 * Turns the screen's safe area into anchor fractions for a root rect, using the pixel size of the
 * canvas found on this object or above it.
 */
using System.Numerics;
using Engine;

namespace WendleUI;

/// <summary>Fits a root rect to the screen's safe area once, when it starts, by setting its anchors.</summary>
public class SafeAreaCanvasResizer : Behaviour
{
    [Serialized] RectTransform? m_RootRectTransform;
    Canvas? m_Canvas;

    public RectTransform? RootRectTransform
    {
        get => m_RootRectTransform;
        set => m_RootRectTransform = value;
    }

    protected override void OnStart()
    {
        // The object itself was searched first, so the parent search leaves it out.
        if (!m_Canvas.Exists()) m_Canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>(includeSelf: false);
        if (!m_Canvas.Exists())
        {
            Log.Error("Failed to find Canvas that was attached or attached to the parent.", this);
            return;
        }
        if (!m_RootRectTransform.Exists()) return;
        var safe = Screen.SafeArea;
        var size = m_Canvas!.PixelSize;
        // Avoids dividing by 0 and leaves the anchors as they were.
        if (size.X <= 0f || size.Y <= 0f) return;
        // Anchors are fractions of the parent. With a height of 2000 and a safe area from 100 to
        // 1900, they are 0.05 and 0.95.
        m_RootRectTransform!.AnchorMin = new Vector2(safe.X / size.X, safe.Y / size.Y);
        m_RootRectTransform.AnchorMax = new Vector2((safe.X + safe.Width) / size.X, (safe.Y + safe.Height) / size.Y);
    }
}
