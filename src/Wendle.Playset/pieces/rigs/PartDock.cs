/*
 * Presents a transform to anchors as a 2D dock. Points are converted by the engine transform at z
 * = 0 and the resulting z is dropped.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>The older dock: position only.</summary>
[Obsolete("Use MoveableDock instead")]
public class PartDock : Behaviour, IDock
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

    /// <summary>
    /// Followers move only when this is called; changing the transform alone does not notify them.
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
