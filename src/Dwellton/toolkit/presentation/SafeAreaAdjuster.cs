/*
 * Moves each listed object by the gap between the screen border and the safe area on its chosen
 * edge. CheckObjects applies the shift and ResetAdjustments applies its negative, both through
 * Shift. No original positions are stored, so a reset cancels a check only if safe area, screen
 * size and camera are unchanged between them.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>Shifts objects inward by the safe-area inset of their screen edge, and back; shifts are relative, so callers pair them.</summary>
public class SafeAreaAdjuster : Behaviour
{
    [SerializedData]
    public struct SafeAreaData
    {
        public ScreenEdge EdgeAlignment;
        public Transform? ObjectToAdjust;
    }

    [Serialized] Camera? m_Camera;
    [Serialized] SafeAreaData[]? m_SafeAreaData;

    public Camera? Camera
    {
        get => m_Camera.Exists() ? m_Camera : m_Camera = GameCamera.Find()?.Camera;
        set => m_Camera = value;
    }

    public SafeAreaData[] Data { get => m_SafeAreaData ??= Array.Empty<SafeAreaData>(); set => m_SafeAreaData = value; }

    public void CheckObjects() => Shift(1f);

    public void ResetAdjustments() => Shift(-1f);

    void Shift(float sign)
    {
        var data = Data;
        if (data.Length == 0) return;
        var safe = Screen.SafeArea;
        float w = Screen.Width, h = Screen.Height;
        // On a 2400 pixel wide screen with a safe XMax of 2300, a Right entry moves by -100
        // pixels, or +100 on reset.
        foreach (var entry in data)
        {
            (float dx, float dy) = entry.EdgeAlignment switch
            {
                ScreenEdge.Left => (sign * safe.XMin, 0f),
                ScreenEdge.Right => (-sign * (w - safe.XMax), 0f),
                ScreenEdge.Up => (0f, -sign * (h - safe.YMax)),
                ScreenEdge.Down => (0f, sign * safe.YMin),
                _ => (0f, 0f),
            };
            var camera = Camera;
            if (camera == null || !entry.ObjectToAdjust.Exists()) continue;
            // The inset is in pixels, so it is added in screen space; the object's depth is
            // carried through unchanged.
            var screen = camera.WorldToScreenPoint(entry.ObjectToAdjust.Position);
            entry.ObjectToAdjust.Position = camera.ScreenToWorldPoint(screen + new Vector3(dx, dy, 0f));
        }
    }
}
