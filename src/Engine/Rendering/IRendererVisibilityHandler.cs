namespace Engine;

/// <summary>
/// On a component of a renderer's object: told after a frame's drawing when the renderer became visible to some
/// camera, and when it is no longer visible to any (also when it is switched off or removed while visible).
/// </summary>
public interface IRendererVisibilityHandler
{
    void OnBecameVisible(Renderer renderer);

    void OnBecameInvisible(Renderer renderer);
}
