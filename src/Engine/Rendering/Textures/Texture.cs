using System.Numerics;

namespace Engine;

/// <summary>
/// Something a shader can sample: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>. Texel (0, 0) is the
/// bottom left; uv (0, 0) is the bottom left corner and (1, 1) the top right.
/// </summary>
public abstract class Texture : EngineObject
{
    // What a backend keeps for this texture (a GPU handle) and which version of the texels it holds.
    internal object? m_DeviceData;
    internal int m_DeviceVersion = -1;

    private protected Texture() => MemoryStats.Track(this);
    [Serialized] FilterMode m_FilterMode = FilterMode.Bilinear;
    [Serialized] TextureWrapMode m_WrapMode = TextureWrapMode.Clamp;

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => m_FilterMode;
        set => m_FilterMode = value;
    }

    public TextureWrapMode WrapMode
    {
        get => m_WrapMode;
        set => m_WrapMode = value;
    }

    /// <summary>The size of one texel in uv.</summary>
    public Vector2 TexelSize => new(Width > 0 ? 1f / Width : 0f, Height > 0 ? 1f / Height : 0f);

    /// <summary>Goes up whenever the texels a backend should show change (for a Texture2D: on Apply).</summary>
    public int Version { get; private protected set; }

    internal override void DestroyNow()
    {
        ReleaseDeviceData();
        base.DestroyNow();
    }

    internal void ReleaseDeviceData()
    {
        if (m_DeviceData != null) Graphics.Device.Release(this);
        m_DeviceData = null;
        m_DeviceVersion = -1;
    }
}
