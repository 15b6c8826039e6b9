/*
 * Gives access to an item's Stretchable, null when it has none.
 */
namespace WendlePlayset.Core;

public interface IStretchable
{
    Stretchable? Stretchable { get; }
}
