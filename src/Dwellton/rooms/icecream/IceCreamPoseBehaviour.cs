using Dwellton.Puppet.Behaviours;
using Engine;

namespace Dwellton;

/// <summary>Stands the character in its ice-cream rest pose: the pose behaviour then adds that pose alone.</summary>
public class IceCreamPoseBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] PoseBehaviour? m_PoseBehaviour;
    readonly Dwellton.Puppet.Pose?[] m_RestPoses = new Dwellton.Puppet.Pose?[1];

    public PoseBehaviour? PoseBehaviour { get => m_PoseBehaviour; set => m_PoseBehaviour = value; }

    public virtual void Activate()
    {
        if (!m_PoseBehaviour.Exists() || GetComponentInParent<IceCreamPuppet>(includeInactive: true) is not { } puppet) return;
        // One kept list: activating again does not make a new one.
        m_RestPoses[0] = puppet.RestPose;
        m_PoseBehaviour.AddedPoses = m_RestPoses;
    }

    public virtual void Deactivate() { }

    public virtual void UpdateBehaviour() { }
}
