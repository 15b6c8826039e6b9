namespace Engine;

/// <summary>How a <see cref="ColorGradient"/> fills the space between keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,
    /// <summary>Each key's value holds from the previous key up to and including its own time.</summary>
    Fixed,
}
