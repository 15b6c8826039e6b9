using Engine;

namespace Dwellton.Puppet;

/// <summary>Lets every other character of the scene see what this one received, wrapped once.</summary>
public class OtherPuppetMessageForwarder : Behaviour, Behaviours.IRigBehaviourMessageDispatcher
{
    [Serialized] PuppetMaster? m_Puppet;

    // Wrappers and character snapshots per dispatch depth, so a nested send never overwrites one being delivered.
    readonly List<Behaviours.OtherPuppetMessage> m_Wrappers = new();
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
        while (m_Wrappers.Count <= depth)
        {
            m_Wrappers.Add(new Behaviours.OtherPuppetMessage(null, null));
            m_Snapshots.Add(new List<PuppetMaster>());
        }
        var wrapper = m_Wrappers[depth];
        wrapper.Puppet = puppet;
        wrapper.Message = message;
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
            wrapper.Message = null;
            wrapper.Puppet = null;
        }
    }
}
