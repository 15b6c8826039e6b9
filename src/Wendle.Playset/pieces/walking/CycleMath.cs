namespace WendlePlayset.Walking;

internal static class CycleMath
{
    public static float Wrap01(float value) => value - MathF.Floor(value);

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>A sine wave that rests at its phase-0 value when the blend is 0.</summary>
    public static float BlendedSine(float phaseOffset, float phase, float blend)
    {
        float s0 = MathF.Sin(2f * MathF.PI * phaseOffset);
        float s = MathF.Sin(2f * MathF.PI * (phaseOffset + phase));
        return s0 + (s - s0) * blend;
    }
}
