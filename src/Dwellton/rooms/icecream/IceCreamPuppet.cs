using Dwellton.Puppet;
using Engine;

namespace Dwellton;

/// <summary>A character's rest pose for the ice-cream room.</summary>
public class IceCreamPuppet : Behaviour
{
    [Serialized] Pose? m_RestPose;

    public Pose? RestPose { get => m_RestPose; set => m_RestPose = value; }
}
