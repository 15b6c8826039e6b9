using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>True when a point lies within some object's landing reach, ready or not.</summary>
public class SF_OverIcecreamStackObject : StateFlag
{
    public Transform? CheckTransform;

    IcecreamLookup<IcecreamManager> m_Manager;

    public override bool IsActive => CheckTransform.Exists() && m_Manager.Get(this) is { } m && m.CanStackOnIcecreamStackObject(CheckTransform);
}
