/*
 * Lets AlignableUtil reach a movable item's Alignable, which may be null.
 */
namespace WendlePlayset.Core;

public interface IAlignable : IMoveable
{
    Alignable? Alignable { get; }
}
