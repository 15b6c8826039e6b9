/*
 * Puts the current scene into the data of the "App Exit" event and leaves events of other names
 * untouched, as it does when there is no SceneNavigator.
 */
using Engine;
using WendleApp.Project;
using WendleBiz;
using WendleCore.Scenes;
using WendleNavigation;

namespace WendleApp.Analytics;

/// <summary>Adds the scene the player left the app in to the "App Exit" event.</summary>
public sealed class AppExitObserver : Behaviour, IAnalyticsObserver
{
    public const string EventName = "App Exit";

    [Serialized] int m_Priority;

    public int Priority
    {
        get => m_Priority;
        // Values outside the range are pulled to its nearest end: 250 becomes 100.
        set => m_Priority = Math.Clamp(value, -100, 100);
    }

    public string Key => "Scene";

    public void OnTrackEvent(string eventName, Dictionary<string, object?> eventInfo)
    {
        if (eventName != EventName || SceneNavigator.Instance is not { } navigator) return;
        var path = SceneMap.GetAssetPath(navigator.CurrentScene.Guid) ?? "";
        bool standalone = ProjectInfo.Instance is not { } project || project.IsStandaloneProject;
        // Without project info the app counts as standalone and gets the bare name, so
        // "Scenes/Intro.scene" is sent as "Intro"; otherwise the whole path is sent. An existing
        // "Scene" entry is overwritten.
        eventInfo[Key] = standalone ? Path.GetFileNameWithoutExtension(path) : path;
    }
}
