using System.Numerics;

namespace Engine;

/// <summary>Conversions between screen pixels (origin bottom left) and rect transforms, with the canvas's event camera (none for overlays).</summary>
public static class RectTransformUtility
{
    // Overlay canvases live in screen pixels; a ray from far in front along +z finds the point on any of their planes.
    const float OverlayRayStart = -100000f;

    /// <summary>The ray a screen point casts: the camera's, or straight along +z for an overlay.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint)
        => camera != null
            ? camera.ScreenPointToRay(new Vector3(screenPoint, 0f))
            : new Ray(new Vector3(screenPoint, OverlayRayStart), Vector3.UnitZ);

    /// <summary>The screen point of a scene point: the camera's projection, or the point itself for an overlay.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where the screen point's ray meets the rect's plane, in scene space; false when the ray runs along the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = ScreenPointToRay(camera, screenPoint);
        var normal = rect.Forward;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-8f)
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        float t = Vector3.Dot(rect.Position - ray.Origin, normal) / denom;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    /// <summary>The screen point in the rect's own space (the pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);
}
