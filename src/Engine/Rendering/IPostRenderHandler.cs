namespace Engine;

/// <summary>
/// On a camera's object: called after that camera's list is made (and, for a render texture, drawn), with GL set to
/// the camera's view and projection and its target active, so immediate drawing lands on top of what it drew.
/// </summary>
public interface IPostRenderHandler
{
    void OnPostRender(Camera camera);
}
