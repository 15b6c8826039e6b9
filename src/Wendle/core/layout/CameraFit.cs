using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// Keeps a design rectangle wholly in view of the orthographic camera on its object, whatever the window's shape:
/// the view is the design height when the window is at least as wide as the design, and grows taller (the camera
/// zooms out) when it is narrower, so nothing drawn inside the rectangle leaves the window. The camera's position is
/// left alone, so pans and follows still move it; only its orthographic size changes. With
/// <see cref="LayoutComponent.ApplyOnUpdate"/> a resized window is laid out again in the next frame.
/// </summary>
public class CameraFit : LayoutComponent
{
    /// <summary>The width of a 16:9 view ten units high.</summary>
    public const float WideWidth = 160f / 9f;

    /// <summary>Width and height of the rectangle around the camera's position that stays in view, in scene units.</summary>
    public Vector2 DesignSize = new(WideWidth, 10f);

    Camera? m_Camera;

    /// <summary>The camera on the same object, found on first use.</summary>
    public Camera? Camera
    {
        get
        {
            if (!m_Camera.Exists()) m_Camera = GetComponent<Camera>();
            return m_Camera;
        }
    }

    /// <summary>The orthographic size (half the view's height) that keeps <see cref="DesignSize"/> in a view of this aspect.</summary>
    public static float FitSize(Vector2 designSize, float aspect)
    {
        float half = designSize.Y * 0.5f;
        if (!(aspect > 0f) || !float.IsFinite(aspect)) return half;
        return MathF.Max(half, designSize.X * 0.5f / aspect);
    }

    /// <summary>The visible box of the camera, in scene units (flat at the camera's z).</summary>
    public Bounds ViewBounds
    {
        get
        {
            var camera = Camera;
            if (camera == null) return new Bounds(OwnTransform.Position, Vector3.Zero);
            float h = camera.OrthographicSize;
            return new Bounds(camera.Transform.Position, new Vector3(2f * h * camera.Aspect, 2f * h, 0f));
        }
    }

    public override void Apply()
    {
        var camera = Camera;
        if (camera == null || !(DesignSize.X > 0f) || !(DesignSize.Y > 0f)) return;
        float size = FitSize(DesignSize, camera.Aspect);
        if (camera.OrthographicSize != size) camera.OrthographicSize = size;
    }
}
