using Dwellton.Puppet;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>Hands the friend's stance to its poser when it starts, since a stored pose alone adds nothing to the poser.</summary>
public class StartPose : Behaviour
{
    [Serialized] Pose? m_Pose;

    public Pose? Pose { get => m_Pose; set => m_Pose = value; }

    protected override void OnStart()
    {
        var poser = GetComponentInParent<PuppetMaster>()?.Poser;
        if (poser != null && m_Pose.Exists()) poser.Pose = m_Pose;
    }
}
