using Dwellton.FSM;

namespace Dwellton;

/// <summary>True when this object is in the pouring circle above a ready free top.</summary>
public class SF_OverIcecreamStackObjectAutoSyrupDispense : StateFlag
{
    IcecreamLookup<IcecreamManager> m_Manager;

    public override bool IsActive => m_Manager.Get(this) is { } m && m.OverIcecreamStackObjectAutoDispense(Transform.Position);
}
