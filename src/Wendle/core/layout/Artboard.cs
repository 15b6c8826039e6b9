using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// A design rectangle for 2D screens. Drives an orthographic camera whose visible height is always the design
/// height; the visible width follows the camera's aspect. The object's position is the rectangle's top-left corner.
/// </summary>
public class Artboard : LayoutComponent
{
    public Color32 BackgroundColor = new(255, 255, 255, 255);

    /// <summary>The camera clears to <see cref="BackgroundColor"/>; otherwise it clears depth only.</summary>
    public bool BackgroundOpaque = true;

    public int CameraDepth = -1;

    /// <summary>Render layer of the artboard's objects.</summary>
    public int Layer;

    /// <summary>Put the whole subtree on <see cref="Layer"/> and let the camera draw only that layer.</summary>
    public bool LockToLayer = true;

    /// <summary>Design width and height in scene units.</summary>
    public Vector2 Size = new(1136f, 640f);

    Camera? m_Camera;

    public float Aspect => Size.X / Size.Y;

    /// <summary>The camera on the subtree (own object first); made under the artboard when there is none.</summary>
    public Camera Camera
    {
        get
        {
            if (m_Camera.Exists()) return m_Camera;
            m_Camera = GetComponentInChildren<Camera>();
            if (m_Camera == null)
            {
                var obj = new SceneObject("Camera");
                obj.Transform.Position = new Vector3(0f, 0f, -10f);
                obj.Transform.SetParent(OwnTransform, true);
                m_Camera = obj.AddComponent<Camera>();
                m_Camera.NearClip = 1f;
            }
            return m_Camera;
        }
    }

    /// <summary>The visible box: <see cref="CalculateBounds"/> with the camera's aspect.</summary>
    public Bounds Bounds => CalculateBounds(true);

    /// <summary>
    /// The artboard's box, centred on the design rectangle, as high as the camera's view; as wide as the design
    /// (<paramref name="useCameraAspect"/> false) or as the view allowed by the screen's auto-rotation settings.
    /// </summary>
    public Bounds CalculateBounds(bool useCameraAspect)
    {
        var camera = Camera;
        float h = camera.OrthographicSize;
        var center = OwnTransform.Position + new Vector3(Aspect * h, -h, 0f);
        float w = Aspect;
        if (useCameraAspect)
        {
            float a = camera.Aspect;
            if (Screen.AutoRotateToLandscapeLeft || Screen.AutoRotateToLandscapeRight) w = MathF.Max(a, 1f / a);
            else if (Screen.AutoRotateToPortrait || Screen.AutoRotateToPortraitUpsideDown) w = MathF.Min(a, 1f / a);
            else
            {
                w = a;
                Log.Warning("Invalid auto rotation setting, camera aspect may not be correct.", this);
            }
        }
        return new Bounds(center, new Vector3(2f * w * h, 2f * h, 0f));
    }

    public Vector3 GetCameraPosition()
    {
        var center = CalculateBounds(true).Center;
        return new Vector3(center.X, center.Y, Camera.Transform.Position.Z);
    }

    public float GetCameraSize() => Size.Y / 2f;

    public CameraClearFlags GetCameraClearFlags() => BackgroundOpaque ? CameraClearFlags.SolidColor : CameraClearFlags.DepthOnly;

    /// <summary>Sets the camera up for the design height, centres it on the artboard and, when locked, puts the subtree on the layer.</summary>
    public override void Apply()
    {
        var camera = Camera;
        camera.BackgroundColor = BackgroundColor;
        camera.ClearFlags = GetCameraClearFlags();
        camera.Depth = CameraDepth;
        camera.Orthographic = true;
        camera.OrthographicSize = GetCameraSize();
        camera.Transform.Position = GetCameraPosition();
        if (!LockToLayer) return;
        int layer = RenderLayer;
        camera.CullingMask = 1 << layer;
        SetLayer(SceneObject, layer);
    }

    // Render layers are 0 to 31; other values wrap instead of failing.
    int RenderLayer => ((Layer % 32) + 32) % 32;

    static void SetLayer(SceneObject obj, int layer)
    {
        if (!obj.ActiveInHierarchy) return;
        obj.Layer = layer;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i].SceneObject, layer);
    }
}
