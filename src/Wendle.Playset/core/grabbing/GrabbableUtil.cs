/*
 * Finds an item's Grabbable through IGrabbable, then reads its state or changes its event
 * subscriptions. A null item, or one of another type, yields null or false and makes the add and
 * remove calls do nothing, so callers need no check.
 */
using Engine;
using WendleTouch;

namespace WendlePlayset.Core;

/// <summary>The grab state of any item that has one; items without are ignored.</summary>
public static class GrabbableUtil
{
    public static Grabbable? GetGrabbable(object? item) => item is IGrabbable g && g.Grabbable.Exists() ? g.Grabbable : null;

    public static bool IsGrabbed(object? item) => GetGrabbable(item)?.IsGrabbed ?? false;

    public static void AddGrabAction(object? item, Action<Grabbable, Touch> action)
    {
        var g = GetGrabbable(item);
        if (g != null) g.OnGrab += action;
    }

    /// <summary>
    /// Looks the grabbable up afresh, so it detaches only if the item still returns the one the
    /// action was added to.
    /// </summary>
    public static void RemoveGrabAction(object? item, Action<Grabbable, Touch> action)
    {
        var g = GetGrabbable(item);
        if (g != null) g.OnGrab -= action;
    }

    public static void AddReleaseAction(object? item, Action<Grabbable, Touch> action)
    {
        var g = GetGrabbable(item);
        if (g != null) g.OnRelease += action;
    }

    public static void RemoveReleaseAction(object? item, Action<Grabbable, Touch> action)
    {
        var g = GetGrabbable(item);
        if (g != null) g.OnRelease -= action;
    }
}
