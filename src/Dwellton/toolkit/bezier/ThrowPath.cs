using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>A random arc from one point to another, laid on a Bezier renderer's four control objects.</summary>
public class ThrowPath : Behaviour
{
    public float HeightToMin = 0.43f;
    public float HeightToMax = 1f;
    public BezierRenderer? Bezier;

    Transform? m_Transform;

    public new Transform Transform => m_Transform ??= base.Transform;

    /// <summary>True when the renderer and its four control objects are there.</summary>
    public bool IsReady => Bezier.Exists() && Bezier.StartPoint.Exists() && Bezier.StartControl.Exists()
        && Bezier.EndControl.Exists() && Bezier.EndPoint.Exists();

    /// <summary>Lays a new arc between two scene positions; both inner controls are lifted by one random height.</summary>
    public void Initialize(Vector3 from, Vector3 to)
    {
        Transform.Position = Vector3.Zero;
        if (!IsReady) return;
        var delta = to - from;
        Bezier!.StartPoint!.Position = from;
        Bezier.EndPoint!.Position = to;
        var lift = new Vector3(0f, RandomSource.Range(HeightToMin, HeightToMax), 0f);
        Bezier.StartControl!.Position = from + 0.25f * delta + lift;
        Bezier.EndControl!.Position = from + 0.75f * delta + lift;
    }

    public Vector3 GetPositionAtPercent(float percent) => Bezier.Exists() ? Bezier.PointAt(percent) : Vector3.Zero;
}
