/*
 * Run destroys the target if the getter still finds it alive, and otherwise does nothing.
 */
using Engine;

namespace Dwellton.FSM;

/// <summary>Destroys an object.</summary>
public class SA_DestroyGameObject : StateAction
{
    [Serialized] SceneObject? m_Target;

    public SceneObject? Target { get => Lookup.Alive(m_Target); set => m_Target = value; }

    public override void Run()
    {
        if (Target is { } target) EngineObject.Destroy(target);
    }
}
