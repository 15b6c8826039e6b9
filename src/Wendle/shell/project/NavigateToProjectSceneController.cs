using WendleNavigation;

namespace WendleApp.Project;

/// <summary>Root of the loading scene shown on the way back to the project.</summary>
public sealed class NavigateToProjectSceneController : SceneController
{
}
