namespace Engine;

/// <summary>
/// A particle setting that is a constant, a random value between two constants, a curve, or a random
/// value between two curves. Start settings read it at the system's normalized time; over-lifetime
/// settings at the particle's normalized age.
/// </summary>
[SerializedData]
public struct MinMaxCurve
{
    public MinMaxCurveMode Mode;
    public float ConstantMin;
    public float ConstantMax;
    public AnimationCurve? CurveMin;
    public AnimationCurve? CurveMax;
    public float CurveMultiplier;

    public MinMaxCurve(float constant)
    {
        Mode = MinMaxCurveMode.Constant;
        ConstantMin = constant;
        ConstantMax = constant;
        CurveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
        CurveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = MinMaxCurveMode.Curve;
        CurveMax = curve;
        CurveMultiplier = multiplier;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = MinMaxCurveMode.TwoCurves;
        CurveMin = min;
        CurveMax = max;
        CurveMultiplier = multiplier;
    }

    /// <summary>The value of a constant setting (the same field as <see cref="ConstantMax"/>).</summary>
    public float Constant
    {
        readonly get => ConstantMax;
        set => ConstantMax = value;
    }

    /// <summary>The value at <paramref name="time"/> (0..1), <paramref name="lerp"/> (0..1) choosing between min and max.</summary>
    public readonly float Evaluate(float time, float lerp = 1f)
    {
        switch (Mode)
        {
            case MinMaxCurveMode.Constant:
                return ConstantMax;
            case MinMaxCurveMode.TwoConstants:
                return ConstantMin + (ConstantMax - ConstantMin) * lerp;
            case MinMaxCurveMode.Curve:
                return (CurveMax?.Evaluate(time) ?? 0f) * CurveMultiplier;
            default:
                float a = CurveMin?.Evaluate(time) ?? 0f, b = CurveMax?.Evaluate(time) ?? 0f;
                return (a + (b - a) * lerp) * CurveMultiplier;
        }
    }

    /// <summary>Whether a random draw changes the value (so the draw can be skipped otherwise).</summary>
    internal readonly bool IsRandom => Mode is MinMaxCurveMode.TwoConstants or MinMaxCurveMode.TwoCurves;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
