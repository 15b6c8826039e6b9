using WendleNavigation;

namespace WendleApp.Project;

/// <summary>Root of the loading scene shown while a content is entered.</summary>
public sealed class NavigateToContentSceneController : SceneController
{
}
