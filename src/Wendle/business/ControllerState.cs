/*
 * Tracks the controller from its start through the title scene's appearance events.
 */
namespace WendleBiz;

public enum ControllerState
{
    Unknown = 0,
    Started = 1,
    SceneWillAppear = 2,
    SceneDidAppear = 3,
    SceneWillDisappear = 4,
    SceneDidDisappear = 5,
}
