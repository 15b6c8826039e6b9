/*
 * Moves a character's fatigue by a fixed step per call. FatigueBehaviour adds a signed step each
 * time UpdateBehaviour is called, while FatigueDecayer registers with RigDriver when enabled and
 * subtracts its rate in UpdateDriver. Neither keeps a total or checks the range: they write to an
 * IFatigueable, and Fatigueable clamps the sum to 0..1.
 */
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Puppet.Fatigue;

/// <summary>Changes fatigue at a fixed rate while it is the character's current behaviour.</summary>
public class FatigueBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] float m_DeltaFatigue;
    [Serialized, Implements(typeof(Component), typeof(IFatigueable))] Component? m_Fatigueable;
    IFatigueable? m_Found;

    public float DeltaFatigue { get => m_DeltaFatigue; set => m_DeltaFatigue = Math.Clamp(value, -0.1f, 0.1f); }

    public IFatigueable? Fatigueable
    {
        get
        {
            // An assigned component wins over a found one. The found one is cached apart from it
            // and searched for again once it no longer exists.
            if (m_Fatigueable is IFatigueable set && m_Fatigueable.Exists()) return set;
            if (m_Found is Component c && c.Exists()) return m_Found;
            return m_Found = PuppetUtil.Find<IFatigueable>(this);
        }
        set => m_Fatigueable = value as Component;
    }

    /// <summary>Editor set-up: a slow recovery.</summary>
    public void Reset() => m_DeltaFatigue = -0.005f;

    public void Activate() { }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // The step is per call and not scaled by time: at -0.005, going from 1 to 0 takes about
        // 200 calls.
        if (Fatigueable is { } f) f.Fatigue += m_DeltaFatigue;
    }
}

/// <summary>Lowers a character's fatigue a little on every rig pass.</summary>
public class FatigueDecayer : Behaviour, IPuppetDriver
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] int m_DriverPriority;
    [Serialized, Implements(typeof(Component), typeof(IFatigueable))] Component? m_Fatigueable;
    [Serialized] float m_DecayRate;

    public PuppetMaster? Puppet { get => m_Puppet; set => m_Puppet = value; }
    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = Math.Clamp(value, -100, 100); }
    public Component? Fatigueable { get => m_Fatigueable; set => m_Fatigueable = value; }
    public float DecayRate { get => m_DecayRate; set => m_DecayRate = Math.Clamp(value, 0f, 1f); }

    public void UpdateDriver()
    {
        // There is no search here as in FatigueBehaviour: without an assigned component the pass
        // does nothing.
        if (m_Fatigueable is IFatigueable f && m_Fatigueable.Exists()) f.Fatigue -= m_DecayRate;
    }

    protected override void OnEnable() => RigDriver.Register(this);

    protected override void OnDisable() => RigDriver.Deregister(this);
}
