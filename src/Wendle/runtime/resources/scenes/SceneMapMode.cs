/*
 * Names the scene map's modes; SceneMap.Mode reads as Player.
 */
namespace WendleCore.Scenes;

public enum SceneMapMode
{
    Editor = 0,
    Player = 1,
}
