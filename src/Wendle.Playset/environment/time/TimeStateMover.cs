/*
 * Springs a body in X and Y to the target listed for the time of day. Record picks MoveTarget, and
 * Fade reads it and its position again on every step, so a running fade follows a new or moving
 * goal.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Time;

/// <summary>Springs a body to the goal of the current time of day (the sun setting, the moon rising).</summary>
public class TimeStateMover : TimeStateListener
{
    [Serialized] public Moveable? Moveable;
    [Serialized] public List<TimeStateMoveTarget> Targets = new();
    [Serialized] public float Response;
    [Serialized] public float Damping;
    public TimeStateMoveTarget? MoveTarget;
    bool m_Warned;

    protected override bool Record(TimeState timeState)
    {
        // The last matching entry wins; with no match the previous MoveTarget remains the goal.
        for (var i = Targets.Count - 1; i >= 0; i--)
        {
            if (Targets[i].TimeState != timeState) continue;
            MoveTarget = Targets[i];
            return true;
        }
        return true;
    }

    protected override IEnumerator Fade()
    {
        var v = Vector2.Zero;
        var first = true;
        while (true)
        {
            // Checked on every step, because the body or the goal may disappear during the fade.
            if (!Moveable.Exists() || MoveTarget?.TargetTransform == null || !MoveTarget.TargetTransform.Exists())
            {
                if (!m_Warned) Log.Warning($"[{nameof(TimeStateMover)}] no body or no goal for this time of day", this);
                m_Warned = true;
                yield break;
            }
            var p = MoveTarget.TargetTransform.Position;
            var goal = new Vector2(p.X, p.Y);
            var delta = goal - Moveable!.Position;
            // Both must be small, since a body swinging through the goal has almost no gap but
            // still has speed. The limits are squared: 1e-5 means about 0.003 units.
            if (!first && delta.LengthSquared() <= 1e-5f && v.LengthSquared() <= 1e-5f)
            {
                Moveable.Position = goal;
                yield break;
            }
            first = false;
            v += delta * Response;
            Moveable.Position += v;
            v *= Damping;
            yield return null;
        }
    }
}
