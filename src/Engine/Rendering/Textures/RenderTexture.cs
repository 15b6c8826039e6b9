namespace Engine;

/// <summary>
/// A texture cameras, blits and immediate drawing can draw into, then sample or read back
/// (<see cref="Texture2D.ReadPixels"/>). Its pixels are made on first use (or by <see cref="Create"/>) and freed by
/// <see cref="Release"/> or destroying it. Headless, a small software rasteriser draws into it, so read-backs are real.
/// Stored as its size, depth and modes; the pixels are not kept.
/// </summary>
public sealed class RenderTexture : Texture, ISerializationHooks
{
    static RenderTexture? s_Active;

    [Serialized] int m_Width, m_Height;
    [Serialized] int m_Depth;
    bool m_Created;
    // Pixels when the software device draws (rows bottom to top).
    internal Color32[]? m_SoftPixels;
    internal bool m_Temporary;
    internal bool m_TemporaryInUse;
    internal int m_TemporaryReleasedFrame;

    static RenderTexture()
    {
        EngineHost.RegisterStaticReset(static () => s_Active = null);
    }

    public RenderTexture(int width, int height, int depth = 0)
    {
        CheckSize(width, height);
        m_Width = width;
        m_Height = height;
        m_Depth = depth;
        Name = $"RenderTexture {width}x{height}";
    }

    // For the serializer: a texture that reading sizes.
    RenderTexture() : this(256, 256) { }

    /// <summary>Width in pixels; changing it releases the pixels.</summary>
    public override int Width => m_Width;

    public override int Height => m_Height;

    /// <summary>Bits of depth buffer asked for (0, 16 or 24). Drawing is in order, so it changes nothing visible.</summary>
    public int Depth => m_Depth;

    public bool IsCreated => m_Created && !m_IsDestroyed;

    /// <summary>Changes the size; the pixels are released and made again on next use.</summary>
    public void SetSize(int width, int height)
    {
        CheckSize(width, height);
        if (width == m_Width && height == m_Height) return;
        Release();
        m_Width = width;
        m_Height = height;
    }

    /// <summary>Makes the pixels (clear black) if they do not exist yet. False once destroyed.</summary>
    public bool Create()
    {
        if (m_IsDestroyed) return false;
        if (m_Created) return true;
        m_Created = true;
        Version++;
        return true;
    }

    /// <summary>Frees the pixels; the texture can be used again (and is then cleared).</summary>
    public void Release()
    {
        if (!m_Created) return;
        m_Created = false;
        m_SoftPixels = null;
        ReleaseDeviceData();
    }

    internal void EnsureCreated()
    {
        if (!m_Created) Create();
    }

    /// <summary>Where cameras without a target, blits to null and immediate drawing go when null: the screen.</summary>
    public static RenderTexture? Active
    {
        get => s_Active.Exists() ? s_Active : null;
        set
        {
            s_Active = value;
            if (World.HasCurrent) World.Current.System<RenderSystem>().Immediate.TargetChanged();
        }
    }

    /// <summary>A render texture of this size from a pool, reused across frames; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
        => World.Current.System<RenderSystem>().Temporaries.Get(width, height, depth);

    /// <summary>Returns a texture from <see cref="GetTemporary"/>; it is freed if nobody asks for one like it for a few frames.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture == null) return;
        if (!texture.m_Temporary)
        {
            Log.Error($"'{texture.Name}' did not come from GetTemporary, so it cannot be released to the pool.", texture);
            return;
        }
        World.Current.System<RenderSystem>().Temporaries.Return(texture);
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize()
    {
        Release();
        if (m_Width is < 1 or > 16384 || m_Height is < 1 or > 16384)
        {
            Log.Error($"Render texture '{Name}' was stored as {m_Width} x {m_Height}, which is not a size from 1 to 16384; it is 256 x 256.", this);
            m_Width = m_Height = 256;
        }
    }

    internal override void DestroyNow()
    {
        Release();
        if (ReferenceEquals(s_Active, this)) s_Active = null;
        base.DestroyNow();
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a width and height from 1 to 16384; got {width} x {height}.");
    }
}
