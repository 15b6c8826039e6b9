namespace WendleUtils;

/// <summary>
/// The steps of a damped spring on one straight degree of freedom: a body of size U whose velocity is a scale
/// velocity, so that U × velocity is its speed in scene units (a slider is a body of size 1). Each step returns the
/// new velocity, and a size of 0 leaves it as it is. The game's and the playset's linear springs all step here.
/// </summary>
public static class LinearSpringStep
{
    /// <summary>U × (s − 1) − rest: how far a body at scale s stands from its rest offset, in scene units.</summary>
    public static float Displacement(float size, float scale, float restOffset) => size * (scale - 1f) - restOffset;

    /// <summary>Takes the damping's share (clamped to 0..1) off the speed.</summary>
    public static float Damp(float size, float velocity, float damping)
        => size == 0f ? velocity : size * velocity * (1f - Math.Clamp(damping, 0f, 1f)) / size;

    /// <summary>The spring's pull −k × x ÷ m added to the speed.</summary>
    public static float Pull(float size, float displacement, float velocity, float stiffness, float mass)
        => size == 0f ? velocity : (size * velocity - displacement * stiffness / mass) / size;

    /// <summary>
    /// Scales the speed down so the energy is at most <paramref name="energyLimit"/>; the displacement stays. The
    /// limit is taken as it stands: callers that read 0 as "no cap" check it first.
    /// </summary>
    public static float Limit(float size, float displacement, float velocity, float stiffness, float energyLimit)
    {
        if (size == 0f) return velocity;
        float v = size * velocity;
        float energy = Energy(displacement, v, stiffness);
        return energy > energyLimit ? v * MathF.Sqrt(energyLimit / energy) / size : velocity;
    }

    /// <summary>0.5 × (k × x² + v²), with v the speed in scene units.</summary>
    public static float Energy(float displacement, float speed, float stiffness)
        => 0.5f * (displacement * stiffness * displacement + speed * speed);

    // The same steps on a body, writing its velocity back.

    public static void Damp<T>(T body, float damping) where T : ILinearSpringBody
        => body.SpringVelocity = Damp(body.SpringSize, body.SpringVelocity, damping);

    public static void Pull<T>(T body, float stiffness, float restOffset) where T : ILinearSpringBody
        => body.SpringVelocity = Pull(body.SpringSize, body.SpringDisplacement(restOffset), body.SpringVelocity, stiffness, body.Mass);

    public static void Limit<T>(T body, float stiffness, float restOffset, float energyLimit) where T : ILinearSpringBody
        => body.SpringVelocity = Limit(body.SpringSize, body.SpringDisplacement(restOffset), body.SpringVelocity, stiffness, energyLimit);

    /// <summary>One frame of a spring: damping, the pull, then the body moves. No energy cap.</summary>
    public static void Step<T>(T body, float damping, float stiffness, float restOffset) where T : ILinearSpringBody
    {
        Damp(body, damping);
        Pull(body, stiffness, restOffset);
        body.ApplyVelocity();
    }
}
