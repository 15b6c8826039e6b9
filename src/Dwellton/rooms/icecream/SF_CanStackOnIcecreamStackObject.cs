using Dwellton.FSM;

namespace Dwellton;

/// <summary>True when some top would take the scoop now.</summary>
public class SF_CanStackOnIcecreamStackObject : StateFlag
{
    IcecreamLookup<IcecreamStackObject> m_Object;
    IcecreamLookup<IcecreamManager> m_Manager;

    public override bool IsActive => m_Object.Get(this) is { } o && m_Manager.Get(this) is { } m && m.CanStackIcecreamStackObject(o);
}
