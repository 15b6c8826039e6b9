/*
 * Names the submodule map's modes; SubmoduleMap.Mode reads as Player.
 */
namespace WendleCore.Submodules;

public enum SubmoduleMapMode
{
    Editor = 0,
    Player = 1,
}
