/*
 * Stores a colour setting in one of five modes and turns it into a colour on request. The
 * constructors choose the mode and fill the fields it reads, the implicit conversion lets a plain
 * colour serve as a setting, and Evaluate switches on the mode. RandomColor has no constructor
 * here and is reached by setting Mode. The random number is the caller's to supply as lerp.
 */
namespace Engine;

/// <summary>A particle colour setting: a colour, a gradient, or a random pick between two of either.</summary>
[SerializedData]
public struct MinMaxGradient
{
    public MinMaxGradientMode Mode;
    public Color ColorMin;
    public Color ColorMax;
    public ColorGradient? GradientMin;
    public ColorGradient? GradientMax;

    public MinMaxGradient(Color color)
    {
        Mode = MinMaxGradientMode.Color;
        ColorMin = color;
        ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = MinMaxGradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(ColorGradient gradient)
    {
        Mode = MinMaxGradientMode.Gradient;
        GradientMax = gradient;
        // Evaluate does not read the colours in this mode, but the Color property and a later
        // change of Mode do, so they start white instead of zeroed.
        ColorMin = ColorMax = Color.White;
    }

    public MinMaxGradient(ColorGradient min, ColorGradient max)
    {
        Mode = MinMaxGradientMode.TwoGradients;
        GradientMin = min;
        GradientMax = max;
        ColorMin = ColorMax = Color.White;
    }

    /// <summary>The colour of a single-colour setting (the same field as <see cref="ColorMax"/>).</summary>
    public Color Color
    {
        readonly get => ColorMax;
        set => ColorMax = value;
    }

    /// <summary>The colour at <paramref name="time"/> (0..1), <paramref name="lerp"/> (0..1) choosing between min and max.</summary>
    public readonly Color Evaluate(float time, float lerp = 1f)
    {
        switch (Mode)
        {
            case MinMaxGradientMode.Color:
                return ColorMax;
            case MinMaxGradientMode.TwoColors:
                // With the default lerp of 1 this is ColorMax; lerp is not clamped here.
                return Color.LerpUnclamped(ColorMin, ColorMax, lerp);
            case MinMaxGradientMode.Gradient:
                return GradientMax?.Evaluate(time) ?? Color.White;
            case MinMaxGradientMode.RandomColor:
                // Here lerp is the position along the gradient and time is ignored, so a particle
                // that keeps its lerp keeps its colour.
                return GradientMax?.Evaluate(lerp) ?? Color.White;
            // Handles TwoGradients and any undefined mode value; a missing gradient counts as
            // white.
            default:
                var a = GradientMin?.Evaluate(time) ?? Color.White;
                var b = GradientMax?.Evaluate(time) ?? Color.White;
                return Color.LerpUnclamped(a, b, lerp);
        }
    }

    /// <summary>
    /// True for exactly the named modes in which Evaluate uses lerp; for the others a caller can
    /// skip the random draw.
    /// </summary>
    internal readonly bool IsRandom => Mode is MinMaxGradientMode.TwoColors or MinMaxGradientMode.TwoGradients or MinMaxGradientMode.RandomColor;

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
