using Engine;

namespace Dwellton.Puppet;

/// <summary>Lets every other character of the scene see what this one received, wrapped once.</summary>
public class OtherPuppetMessageForwarder : Behaviour, Behaviours.IRigBehaviourMessageDispatcher
{
    [Serialized] PuppetMaster? m_Puppet;

    // A snapshot of the characters per dispatch depth, so a nested send never overwrites one being walked.
    readonly List<List<PuppetMaster>> m_Snapshots = new();

    public PuppetMaster? Puppet
    {
        get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
        set => m_Puppet = value;
    }

    public void DispatchMessage(Behaviours.RigBehaviourMessage message)
    {
        if (message is Behaviours.OtherPuppetMessage) return;
        var puppet = Puppet;
        if (puppet == null) return;
        var registry = PuppetRegistry.Instance;
        if (registry == null) return;

        int depth = Behaviours.RigBehaviourMessage.DispatchDepth;
        while (m_Snapshots.Count <= depth) m_Snapshots.Add(new List<PuppetMaster>());
        // One wrapper for this send, seen by every other character: a receiver may keep it.
        var wrapper = new Behaviours.OtherPuppetMessage(puppet, message);
        var snapshot = m_Snapshots[depth];
        snapshot.AddRange(registry.ActivePuppets);
        try
        {
            foreach (var other in snapshot)
                if (other.Exists() && !ReferenceEquals(other, puppet))
                    Behaviours.RigBehaviourMessage.Dispatch(other, wrapper);
        }
        finally
        {
            snapshot.Clear();
        }
    }
}
