using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>True when a point lies where syrup would land on a free top.</summary>
public class SF_OverIcecreamStackObjectSyrup : StateFlag
{
    public Transform? CheckTransform;

    IcecreamLookup<IcecreamManager> m_Manager;

    public override bool IsActive => CheckTransform.Exists() && m_Manager.Get(this) is { } m && m.CanStackOnIcecreamStackObjectSyrup(CheckTransform);
}
