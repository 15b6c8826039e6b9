using WendlePlayset.Core;

namespace WendlePlayset.Sockets;

/// <summary>An item that can sit in a socket.</summary>
public interface ISocketable : IMoveable, IMass
{
    Socketable? Socketable { get; }
}
