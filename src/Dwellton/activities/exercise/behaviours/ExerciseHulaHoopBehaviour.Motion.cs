/*
 * Each round turns either a drag or the self-running spin into one smoothed pull vector, then
 * moves the body and hoop from that pull and one hoop angle in degrees. UpdatePull must run first,
 * because the other steps read the pull it stores and UpdateHoop compares it with the previous
 * one. While spinning, the dependency also runs backwards: the angle left by the last UpdateHoop
 * sets the next pull. UpdateHoop also counts repetitions, ends the spin and places the hoop.
 */
using System.Numerics;
using Dwellton.Puppet.IK;
using Engine;
using WendleUtils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>The hoop's motion: the drag's pull on the hips, the hoop's angle round them, its placement, hands and feet.</summary>
public partial class ExerciseHulaHoopBehaviour
{
    public static Vector2 CalcPullParameter(Vector2 pull, Vector2 maxPull)
        => new(Sign(pull.X) * Math.Clamp(MathF.Abs(pull.X) / maxPull.X, 0f, 1f), Sign(pull.Y) * Math.Clamp(MathF.Abs(pull.Y) / maxPull.Y, 0f, 1f));

    public static Vector2 ClampAxis(Vector2 v, Vector2 max) => new(Math.Clamp(v.X, -max.X, max.X), Math.Clamp(v.Y, -max.Y, max.Y));

    /// <summary>Critically damped smoothing of an angle toward a goal the short way round; velocity in degrees per second.</summary>
    public static float SmoothAngle(float current, float goal, ref float velocity, float smoothTime, float deltaTime)
    {
        // Measured the short way from current, so target may leave the ±180 range: from 170 to
        // -170 it becomes 190. The caller wraps the result.
        float target = current + MathUtil.WrappedAngle(goal - current);
        float t = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / t;
        float e = omega * deltaTime;
        float k = 1f / (1f + e + 0.48f * e * e + 0.235f * e * e * e);
        float c = current - target;
        float m = (velocity + omega * c) * deltaTime;
        velocity = (velocity - omega * m) * k;
        float next = target + (c + m) * k;
        // True once the step has reached or passed the target; stopping there with zero velocity
        // prevents overshoot.
        if (target - current > 0f == next - target > 0f)
        {
            next = target;
            velocity = 0f;
        }
        return next;
    }

    void UpdatePull()
    {
        // A touch that no longer counts as a tap takes over from a running spin; until then the
        // spin carries on.
        if (IsDragging && !Touch!.IsTap) State = ExerciseState.HoldingHoop;
        Vector2 t;
        if (m_State == ExerciseState.HoldingHoop && IsDragging)
        {
            var d = ExerciseProps.ScenePosition(Touch!, TouchCamera!) + TouchOffset - PuppetPosition;
            t = d * m_DragScale;
            TouchOffset *= 1f - Math.Clamp(m_DragOffsetDecay * d.X, 0f, 1f);
        }
        else if (m_State == ExerciseState.Hulaing)
        {
            // The size of the angle sets the swing: 0 degrees gives full positive pull, 90 gives
            // none and 180 full negative.
            float f = InverseLerp(180f, 0f, MathF.Abs(HoopHipCycleAngle));
            t = -m_MaxPullRadii + (2f * m_MaxPullRadii) * f;
        }
        else t = Vector2.Zero;
        t = ClampAxis(t, m_MaxPullRadii);
        // Closes a fixed share of the gap per call, not per second: at a response of 0.5, a pull
        // of 0 heading for 0.125 goes to 0.0625, then 0.09375.
        var next = ClampAxis(m_Pull + (t - m_Pull) * m_PullResponse, m_MaxPullRadii);
        LastPull = m_Pull;
        m_Pull = next;
    }

    void UpdateHips()
    {
        var nudger = Puppet?.Nudger;
        if (nudger != null) nudger.ApplyNudge(m_HulaNudge, new Vector2(m_Pull.X, 0f));
    }

    void UpdateHoop()
    {
        var p = PullParameter;
        if (m_State == ExerciseState.Hulaing)
        {
            float rate = HulaFrequency * Lerp(2f, 1f, (Clock.Time - StateStartTime) * 4f);
            float previous = HoopHipCycleAngle;
            HoopHipCycleAngle = MathUtil.WrappedAngle(previous + rate * Direction * 360f * Clock.DeltaTime);
            // The sign flips at 0 and at the ±180 wrap, so a flip means half a turn has passed.
            if (previous * HoopHipCycleAngle < 0f)
            {
                SemiCyclesRemaining--;
                if (HulaHoop.Exists()) HulaHoop.PlaySemiCycleAudio();
                // Starting from 3 half turns, a user's spin scores at 2 and at 0, a demonstration
                // only at 1.
                if ((!IsDemoing && SemiCyclesRemaining % 2 == 0) || (IsDemoing && SemiCyclesRemaining == 1)) IncrementRepCount();
            }
            // Spins on until the hoop is near 90, its resting angle when nobody drags, so it does
            // not jump on stopping. The count can reach -1 meanwhile, hence the reset.
            if (SemiCyclesRemaining < 1 && MathF.Abs(HoopHipCycleAngle - 90f) < 20f)
            {
                SemiCyclesRemaining = 0;
                State = ExerciseState.HoldingHoop;
            }
        }
        else
        {
            if (CanSwitchVerticalDirection)
            {
                var last = CalcPullParameter(LastPull, m_MaxPullRadii);
                // True only on the call where the pull passes three quarters of its range.
                // Recording the hoop's current half then gives the goal below the opposite
                // vertical sign, which carries the hoop on round.
                if ((p.X >= 0.75f && last.X < 0.75f) || (p.X <= -0.75f && last.X > -0.75f))
                {
                    VerticalPullDirection = Sign(HoopHipCycleAngle);
                    CanSwitchVerticalDirection = false;
                }
            }
            float s = Sign(VerticalPullDirection);
            if (IsDragging)
            {
                float previous = HoopHipCycleAngle;
                var to = new Vector3(-p.X, -MathF.Abs(p.Y) * s, 0f);
                float goal = MathUtil.SignedAngle(Vector3.UnitX, to);
                // Follows loosely near the middle (0.35 s) and tightly at full pull (0.05 s).
                float smooth = Lerp(0.35f, 0.05f, MathF.Abs(p.X));
                HoopHipCycleAngle = MathUtil.WrappedAngle(SmoothAngle(previous, goal, ref m_HoopHipCycleAngularVelocity, smooth, Clock.DeltaTime));
                if (previous * HoopHipCycleAngle < 0f)
                {
                    CanSwitchVerticalDirection = true;
                    bool changed = false;
                    if (p.X > 0f && HasDraggedLeft) { HasDraggedLeft = false; changed = true; }
                    else if (p.X < 0f && !HasDraggedLeft) { HasDraggedLeft = true; changed = true; }
                    // One repetition takes two changes of side; the short circuit keeps repeated
                    // crossings on one side out of the count.
                    if (changed && ++DragRepSemiCount % 2 == 0) IncrementRepCount();
                }
            }
            else HoopHipCycleAngle = 180f * InverseLerp(-1f, 1f, p.X);
        }
        PlaceHoop();
    }

    void PlaceHoop()
    {
        var hoop = HulaHoop;
        var puppet = Puppet;
        if (!hoop.Exists() || puppet == null) return;
        var metrics = puppet.Metrics;
        if (metrics == null) return;
        var frame = (puppet.Poser?.GetPoseable<HipsHorizontal>() as SlidingPoseable)?.Target;
        var h = Lerp(1.1f, 0.9f, MathF.Abs(MathUtil.WrappedAngle(HoopHipCycleAngle - 90f)) / 180f);
        var scale = new Vector3(1f, h, 1f) * HulaHoopBaseScale;
        hoop.Transform.LocalScale = scale;
        float a = HoopHipCycleAngle * MathF.PI / 180f;
        var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var r = new Vector2(scale.X, scale.Y) * hoop.InnerRadius;
        // Sets the hoop's inner edge against the edge of the hips in the direction of the angle,
        // using the radius after stretching.
        var q = metrics.HipsRadius * u - r * u + metrics.HipsOffset;
        var space = frame.Exists() ? frame.Transform : metrics.MetricTransform;
        var goal = space.TransformPoint(new Vector3(q, 0f));
        var at = hoop.Transform.Position;
        hoop.Transform.Position = new Vector3(at.X + (goal.X - at.X) * 0.5f, at.Y + (goal.Y - at.Y) * 0.5f, at.Z);
        hoop.Transform.Rotation = Quaternion.Identity;
    }

    void UpdateIK()
    {
        var puppet = Puppet;
        var ik = puppet?.IK;
        if (puppet == null || ik == null) return;
        // The hands grip the hoop at rest and for the first 0.35 s of a spin, otherwise they
        // stretch out sideways. If they should grip but there is no hoop, their targets stay as
        // they were.
        bool hold = (m_State == ExerciseState.HoldingHoop && !IsDragging) || (m_State == ExerciseState.Hulaing && StateTime < 0.35f);
        if (hold && HulaHoop.Exists())
        {
            ik.SetTargetPosition<LeftHand>(HulaHoop.LeftHandHoldPosition);
            ik.SetTargetPosition<RightHand>(HulaHoop.RightHandHoldPosition);
        }
        else if (!hold && puppet.Metrics is { } metrics)
        {
            var m = metrics.MetricTransform.TransformPoint(new Vector3(metrics.MidShoulderOffset, 0f));
            var mid = new Vector2(m.X, m.Y);
            ik.SetTargetPosition<LeftHand>(mid + new Vector2(-1f, 0f));
            ik.SetTargetPosition<RightHand>(mid + new Vector2(1f, 0f));
        }
        ik.SetTargetPosition<LeftFoot>(BaseFootPosition<LeftFoot>(ik), false);
        ik.SetTargetPosition<RightFoot>(BaseFootPosition<RightFoot>(ik), false);
        ExerciseProps.SetInput<HipsVertical>(puppet, Lerp(0f, -m_MaxHipDip, MathF.Abs(PullParameter.X)));
    }

    Vector2 BaseFootPosition<TKey>(PuppetIK ik) where TKey : EffectorKey
    {
        var f3 = ik.Transform.TransformPoint(new Vector3(ik.GetInitialOffset<TKey>(), 0f));
        var f = new Vector2(f3.X, f3.Y);
        return new Vector2(f.X, FloorY(f));
    }

    /// <summary>
    /// Without a floor manager or a floor at that point, the foot keeps its own height.
    /// </summary>
    float FloorY(Vector2 f)
    {
        var floors = FloorManager;
        if (floors == null) return f.Y;
        var point = floors.GetFloorAt(new Vector2(f.X, f.Y + 0.1f));
        return point.Floor != null ? point.Position.Y : f.Y;
    }
}
