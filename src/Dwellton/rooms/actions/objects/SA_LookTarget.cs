using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;
using Engine;

namespace Dwellton.FSM;

/// <summary>Switches a look target on or off and, when asked, tells every character that it came or went.</summary>
public class SA_LookTarget : StateAction
{
    [Serialized] LookTarget? m_LookTarget;
    [Serialized] bool m_EnableLookTarget;
    [Serialized] bool m_NotifyPuppets;

    public LookTarget? LookTarget { get => Lookup.Alive(m_LookTarget); set => m_LookTarget = value; }
    public bool EnableLookTarget { get => m_EnableLookTarget; set => m_EnableLookTarget = value; }
    public bool NotifyPuppets { get => m_NotifyPuppets; set => m_NotifyPuppets = value; }

    /// <summary>What a newly added action starts with: the look target on its object or above.</summary>
    public void Reset() => m_LookTarget = GetComponentInParent<LookTarget>(includeInactive: true);

    public override void Run()
    {
        if (LookTarget is not { } target) return;
        target.Enabled = m_EnableLookTarget;
        if (!m_NotifyPuppets || PuppetRegistry.Instance is not { } registry) return;
        var puppets = registry.ActivePuppets;
        for (int i = 0; i < puppets.Count; i++)
        {
            if (!puppets[i].Exists()) continue;
            RigBehaviourMessage message = m_EnableLookTarget ? new LookTargetFocusMessage(target) : new LookTargetDefocusMessage(target);
            RigBehaviourMessage.Dispatch(puppets[i], message);
        }
    }
}
