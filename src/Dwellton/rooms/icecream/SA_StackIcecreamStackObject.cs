using Dwellton.FSM;

namespace Dwellton;

/// <summary>Lands the scoop on the first top that takes it.</summary>
public class SA_StackIcecreamStackObject : StateAction
{
    IcecreamLookup<IcecreamStackObject> m_Object;
    IcecreamLookup<IcecreamManager> m_Manager;

    public override void Run()
    {
        if (m_Object.Get(this) is { } o) m_Manager.Get(this)?.Stack(o);
    }
}
