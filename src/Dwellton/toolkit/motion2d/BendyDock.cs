using System.Numerics;
using Engine;
using WendleUtils;

namespace Dwellton.Motion2D;

/// <summary>A dock whose frame is bent as its bendy mesh is: a point at local height y turns by bend × y degrees.</summary>
public class BendyDock : Behaviour
{
    public event Action<BendyDock>? OnDidUpdate;

    BendyMesh? m_BendyMesh;

    public BendyMesh? BendyMesh => m_BendyMesh.Exists() ? m_BendyMesh : m_BendyMesh = GetComponent<BendyMesh>();

    float Bend => BendyMesh?.BendAmount ?? 0f;

    public Quaternion GetRotationAt(Vector2 localPoint) => BendMath.RotationAt(Bend, localPoint);

    public Quaternion GetInverseRotationAt(Vector2 localPoint) => BendMath.InverseRotationAt(Bend, localPoint);

    public Vector2 TransformPoint(Vector2 localPoint) => BendMath.TransformPoint(Transform, Bend, localPoint);

    public Vector2 InverseTransformPoint(Vector2 point) => BendMath.InverseTransformPoint(Transform, Bend, point);

    public void UpdateDock() => OnDidUpdate?.Invoke(this);
}
