namespace Engine;

public enum MinMaxGradientMode
{
    /// <summary>Always <see cref="MinMaxGradient.ColorMax"/>.</summary>
    Color,

    /// <summary>A gradient over time.</summary>
    Gradient,

    /// <summary>A random blend of the two colours.</summary>
    TwoColors,

    /// <summary>A random blend of the two gradients at the time.</summary>
    TwoGradients,

    /// <summary>The gradient at a random time.</summary>
    RandomColor,
}
