/*
 * Covers the view with a white quad, holds it, fades it out, then reports completion and destroys
 * its own object. Create configures the object while it is inactive and then activates it; the
 * Flash routine builds the quad and moves State through White, Fade and Complete. The routine's
 * material also feeds Alpha and is released in OnDestroy, so a flash destroyed early frees it too.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace WendlePhoto;

/// <summary>Whitens the whole view for a moment, then fades out (fast at the end) and removes itself.</summary>
public class PhotoFlash : Behaviour
{
    public const float WhiteSeconds = 0.05f;
    public const float FadeSeconds = 0.5f;

    Camera? m_Camera;
    Transform? m_Transform;
    Action? m_OnComplete;
    Material? m_Material;

    public virtual Camera? Camera
    {
        get => m_Camera.Exists() ? m_Camera : Camera.Main;
        set => m_Camera = value;
    }

    public virtual Action? OnComplete
    {
        get => m_OnComplete;
        set => m_OnComplete = value;
    }

    public virtual PhotoFlashState State { get; set; }

    public virtual Transform CachedTransform => m_Transform ??= Transform;

    /// <summary>The flash's current opacity (1 while white).</summary>
    public float Alpha => m_Material != null ? m_Material.Color.A : 0f;

    /// <summary>A flash under the camera at <paramref name="camZ"/> in front of it.</summary>
    public static PhotoFlash Create(Camera camera, float camZ, Action? completeCallback)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var go = new SceneObject("PhotoFlash");
        // Stays inactive until parent, position, layer, camera and callback are set, so the
        // routine doesn't begin on a half-configured flash.
        go.SetActive(false);
        go.Transform.SetParent(camera.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, camZ);
        go.Layer = camera.SceneObject.Layer;
        var flash = go.AddComponent<PhotoFlash>();
        flash.Camera = camera;
        flash.OnComplete = completeCallback;
        go.SetActive(true);
        return flash;
    }

    public virtual Material CreateMaterial() => new(TransparentColorShader.ShaderName) { Name = "PhotoFlash" };

    protected override IEnumerator? OnStartRoutine() => Flash();

    IEnumerator Flash()
    {
        var quad = new SceneObject("Quad");
        quad.Transform.SetParent(CachedTransform, false);
        quad.Layer = SceneObject.Layer;
        quad.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        var renderer = quad.AddComponent<MeshRenderer>();
        m_Material = CreateMaterial();
        renderer.SharedMaterial = m_Material;
        // Sized by the main camera, whichever camera the flash was made for.
        var main = Camera.Main;
        if (main != null)
        {
            float z = CachedTransform.LocalPosition.Z;
            var corner = main.ViewportToWorldPoint(new Vector3(1f, 1f, z));
            var center = main.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, z));
            var extents = Primitives.Quad.Bounds.Extents;
            // Centre to corner is half the view, so dividing by the mesh's half size makes the
            // quad reach the edges: a corner 2 units right of the centre and an extent of 0.5 give
            // an X scale of 4.
            quad.Transform.LocalScale = new Vector3((corner.X - center.X) / extents.X, (corner.Y - center.Y) / extents.Y, 1f);
        }

        State = PhotoFlashState.White;
        m_Material.Color = Color.White;
        yield return Wait.Seconds(WhiteSeconds);

        State = PhotoFlashState.Fade;
        float elapsed = 0f;
        do
        {
            elapsed += Clock.DeltaTime;
            // The last step can overshoot FadeSeconds; clamping holds t at 1, so the fade ends at
            // exactly zero opacity.
            float t = Math.Clamp(elapsed / FadeSeconds, 0f, 1f);
            // A cubic ease-in keeps the flash bright for long: at t = 0.5 the alpha is still 1 -
            // 0.125 = 0.875.
            m_Material.Color = Color.White.WithAlpha(WendleEasing.Cubic.EaseIn(1f, 0f, t));
            yield return null;
        }
        while (elapsed < FadeSeconds);

        State = PhotoFlashState.Complete;
        m_OnComplete?.Invoke();
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // The material was created at run time and doesn't go away with the scene object, so it is
        // destroyed here; it is null if the routine never ran.
        if (m_Material != null) DestroyImmediate(m_Material);
        m_Material = null;
    }
}
