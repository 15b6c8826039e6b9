namespace Engine;

/// <summary>How a drawn pixel combines with what is already there.</summary>
public enum BlendMode
{
    /// <summary>Replaces the pixel, alpha included.</summary>
    Opaque,

    /// <summary>colour = src * a + dst * (1 - a); alpha = a + dstA * (1 - a).</summary>
    Alpha,
}
