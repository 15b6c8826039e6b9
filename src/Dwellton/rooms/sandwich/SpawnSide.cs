/*
 * Names two sides and fixes their values as 0 and 1.
 */
namespace Dwellton;

public enum SpawnSide
{
    Left = 0,
    Right = 1,
}
