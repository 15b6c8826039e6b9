using System.Numerics;
using Engine;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>Holds the bench place of the packet it sits on.</summary>
public sealed class PacketBench : Behaviour
{
    public Vector3 Place { get; private set; }
    public bool Known { get; private set; }

    public void Remember(Vector3 place)
    {
        Place = place;
        Known = true;
    }
}
