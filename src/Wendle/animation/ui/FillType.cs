/*
 * Switches a shape's fill on, or off with None.
 */
namespace WendleUI;

public enum FillType
{
    None = 0,
    Fill = 1,
}
