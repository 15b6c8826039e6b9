using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>A dock whose frame is bent as its bendy mesh is: a point at local height y turns by bend × y degrees.</summary>
public class BendyDock : Behaviour
{
    public event Action<BendyDock>? OnDidUpdate;

    BendyMesh? m_BendyMesh;

    public BendyMesh? BendyMesh => m_BendyMesh.Exists() ? m_BendyMesh : m_BendyMesh = GetComponent<BendyMesh>();

    float Bend => BendyMesh?.BendAmount ?? 0f;

    public Quaternion GetRotationAt(Vector2 localPoint) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Bend * localPoint.Y * Kit.Deg2Rad);

    public Quaternion GetInverseRotationAt(Vector2 localPoint) => Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, Bend * localPoint.Y * Kit.Deg2Rad);

    public Vector2 TransformPoint(Vector2 localPoint)
        => Kit.XY(Transform.TransformPoint(Vector3.Transform(Kit.XY0(localPoint), GetRotationAt(localPoint))));

    public Vector2 InverseTransformPoint(Vector2 point)
    {
        var p = Kit.XY(Transform.InverseTransformPoint(Kit.XY0(point)));
        return Kit.XY(Vector3.Transform(Kit.XY0(p), GetInverseRotationAt(p)));
    }

    public void UpdateDock() => OnDidUpdate?.Invoke(this);
}
