/*
 * Gives this app its own content description and main-scene root types, both with inherited
 * behaviour.
 */
namespace WendleGarden;

/// <summary>This app's content description.</summary>
public sealed class ContentInfo : WendleApp.Content.ContentInfo
{
}

public sealed class SkinnyAppSceneController : StandaloneProject.SkinnyAppSceneControllerBase
{
}
