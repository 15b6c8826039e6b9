using Engine;
using WendleMesh;

namespace Dwellton.FSM;

/// <summary>Holds once a mesh animation has played to its end: the multiplexer's current one, else the given one.</summary>
public class SF_AnimationComplete : StateFlag
{
    [Serialized] MeshAnimatorMultiplexer? m_Mux;
    [Serialized] MeshAnimator? m_MeshAnimator;

    public MeshAnimatorMultiplexer? Mux { get => Lookup.Alive(m_Mux); set => m_Mux = value; }
    public MeshAnimator? MeshAnimator { get => Lookup.Alive(m_MeshAnimator); set => m_MeshAnimator = value; }

    public override bool IsActive
    {
        get
        {
            var animator = Mux?.Animator is { } solo && solo.Exists() ? solo : MeshAnimator;
            return animator != null && animator.IsComplete;
        }
    }
}
