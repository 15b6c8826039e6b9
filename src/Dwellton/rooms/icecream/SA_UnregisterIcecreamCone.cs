/*
 * Hands the cone to its manager's UnregisterIcecreamCone; when either lookup finds nothing, the
 * run changes nothing.
 */
using Dwellton.FSM;

namespace Dwellton;

/// <summary>The cone's place becomes free.</summary>
public class SA_UnregisterIcecreamCone : StateAction
{
    IcecreamLookup<IcecreamCone> m_Cone;
    IcecreamLookup<IcecreamConeManager> m_Manager;

    public override void Run()
    {
        if (m_Cone.Get(this) is { } cone) m_Manager.Get(this)?.UnregisterIcecreamCone(cone);
    }
}
