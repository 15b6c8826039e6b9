/*
 * Offers its transform in scene-plane terms and notifies anchors only when UpdateDock is called;
 * moving the transform alone raises nothing.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>A frame that anchored bodies follow each time it announces an update.</summary>
public class MoveableDock : Behaviour
{
    public event Action<MoveableDock>? OnDidUpdate;

    public Vector2 TransformPoint(Vector2 point) => Kit.XY(Transform.TransformPoint(Kit.XY0(point)));

    public Vector2 InverseTransformPoint(Vector2 point) => Kit.XY(Transform.InverseTransformPoint(Kit.XY0(point)));

    public Vector2 Position => Kit.XY(Transform.Position);

    public Quaternion Rotation => Transform.Rotation;

    public Vector2 Scale => Kit.XY(Transform.LocalScale);

    /// <summary>
    /// Call it after changing the transform, because listeners read the pose during the event.
    /// </summary>
    public void UpdateDock() => OnDidUpdate?.Invoke(this);
}
