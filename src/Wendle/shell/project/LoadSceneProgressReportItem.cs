/*
 * Asks the scene navigator for one scene's load progress at each read, giving 0 for a reference
 * without a guid or when no navigator exists.
 */
using WendleCore.Scenes;
using WendleNavigation;

namespace WendleApp.Project;

/// <summary>A scene load's progress through the scene navigator: 1 once loaded.</summary>
public sealed class LoadSceneProgressReportItem(SceneReference sceneReference) : ProgressReportItem
{
    public SceneReference SceneReference { get; set; } = sceneReference;

    public override float Progress
    {
        get
        {
            if (string.IsNullOrEmpty(SceneReference.Guid)) return 0f;
            return SceneNavigator.Instance?.SceneLoadProgress(SceneReference) ?? 0f;
        }
    }
}
