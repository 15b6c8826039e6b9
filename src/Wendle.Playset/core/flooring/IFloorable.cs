/*
 * Describes an alignable, moveable item that may offer a Floorable, or null without one.
 */
using WendlePlayset.Core;

namespace WendlePlayset.Flooring;

public interface IFloorable : IAlignable, IMoveable
{
    Floorable? Floorable { get; }
}
