using Dwellton.Exercise;
using Engine;
using Dwellton.Utils;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// What every exercise behaviour finds the same way: its character, the fatigue its reps change (set, or the
/// character's own) and the rep board above it.
/// </summary>
public abstract class ExerciseRigBehaviourBase : Behaviour
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized, Implements(typeof(Component), typeof(IFatigueable))] Component? m_Fatigueable;

    IFatigueable? m_FoundFatigueable;
    IRepCounter? m_RepCounter;

    public Component? FatigueableComponent { get => m_Fatigueable; set => m_Fatigueable = value; }

    public PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    public IFatigueable? Fatigueable
    {
        get
        {
            if (m_Fatigueable is IFatigueable f && m_Fatigueable.Exists()) return f;
            if (m_FoundFatigueable is Component c && c.Exists()) return m_FoundFatigueable;
            return m_FoundFatigueable = ExerciseProps.FindFatigueable(null, Puppet);
        }
    }

    public IRepCounter? RepCounter
        => m_RepCounter is Component c && c.Exists() ? m_RepCounter : m_RepCounter = GetComponentInParent<IRepCounter>(includeInactive: true);

    protected float Fatigue
    {
        get => Fatigueable?.Fatigue ?? 0f;
        set { if (Fatigueable is { } f) f.Fatigue = value; }
    }

    /// <summary>The editor's set-up: the character above.</summary>
    protected void FindPuppet() => m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
}
