/*
 * Subscribes to its mover's event while enabled, so ApplyBounds corrects the goal just before each
 * mover step. The circle's centre is the local position recorded in OnStart.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>Keeps a mover's goal within a circle about where it started, except above the start (plus an offset).</summary>
public class MoverRadialBounds : Behaviour
{
    public float Size = 1f;
    public float HeghtOffset;

    Mover? m_Mover;
    Mover? m_Subscribed;

    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();

    public Vector3 OriginalPosition { get; set; }

    protected override void OnEnable()
    {
        var mover = Mover;
        if (mover == null) return;
        mover.OnBeforeMoverIsUpdated += ApplyBounds;
        m_Subscribed = mover;
    }

    protected override void OnDisable()
    {
        // Uses the remembered mover, since the Mover property may by now find a different one.
        if (m_Subscribed != null) m_Subscribed.OnBeforeMoverIsUpdated -= ApplyBounds;
        m_Subscribed = null;
    }

    protected override void OnStart()
    {
        var mover = Mover;
        if (mover != null) OriginalPosition = mover.MoveTransform.LocalPosition;
    }

    public void ApplyBounds(Mover mover)
    {
        var own = Mover;
        if (own == null) return;
        var goal = own.GoToPosition;
        var offset = goal - OriginalPosition;
        // With Size 1, no height offset and the start at the origin, a goal of (3, -4, 0) is
        // pulled in to (0.6, -0.8, 0), while (3, 4, 0) is left alone.
        if (offset.Length() > Size && goal.Y <= OriginalPosition.Y + HeghtOffset)
            own.UpdateGoToPosition(OriginalPosition + Vector3.Normalize(offset) * Size);
    }
}
