using Dwellton.FSM;

namespace Dwellton;

/// <summary>Lets scoops land on this cone or scoop.</summary>
public class SA_EnableStacking : StateAction
{
    IcecreamLookup<IcecreamStackObject> m_Object;

    public override void Run()
    {
        if (m_Object.Get(this) is { } o) o.ReadyForStacking = true;
    }
}
