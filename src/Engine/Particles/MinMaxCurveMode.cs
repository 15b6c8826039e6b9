namespace Engine;

public enum MinMaxCurveMode
{
    /// <summary>Always <see cref="MinMaxCurve.ConstantMax"/>.</summary>
    Constant,

    /// <summary>A curve over time, times the multiplier.</summary>
    Curve,

    /// <summary>A random value between the two curves, times the multiplier.</summary>
    TwoCurves,

    /// <summary>A random value between <see cref="MinMaxCurve.ConstantMin"/> and <see cref="MinMaxCurve.ConstantMax"/>.</summary>
    TwoConstants,
}
