/*
 * Runs a spring on CurrentScale and Velocity and copies the result to the transform. OnUpdate
 * steps it each frame, while Bounce adds velocity and takes one extra step at once, so a kick
 * shows without waiting for the next update. Velocity is scale change per step, which makes the
 * motion depend on the number of steps, not on elapsed time.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>Squash and stretch of the local scale on a spring stepped once per frame (no time step), kicked by <see cref="Bounce"/>.</summary>
public class BounceScale : Behaviour
{
    [Serialized] Vector3 m_BounceVector = Vector3.One;
    [Serialized] float m_Damper = 0.1f;
    [Serialized] float m_ForceStrength = 0.2f;
    [Serialized] Vector3 m_GoToScale = Vector3.One;
    [Serialized] bool m_BounceDamperRelativeToCurrentVelocity;
    [Serialized] float m_MaximunVelocity = 1f;
    public bool LimitScale;
    public Vector3 MinScale;
    public Vector3 MaxScale;

    public Vector3 CurrentScale { get; set; }
    public Vector3 Velocity { get; set; }

    public Vector3 GoToScale { get => m_GoToScale; set => m_GoToScale = value; }
    public float Damper { get => m_Damper; set => m_Damper = value; }
    public float ForceStrength { get => m_ForceStrength; set => m_ForceStrength = value; }
    public Vector3 BounceVector => m_BounceVector;
    public bool BounceDamperRelativeToCurrentVelocity => m_BounceDamperRelativeToCurrentVelocity;
    public float MaximunVelocity => m_MaximunVelocity;

    /// <summary>For content builders: the kick direction and the speed-relative weakening.</summary>
    public void Configure(Vector3 bounceVector, bool relativeToVelocity, float maximunVelocity)
    {
        m_BounceVector = bounceVector;
        m_BounceDamperRelativeToCurrentVelocity = relativeToVelocity;
        m_MaximunVelocity = maximunVelocity;
    }

    /// <summary>
    /// The spring keeps its own scale from here on, because the transform receives absolute values
    /// and would lose the sign.
    /// </summary>
    protected override void OnCreate() => CurrentScale = Transform.LocalScale;

    protected override void OnUpdate() => Step();

    public void Bounce(float force)
    {
        if (m_BounceDamperRelativeToCurrentVelocity)
        {
            // No kick when the maximum is 0 or less, rather than 0 ÷ 0 turning the scale NaN for good.
            if (m_MaximunVelocity <= 0f) force = 0f;
            else
            {
                float ratio = Velocity.Length() / m_MaximunVelocity;
                // The kick weakens as speed nears the maximum: with maximum 1 and speed 0.25, a
                // force of 0.4 becomes 0.3; past the maximum it is 0.
                force = ratio > 1f ? 0f : force * (1f - ratio);
            }
        }
        // Normalizing a zero vector would give NaN, so a zero bounce vector means no kick.
        var direction = m_BounceVector.LengthSquared() > 0f ? Vector3.Normalize(m_BounceVector) : Vector3.Zero;
        Velocity += direction * force;
        Step();
    }

    public void BounceWithDelay(float force, float delay)
    {
        // A new request cancels the one still waiting, so only the latest delayed bounce fires.
        StopAllRoutines();
        StartRoutine(Delayed(force, delay));
    }

    IEnumerator Delayed(float force, float delay)
    {
        yield return Wait.Seconds(delay);
        Bounce(force);
    }

    public void ForceScale(Vector3 scale)
    {
        Transform.LocalScale = scale;
        CurrentScale = scale;
        // The goal is left alone, so the next step starts pulling back toward GoToScale.
        Velocity = Vector3.Zero;
    }

    public void NormalizeBounce()
    {
        Velocity = Vector3.Zero;
        // Leaves the transform as it is until the next step writes it.
        CurrentScale = Vector3.One;
    }

    void Step()
    {
        var velocity = Velocity * (1f - m_Damper);
        // From rest at scale 0.5 with goal 1 and strength 0.2, the first step adds 0.1, giving
        // 0.6.
        velocity += (m_GoToScale - CurrentScale) * m_ForceStrength;
        var scale = CurrentScale + velocity;
        if (LimitScale)
        {
            // Only the position is clamped; the velocity stays, and Z has no limit.
            scale.X = scale.X > MaxScale.X ? MaxScale.X : scale.X < MinScale.X ? MinScale.X : scale.X;
            scale.Y = scale.Y > MaxScale.Y ? MaxScale.Y : scale.Y < MinScale.Y ? MinScale.Y : scale.Y;
        }
        Velocity = velocity;
        CurrentScale = scale;
        Transform.LocalScale = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), 1f);
    }
}
