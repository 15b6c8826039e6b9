/*
 * Gives access to an item's grab state, null when it has none.
 */
namespace WendlePlayset.Core;

public interface IGrabbable
{
    Grabbable? Grabbable { get; }
}
