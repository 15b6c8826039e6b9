/*
 * Gives access to an item's Scaleable, null when it has none.
 */
namespace WendlePlayset.Core;

public interface IScaleable
{
    Scaleable? Scaleable { get; }
}
