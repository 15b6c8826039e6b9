using Engine;

namespace Dwellton.FSM;

/// <summary>The base of every room condition. Reading <see cref="IsActive"/> must not change anything.</summary>
public class StateFlag : Behaviour
{
    public virtual bool IsActive => false;

    public virtual void Initialize() { }
}
