using System.Numerics;
using Dwellton.FSM;
using Engine;

namespace Dwellton.Utils;

/// <summary>Flies an object along a throw path at a share of the path per second, restarting whenever it is switched on.</summary>
public class SA_ThrowPathUpdater : StateAction
{
    public Transform? MoveTransform;
    public float Speed = 1f;
    [Serialized] ThrowPath? m_ThrowPath;
    public bool AimAtMovementDirection;

    public float CurrentTime { get; set; }

    public ThrowPath? ThrowPath { get => m_ThrowPath; set => m_ThrowPath = value; }

    public bool PathCompleted => CurrentTime >= 1f;

    protected override void OnEnable() => CurrentTime = 0f;

    public override void Run()
    {
        if (!m_ThrowPath.Exists() || !m_ThrowPath.IsReady || !MoveTransform.Exists()) return;
        CurrentTime = MathF.Min(CurrentTime + Engine.Clock.DeltaTime * Speed, 1f);
        var p = m_ThrowPath.GetPositionAtPercent(CurrentTime);
        MoveTransform.Position = new Vector3(p.X, p.Y, MoveTransform.Position.Z);
        if (!AimAtMovementDirection) return;
        var d = m_ThrowPath.GetPositionAtPercent(CurrentTime + 0.01f) - p;
        // A zero look-ahead would set a zero up axis: keep the rotation for this step.
        if (d.X * d.X + d.Y * d.Y > 1e-12f) MoveTransform.Up = -new Vector3(d.X, d.Y, 0f);
    }
}
