/*
 * Exposes an engine transform as a 2D dock that anchors can follow. Reads go straight to the live
 * transform, so nothing is cached, while UpdateDock only tells subscribers to read again.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>A dock whose frame is its own object: position, rotation and local scale.</summary>
public class MoveableDock : Behaviour, IDock
{
    public event Action<IDock>? OnDidUpdate;

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Quaternion Rotation => Transform.Rotation;

    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
    }

    /// <summary>
    /// Raised without checking whether the dock moved; PartDriver calls it after the part's springs
    /// have been applied.
    /// </summary>
    public void UpdateDock() => OnDidUpdate?.Invoke(this);

    public Vector2 TransformPoint(Vector2 point)
    {
        var p = Transform.TransformPoint(new Vector3(point, 0f));
        return new Vector2(p.X, p.Y);
    }

    public Vector2 InverseTransformPoint(Vector2 point)
    {
        var p = Transform.InverseTransformPoint(new Vector3(point, 0f));
        return new Vector2(p.X, p.Y);
    }
}
