using Engine;

namespace WendlePlayset.Effects;

/// <summary>Plays, pauses or stops an effect as the component is enabled and disabled; <see cref="Unarmed"/> skips one enable.</summary>
public class ParticlesOnEnable : Behaviour
{
    public enum TriggerType
    {
        None = 0,
        Play = 1,
        Pause = 2,
        Stop = 3,
    }

    public TriggerType TriggerOnEnable;
    public TriggerType TriggerOnDisable;
    [Serialized] ParallaxParticles? m_ParallaxParticles;

    public ParallaxParticles? ParallaxParticles
    {
        get => m_ParallaxParticles;
        set => m_ParallaxParticles = value;
    }

    /// <summary>Set by code, never stored: true skips the next enable trigger.</summary>
    public bool Unarmed { get; set; }

    protected override void OnEnable()
    {
        if (!Unarmed) Apply(TriggerOnEnable);
        Unarmed = true;
    }

    protected override void OnDisable()
    {
        Unarmed = false;
        Apply(TriggerOnDisable);
    }

    void Apply(TriggerType trigger)
    {
        if (!m_ParallaxParticles.Exists()) return;
        switch (trigger)
        {
            case TriggerType.Play: m_ParallaxParticles!.Play(); break;
            case TriggerType.Pause: m_ParallaxParticles!.Pause(); break;
            case TriggerType.Stop: m_ParallaxParticles!.Stop(); break;
        }
    }
}
