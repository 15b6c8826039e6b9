namespace Engine;

/// <summary>What a backend does per pixel; everything else a shader does runs in its vertex stage on the CPU.</summary>
public enum PixelMode
{
    /// <summary>The interpolated vertex colour.</summary>
    VertexColor,

    /// <summary>The item's texture sampled at the interpolated uv, times the vertex colour.</summary>
    TextureTimesVertexColor,
}
