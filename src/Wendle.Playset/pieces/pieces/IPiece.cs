using WendlePlayset.Core;
using WendlePlayset.Eating;
using WendlePlayset.Flooring;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Trashing;

namespace WendlePlayset.Pieces;

/// <summary>One interactive thing of a playset, named by its SKU and reached through its role interfaces.</summary>
public interface IPiece : IDraggable, IEdible, ISocketable, IFloorable, ISocket, ISpotMessageRouter, ITrashable
{
    string? SKU { get; }
}
