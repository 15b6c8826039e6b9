using Engine;

namespace Dwellton.FSM;

/// <summary>The base of every room action: one effect per <see cref="Run"/>.</summary>
public class StateAction : Behaviour
{
    public virtual void Initialize() { }

    public virtual void Run() { }
}
