using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>
/// The bend spring that <see cref="Bendable"/> and <see cref="BezierBendableVelocityDriver"/> share: an idle sine
/// plus the sideways motion of a point, chased by a spring whose damping does not depend on the frame rate.
/// </summary>
internal static class BendSpring
{
    public static float Target(float idle, float sidewaysVelocity, float maxVelocity, float maxVelocityBend)
    {
        // No motion bend when the full-bend speed is 0 or less, instead of a bend that turns NaN for good.
        float motion = maxVelocity > 0f ? sidewaysVelocity / maxVelocity * maxVelocityBend : 0f;
        float target = idle + motion;
        float limit = MathF.Abs(maxVelocityBend);
        return Math.Clamp(target, -limit, limit);
    }

    public static float Idle(float maxIdleBend, float randomPhase, float idleFrequency, float time, float startTime)
        => maxIdleBend * MathF.Sin(randomPhase + idleFrequency * (time - startTime) * 2f * MathF.PI);

    /// <summary>One frame: returns the new bend and velocity; a frame of 0 s changes nothing.</summary>
    public static (float bend, float velocity) Step(float bend, float velocity, float target, float dt, float springyness, float damping)
    {
        if (dt <= 0f) return (bend, velocity);
        velocity += (target - bend) * dt * springyness;
        velocity *= MathF.Pow(1f - damping, 60f * dt);
        bend += velocity * dt;
        return (bend, velocity);
    }

    /// <summary>The motion point's velocity in the object's own directions (rotation only).</summary>
    public static Vector3 LocalVelocity(Transform transform, Vector3 from, Vector3 to, float dt)
        => Vector3.Transform((to - from) / dt, Quaternion.Inverse(transform.Rotation));
}
