using Engine;
using WendleMesh;

namespace Dwellton.FSM;

/// <summary>Makes one animator of a multiplexer the only one shown and plays it from its first frame.</summary>
public class SA_PlayAnimation : StateAction
{
    [Serialized] MeshAnimatorMultiplexer? m_Multiplexer;
    [Serialized] MeshAnimator? m_Animator;

    public MeshAnimatorMultiplexer? Multiplexer { get => Lookup.Alive(m_Multiplexer); set => m_Multiplexer = value; }
    public MeshAnimator? Animator { get => Lookup.Alive(m_Animator); set => m_Animator = value; }

    public override void Run()
    {
        if (Multiplexer is not { } mux || Animator is not { } animator) return;
        mux.Play(animator);
        animator.Play(0);
    }
}
