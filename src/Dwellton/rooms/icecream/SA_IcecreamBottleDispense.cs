/*
 * Each run looks up the bottle and dispenses once, or does nothing when none is found.
 */
using Dwellton.FSM;

namespace Dwellton;

/// <summary>Squeezes the bottle once.</summary>
public class SA_IcecreamBottleDispense : StateAction
{
    IcecreamLookup<IcecreamBottle> m_Bottle;

    public override void Run() => m_Bottle.Get(this)?.Dispense();
}
