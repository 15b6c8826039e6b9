using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>True for the one frame in which a mover swings from moving down (or left) to moving up (or right) hard enough.</summary>
public class SF_Shake : StateFlag
{
    [Serialized] Mover? m_Mover;
    public ShakeAxis ShakeAxis = ShakeAxis.Vertical;
    public float ShakeMagnitude = 0.1f;

    bool m_Searched;

    public Mover? Mover { get => Lookup.InParents(this, ref m_Mover, ref m_Searched); set => m_Mover = value; }
    public bool Shaked { get; private set; }
    public Vector3 PreviousVelocity { get; private set; }

    public override bool IsActive => Shaked;

    protected override void OnEnable() => Shaked = false;

    protected override void OnUpdate()
    {
        if (Mover is not { } mover) return;
        var c = mover.Velocity;
        var p = PreviousVelocity;
        var d = p - c;
        bool vertical = ShakeAxis == ShakeAxis.Vertical;
        float dAxis = vertical ? d.Y : d.X, pAxis = vertical ? p.Y : p.X, cAxis = vertical ? c.Y : c.X;
        // The change is previous minus current, so only a swing from negative to positive passes the first test.
        Shaked = dAxis < 0f && d.Length() > ShakeMagnitude && pAxis < 0f && cAxis > 0f && !mover.AtPosition;
        PreviousVelocity = c;
    }
}
