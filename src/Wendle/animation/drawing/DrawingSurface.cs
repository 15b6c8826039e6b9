using System.Collections;
using Engine;

namespace WendleDrawing;

/// <summary>
/// A quad filling its camera's view that shows a screen-sized render texture; what is drawn into the texture stays.
/// While the app is paused the drawing is kept in a plain texture and put back after resuming.
/// </summary>
public class DrawingSurface : Behaviour
{
    public enum StartMode
    {
        InitializeSurfaceAndRenderTexture = 0,
        InitializeSurface = 1,
        None = 2,
    }

    static readonly int s_MainTexId = Shader.PropertyToId("_MainTex");

    [Serialized] Camera? m_Camera;
    [Serialized] Color m_Color = Color.White;
    [Serialized] StartMode m_StartMode;
    Renderer? m_Renderer;
    Transform? m_Transform;
    MaterialPropertyBlock? m_Block;

    public Camera? Camera
    {
        get => m_Camera;
        set => m_Camera = value;
    }

    public Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    public StartMode StartupMode
    {
        get => m_StartMode;
        set => m_StartMode = value;
    }

    public RenderTexture? RenderTexture { get; private set; }

    public Texture2D? TemporaryTexture { get; private set; }

    public Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponent<Renderer>();

    public Transform CachedTransform => m_Transform ??= Transform;

    /// <summary>Runs the block with the surface's texture as the active target, then puts the previous target back.</summary>
    public void Invoke(Action? block)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = RenderTexture;
        try { block?.Invoke(); }
        finally { RenderTexture.Active = previous; }
    }

    public void Clear()
    {
        if (RenderTexture == null) return;
        Invoke(() => GL.Clear(true, true, m_Color));
    }

    /// <summary>A new RGB texture of the drawing (the caller owns it), or none without a texture.</summary>
    public Texture2D? SaveToTexture2D() => Copy(TextureFormat.RGB24);

    public void InitializeSurface()
    {
        if (!m_Camera.Exists())
        {
            Log.Warning("Cannot initialize DrawingSurface without a camera", this);
            return;
        }
        float size = m_Camera!.OrthographicSize;
        CachedTransform.LocalScale = new System.Numerics.Vector3(2f * size * m_Camera.Aspect, 2f * size, 1f);
    }

    public void InitializeSurfaceAndRenderTexture()
    {
        if (!m_Camera.Exists()) return;
        InitializeSurface();
        CreateRenderTexture();
    }

    public void CreateRenderTexture()
    {
        var texture = new RenderTexture(Screen.Width, Screen.Height, 0) { Name = "DrawingSurface" };
        texture.Create();
        RenderTexture = texture;
        var renderer = Renderer;
        if (renderer != null)
        {
            m_Block ??= new MaterialPropertyBlock();
            renderer.GetPropertyBlock(m_Block);
            m_Block.SetTexture(s_MainTexId, texture);
            renderer.SetPropertyBlock(m_Block);
        }
        Clear();
    }

    public void DestroyRenderTexture()
    {
        if (RenderTexture == null) return;
        RenderTexture.Release();
        DestroyImmediate(RenderTexture);
        RenderTexture = null;
    }

    /// <summary>Keeps the drawing in a plain texture (nothing to keep without a render texture).</summary>
    public void SaveToTemporaryTexture()
    {
        if (RenderTexture == null) return;
        if (TemporaryTexture != null) DestroyImmediate(TemporaryTexture);
        TemporaryTexture = Copy(TextureFormat.RGBA32);
    }

    /// <summary>Puts a kept drawing back into the render texture and lets the copy go.</summary>
    public void RestoreFromTemporaryTexture()
    {
        if (TemporaryTexture == null) return;
        if (RenderTexture != null) Graphics.Blit(TemporaryTexture, RenderTexture);
        DestroyImmediate(TemporaryTexture);
        TemporaryTexture = null;
    }

    Texture2D? Copy(TextureFormat format)
    {
        if (RenderTexture == null) return null;
        var texture = new Texture2D(RenderTexture.Width, RenderTexture.Height, format) { Name = "Drawing" };
        Invoke(() => texture.ReadPixels(new Rect(0f, 0f, texture.Width, texture.Height), 0, 0));
        texture.Apply();
        return texture;
    }

    protected override void OnStart()
    {
        switch (m_StartMode)
        {
            case StartMode.InitializeSurfaceAndRenderTexture: InitializeSurfaceAndRenderTexture(); break;
            case StartMode.InitializeSurface: InitializeSurface(); break;
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused) SaveToTemporaryTexture();
        else if (TemporaryTexture != null && IsActiveAndEnabled) StartRoutine(RestoreNextFrame());
    }

    IEnumerator RestoreNextFrame()
    {
        yield return null;
        RestoreFromTemporaryTexture();
    }

    protected override void OnDestroy()
    {
        DestroyRenderTexture();
        if (TemporaryTexture != null) DestroyImmediate(TemporaryTexture);
        TemporaryTexture = null;
    }
}
