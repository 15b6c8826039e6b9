using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>
/// A seed packet's place on the bench: remembered the first time it lies there, and where it glides back to when
/// let go away from the pot (at the screen's edge too), so it never stays half hidden.
/// </summary>
public class SA_PacketBenchPlace : StateAction
{
    /// <summary>False: remember the place (once); true: send the packet back to it.</summary>
    public bool Return;

    public override void Run()
    {
        if (GetComponentInParent<PacketBench>(includeInactive: true) is not { } bench) return;
        var mover = bench.GetComponent<Mover>();
        if (!Return)
        {
            if (!bench.Known) bench.Remember(bench.Transform.Position);
            return;
        }
        if (bench.Known && mover != null) mover.GoToPosition = bench.Place;
    }
}
