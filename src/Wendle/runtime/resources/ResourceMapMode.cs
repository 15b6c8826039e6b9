/*
 * Names two modes, editor and player, with fixed values.
 */
namespace WendleCore.Resources;

public enum ResourceMapMode
{
    Editor = 0,
    Player = 1,
}
