using System.Collections;
using Engine;

namespace WendlePhoto;

/// <summary>
/// Renders its camera's view on demand into an off-screen texture, lets a preset draw over it, and hands back the
/// finished picture one frame later. Its camera renders only when a photo is taken. The engine draws single-sample,
/// so the anti-aliasing count is accepted and the picture is not multisampled.
/// </summary>
public class PhotoCamera : Behaviour, IPostRenderHandler
{
    Camera? m_Camera;
    Transform? m_Transform;

    public Action<Texture2D>? OnCompleteAction { get; set; }

    public Action<RenderTexture, Transform>? OnPostRenderAction { get; set; }

    public RenderTexture? RenderTarget { get; set; }

    public virtual Camera Camera => m_Camera.Exists() ? m_Camera! : m_Camera = GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();

    public virtual Transform CachedTransform => m_Transform ??= Transform;

    public void TakePhoto(int widthInPixels, int heightInPixels, Action<RenderTexture, Transform>? onPostRender, Action<Texture2D>? onComplete)
        => TakePhoto(widthInPixels, heightInPixels, 8, onPostRender, onComplete);

    public void TakePhoto(int sizeInPixels, Action<Texture2D>? onComplete) => TakePhoto(sizeInPixels, sizeInPixels, 8, null, onComplete);

    public void TakePhoto(int widthInPixels, int heightInPixels, int antiAliasing, Action<RenderTexture, Transform>? onPostRender, Action<Texture2D>? onComplete)
    {
        // A photo nobody collected still holds its target; let it go before taking another.
        ReleaseTarget();
        OnPostRenderAction = onPostRender;
        OnCompleteAction = onComplete;
        RenderTarget = GetRenderTexture(widthInPixels, heightInPixels, antiAliasing);
        Render();
    }

    public virtual void Render()
    {
        var camera = Camera;
        camera.TargetTexture = RenderTarget;
        camera.Render();
    }

    /// <summary>A temporary target of the size with a depth buffer; the sample count is accepted, the target is single-sample.</summary>
    public virtual RenderTexture GetRenderTexture(int width, int height, int antiAliasing)
        => RenderTexture.GetTemporary(Math.Max(1, width), Math.Max(1, height), 24);

    void IPostRenderHandler.OnPostRender(Camera camera) => OnPostRender();

    protected virtual void OnPostRender()
    {
        var target = RenderTarget;
        if (target == null) return;
        OnPostRenderAction?.Invoke(target, CachedTransform);
        var complete = OnCompleteAction;
        if (complete == null) return;
        var photo = new Texture2D(target.Width, target.Height, TextureFormat.RGBA32) { Name = "Photo" };
        var resolved = RenderTexture.GetTemporary(target.Width, target.Height);
        Graphics.Blit(target, resolved);
        var previous = RenderTexture.Active;
        RenderTexture.Active = resolved;
        photo.ReadPixels(new Rect(0f, 0f, target.Width, target.Height), 0, 0);
        photo.Apply();
        RenderTexture.Active = previous;
        RenderTexture.ReleaseTemporary(resolved);
        Camera.TargetTexture = null;
        RenderTexture.ReleaseTemporary(target);
        RenderTarget = null;
        OnCompleteAction = null;
        StartRoutine(CallbackDelayed(complete, photo));
    }

    public virtual IEnumerator CallbackDelayed(Action<Texture2D> callback, Texture2D photo)
    {
        yield return null;
        callback(photo);
    }

    void ReleaseTarget()
    {
        if (RenderTarget == null) return;
        if (m_Camera.Exists() && m_Camera!.TargetTexture == RenderTarget) m_Camera.TargetTexture = null;
        RenderTexture.ReleaseTemporary(RenderTarget);
        RenderTarget = null;
    }

    protected override void OnCreate() => Camera.Enabled = false;

    protected override void OnDestroy() => ReleaseTarget();
}
