namespace WendlePlayset.Core;

/// <summary>
/// The steps stretch and scale springs share, on a size U, a scale s and a scale velocity; each returns the new
/// scale velocity. A size of 0 leaves the velocity as it is.
/// </summary>
internal static class LinearSpringMath
{
    public static float Damp(float size, float velocity, float damping)
        => size == 0f ? velocity : size * velocity * (1f - Math.Clamp(damping, 0f, 1f)) / size;

    public static float Pull(float size, float scale, float velocity, float stiffness, float restOffset, float mass)
    {
        if (size == 0f) return velocity;
        float x = size * (scale - 1f) - restOffset;
        return (size * velocity - x * stiffness / mass) / size;
    }

    public static float Limit(float size, float scale, float velocity, float stiffness, float restOffset, float energyLimit)
    {
        if (energyLimit <= 0f || size == 0f) return velocity;
        float x = size * (scale - 1f) - restOffset;
        float v = size * velocity;
        float energy = 0.5f * (v * v + stiffness * x * x);
        return energyLimit < energy ? v * MathF.Sqrt(energyLimit / energy) / size : velocity;
    }

    public static float Energy(float size, float scale, float velocity, float stiffness, float restOffset)
    {
        float x = size * (scale - 1f) - restOffset;
        float v = size * velocity;
        return 0.5f * (stiffness * x * x + v * v);
    }
}
