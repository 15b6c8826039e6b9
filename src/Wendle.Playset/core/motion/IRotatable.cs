/*
 * Gives access to an item's Rotatable, null when it has none.
 */
namespace WendlePlayset.Core;

public interface IRotatable
{
    Rotatable? Rotatable { get; }
}
