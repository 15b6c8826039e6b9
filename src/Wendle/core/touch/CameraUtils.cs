using System.Numerics;
using Engine;

namespace WendleTouch;

/// <summary>Screen and touch positions turned into scene positions at an object's depth.</summary>
public static class CameraUtils
{
    public static Camera? FindRootCamera(Transform? transform) => FindRootCamera(transform, Camera.MainCameraTag);

    /// <summary>
    /// The first camera with that tag on the top object of the hierarchy or its active descendants (depth first,
    /// parent before children, siblings in order); null when there is none.
    /// </summary>
    public static Camera? FindRootCamera(Transform? transform, string tag)
    {
        if (!transform.Exists()) return null;
        return FindIn(transform!.Root.SceneObject, tag);
    }

    static Camera? FindIn(SceneObject obj, string tag)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is Camera camera && camera.CompareTag(tag)) return camera;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var found = FindIn(child, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The screen point with, as z, the object's scene z less the camera's: the point at the object's depth as the camera sees it.</summary>
    public static Vector3 ScreenToCameraPoint(Vector3 point, Transform transform, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(camera);
        return new Vector3(point.X, point.Y, transform.Position.Z - camera.Transform.Position.Z);
    }

    public static Vector3 ScreenToWorldPoint(Vector3 point, Transform transform, Camera camera)
        => camera.ScreenToWorldPoint(ScreenToCameraPoint(point, transform, camera));

    public static Vector3 TouchToCameraPoint(Touch touch, Transform transform, Camera camera)
        => ScreenToCameraPoint(ToScreen(touch), transform, camera);

    public static Vector3 TouchToWorldPoint(Touch touch, Transform transform, Camera camera)
        => ScreenToWorldPoint(ToScreen(touch), transform, camera);

    public static Vector3 ScreenToCameraPoint(Vector3 point, Transform transform) => ScreenToCameraPoint(point, transform, RootCamera(transform));

    public static Vector3 ScreenToWorldPoint(Vector3 point, Transform transform) => ScreenToWorldPoint(point, transform, RootCamera(transform));

    public static Vector3 TouchToCameraPoint(Touch touch, Transform transform) => TouchToCameraPoint(touch, transform, RootCamera(transform));

    public static Vector3 TouchToWorldPoint(Touch touch, Transform transform) => TouchToWorldPoint(touch, transform, RootCamera(transform));

    static Vector3 ToScreen(Touch touch)
    {
        ArgumentNullException.ThrowIfNull(touch);
        return new Vector3(touch.Position, 0f);
    }

    static Camera RootCamera(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return FindRootCamera(transform)
            ?? throw new InvalidOperationException($"No camera tagged {Camera.MainCameraTag} in the hierarchy of '{transform.Name}'.");
    }
}
