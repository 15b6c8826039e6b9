/*
 * Combines this object's transform with the current bend of its BendyMesh and leaves the maths to
 * BendMath. Both are read on each call, so results follow the mesh at once, but listeners hear of
 * a change only through UpdateDock.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace WendlePlayset.Effects.Bendy;

/// <summary>Maps points between the unbent frame of a bendy mesh and the bent mesh in the scene.</summary>
public class BendyDock : Behaviour
{
    public event Action<BendyDock>? OnDidUpdate;

    [Serialized] BendyMesh? m_BendyMesh;

    public BendyMesh? BendyMesh
    {
        get => m_BendyMesh.Exists() ? m_BendyMesh : m_BendyMesh = GetComponent<BendyMesh>();
        set => m_BendyMesh = value;
    }

    public Transform DockTransform => Transform;

    /// <summary>
    /// Without a mesh the bend counts as 0.
    /// </summary>
    float Bend => BendyMesh?.BendAmount ?? 0f;

    public Quaternion GetRotationAt(Vector2 localPoint) => BendMath.RotationAt(Bend, localPoint);

    public Quaternion GetInverseRotationAt(Vector2 localPoint) => BendMath.InverseRotationAt(Bend, localPoint);

    public Vector2 TransformPoint(Vector2 localPoint) => BendMath.TransformPoint(Transform, Bend, localPoint);

    public Vector2 InverseTransformPoint(Vector2 point) => BendMath.InverseTransformPoint(Transform, Bend, point);

    public bool TryGetTurnAt(Vector2 localPoint, out Quaternion turn) => BendMath.TryGetTurnAt(Transform, Bend, localPoint, out turn);

    /// <summary>
    /// Call this after changing the bend or the transform; setting BendAmount on the mesh does not
    /// raise the event.
    /// </summary>
    public void UpdateDock() => OnDidUpdate?.Invoke(this);
}
