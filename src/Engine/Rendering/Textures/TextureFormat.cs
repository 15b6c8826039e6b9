namespace Engine;

/// <summary>How a texture's texels are stored (and written to PNG).</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue and alpha, a byte each.</summary>
    RGBA32,

    /// <summary>Red, green and blue; alpha always reads 1.</summary>
    RGB24,
}
