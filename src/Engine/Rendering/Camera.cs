using System.Numerics;

namespace Engine;

/// <summary>
/// Looks along its object's +z (a smaller z is nearer) and draws the renderers on its culling layers into its
/// viewport. Screen points are pixels with the origin at the bottom left; viewport points are 0..1 in the camera's rect.
/// A point's z in every conversion is its distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour, ISerializationHooks
{
    public const string MainCameraTag = "MainCamera";

    [Serialized] float m_Depth;
    [Serialized] CameraClearFlags m_ClearFlags = CameraClearFlags.SolidColor;
    [Serialized] Color m_BackgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    [Serialized] bool m_Orthographic = true;
    [Serialized] float m_OrthographicSize = 5f;
    [Serialized] float m_FieldOfView = 60f;
    // Below 0: follows the pixel viewport.
    [Serialized] float m_Aspect = -1f;
    [Serialized] float m_NearClip = 0.3f;
    [Serialized] float m_FarClip = 1000f;
    [Serialized] int m_CullingMask = -1;
    [Serialized] Rect m_Rect = new(0f, 0f, 1f, 1f);
    [Serialized] RenderTexture? m_Target;
    internal RenderSystem? m_System;
    internal int m_Slot = -1;
    internal long m_Serial;

    /// <summary>Cameras draw in ascending depth; equal depths draw in the order they were enabled.</summary>
    public float Depth
    {
        get => m_Depth;
        set => m_Depth = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => m_ClearFlags;
        set => m_ClearFlags = value;
    }

    public Color BackgroundColor
    {
        get => m_BackgroundColor;
        set => m_BackgroundColor = value;
    }

    public bool Orthographic
    {
        get => m_Orthographic;
        set => m_Orthographic = value;
    }

    /// <summary>Half the view height in scene units when orthographic.</summary>
    public float OrthographicSize
    {
        get => m_OrthographicSize;
        set => m_OrthographicSize = value;
    }

    /// <summary>Vertical field of view in degrees when perspective, kept between 0.00001 and 179.</summary>
    public float FieldOfView
    {
        get => m_FieldOfView;
        set => m_FieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }

    /// <summary>Width over height. Follows the pixel viewport until set; <see cref="ResetAspect"/> makes it follow again.</summary>
    public float Aspect
    {
        get
        {
            if (m_Aspect > 0f) return m_Aspect;
            var r = PixelRect;
            return r.Height > 0f && r.Width > 0f ? r.Width / r.Height : 1f;
        }
        set => m_Aspect = value > 0f && float.IsFinite(value) ? value : -1f;
    }

    public void ResetAspect() => m_Aspect = -1f;

    public float NearClip
    {
        get => m_NearClip;
        set => m_NearClip = value;
    }

    public float FarClip
    {
        get => m_FarClip;
        set => m_FarClip = value;
    }

    /// <summary>One bit per layer the camera draws; all layers by default.</summary>
    public int CullingMask
    {
        get => m_CullingMask;
        set => m_CullingMask = value;
    }

    /// <summary>Where on the screen the camera draws, normalized (0,0 bottom left to 1,1 top right).</summary>
    public Rect Rect
    {
        get => m_Rect;
        set => m_Rect = value;
    }

    /// <summary>Where the camera draws: a render texture, or null for the screen.</summary>
    public RenderTexture? TargetTexture
    {
        get => m_Target.Exists() ? m_Target : null;
        set => m_Target = value;
    }

    /// <summary>The viewport in pixels: <see cref="Rect"/> clipped to 0..1 and scaled to the target (the screen or the render texture).</summary>
    public Rect PixelRect
    {
        get
        {
            float x0 = Math.Clamp(m_Rect.X, 0f, 1f), y0 = Math.Clamp(m_Rect.Y, 0f, 1f);
            float x1 = Math.Clamp(m_Rect.X + m_Rect.Width, 0f, 1f), y1 = Math.Clamp(m_Rect.Y + m_Rect.Height, 0f, 1f);
            var target = TargetTexture;
            float w = target?.Width ?? Screen.Width, h = target?.Height ?? Screen.Height;
            return new Rect(x0 * w, y0 * h, Math.Max(0f, x1 - x0) * w, Math.Max(0f, y1 - y0) * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    // ---- finding cameras ----

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => World.HasCurrent ? World.Current.GetSystem<RenderSystem>()?.FindMainCamera() : null;

    /// <summary>The camera whose draw list is being built (or whose render hooks run); null outside drawing.</summary>
    public static Camera? Current { get; internal set; }

    /// <summary>
    /// Raised after each camera has drawn its list (for a render texture, into it), with <see cref="Current"/> set to
    /// that camera, for every listener wherever it lives. Each handler runs on its own: one that throws is logged.
    /// </summary>
    public static event Action<Camera>? Rendered;

    internal static void RaiseRendered(Camera camera)
    {
        var handlers = Rendered;
        if (handlers == null) return;
        var previous = Current;
        Current = camera;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Camera>)d)(camera); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        Current = previous;
    }

    internal static void ResetRendered() => Rendered = null;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static Camera[] AllCameras
    {
        get
        {
            var system = World.HasCurrent ? World.Current.GetSystem<RenderSystem>() : null;
            return system == null ? Array.Empty<Camera>() : system.CopyCameras();
        }
    }

    public static int AllCamerasCount => World.HasCurrent ? World.Current.GetSystem<RenderSystem>()?.CameraCount ?? 0 : 0;

    // ---- matrices ----

    /// <summary>Scene space to camera space (x right, y up, z forward), ignoring the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = CameraToWorldMatrix;
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            m.Translation = t.Position;
            return m;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors): x and y end in -1..1 across the viewport, z in 0..1 from near to far,
    /// w is 1 when orthographic and the camera-space z when perspective.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = m_NearClip, far = m_FarClip;
            float depth = far - near;
            if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
            float aspect = Aspect;
            if (m_Orthographic)
            {
                float size = MathF.Abs(m_OrthographicSize) < 1e-6f ? 1e-6f : m_OrthographicSize;
                return new Matrix4x4(
                    1f / (size * aspect), 0f, 0f, 0f,
                    0f, 1f / size, 0f, 0f,
                    0f, 0f, 1f / depth, 0f,
                    0f, 0f, -near / depth, 1f);
            }
            float f = 1f / MathF.Tan(m_FieldOfView * (MathF.PI / 360f));
            return new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, far / depth, 1f,
                0f, 0f, -near * far / depth, 0f);
        }
    }

    /// <summary>Scene space straight to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The scene point seen at this viewport point, <paramref name="position"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float halfHeight = m_Orthographic
            ? m_OrthographicSize
            : position.Z * MathF.Tan(m_FieldOfView * (MathF.PI / 360f));
        float halfWidth = halfHeight * Aspect;
        var view = new Vector3((position.X * 2f - 1f) * halfWidth, (position.Y * 2f - 1f) * halfHeight, position.Z);
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = PixelRect;
        float w = r.Width > 0f ? r.Width : 1f, h = r.Height > 0f ? r.Height : 1f;
        return new Vector3((position.X - r.X) / w, (position.Y - r.Y) / h, position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = PixelRect;
        return new Vector3(r.X + position.X * r.Width, r.Y + position.Y * r.Height, position.Z);
    }

    /// <summary>A ray from the near plane through the screen point, pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(new Vector3(position.X, position.Y, m_NearClip));
        if (m_Orthographic) return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(position.X, position.Y, m_NearClip + 1f));
        return new Ray(near, far - near);
    }

    // ---- drawing on demand ----

    /// <summary>
    /// Draws this camera now, enabled or not: into <see cref="TargetTexture"/> at once (ready to read back), or onto
    /// the screen as part of this frame.
    /// </summary>
    public void Render() => World.Current.System<RenderSystem>().RenderNow(this);

    // ---- storing ----

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize()
    {
        // Stored values skip the setters: check them the same way.
        FieldOfView = m_FieldOfView;
        Aspect = m_Aspect;
    }

    // ---- registration ----

    internal override void EngineEnable()
    {
        m_System = World.Current.System<RenderSystem>();
        m_System.AddCamera(this);
    }

    internal override void EngineDisable()
    {
        m_System?.RemoveCamera(this);
        m_System = null;
    }
}
