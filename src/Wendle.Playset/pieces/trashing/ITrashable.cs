/*
 * Lets a socketable, moveable item with mass refuse trashing through a flag.
 */
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Trashing;

public interface ITrashable : ISocketable, IMoveable, IMass
{
    bool IsTrashable { get; }
}
