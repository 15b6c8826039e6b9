using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Eating;

/// <summary>Something eaters may eat, with the colours its splats take.</summary>
public interface IEdible : ISocketable, IMoveable, IMass
{
    bool IsEdible { get; }

    Color[]? EdibleColors { get; }
}
