namespace Engine;

/// <summary>How many particles a playing system emits: per second, per unit moved, and in bursts.</summary>
[SerializedData]
public sealed class ParticleEmissionModule : ISerializationHooks
{
    [Serialized] bool m_Enabled = true;
    [Serialized] MinMaxCurve m_RateOverTime = 10f;
    [Serialized] MinMaxCurve m_RateOverDistance = 0f;
    [Serialized] ParticleBurst[] m_Bursts = Array.Empty<ParticleBurst>();
    internal int[] m_BurstsFired = Array.Empty<int>();

    internal ParticleEmissionModule() { }

    /// <summary>Off: the system emits nothing by itself (live particles go on; <see cref="ParticleSystem.Emit"/> still works).</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }

    /// <summary>Particles per second, read at the system's normalized time.</summary>
    public MinMaxCurve RateOverTime
    {
        get => m_RateOverTime;
        set => m_RateOverTime = value;
    }

    /// <summary>Particles per unit the system's object moves in the scene.</summary>
    public MinMaxCurve RateOverDistance
    {
        get => m_RateOverDistance;
        set => m_RateOverDistance = value;
    }

    public int BurstCount => m_Bursts.Length;

    internal ReadOnlySpan<ParticleBurst> Bursts => m_Bursts;

    public ParticleBurst GetBurst(int index) => m_Bursts[index];

    public void SetBurst(int index, ParticleBurst burst) => m_Bursts[index] = Checked(burst);

    /// <summary>A copy of the bursts.</summary>
    public ParticleBurst[] GetBursts() => (ParticleBurst[])m_Bursts.Clone();

    /// <summary>Replaces the bursts with a copy of the given ones.</summary>
    public void SetBursts(params ParticleBurst[] bursts)
    {
        ArgumentNullException.ThrowIfNull(bursts);
        var copy = new ParticleBurst[bursts.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = Checked(bursts[i]);
        m_Bursts = copy;
        if (m_BurstsFired.Length != copy.Length) m_BurstsFired = new int[copy.Length];
        else Array.Clear(m_BurstsFired);
    }

    static ParticleBurst Checked(ParticleBurst b)
    {
        b.Time = float.IsNaN(b.Time) ? 0f : Math.Max(0f, b.Time);
        b.Cycles = Math.Max(1, b.Cycles);
        b.Interval = float.IsNaN(b.Interval) ? 0.01f : Math.Max(0.0001f, b.Interval);
        b.Probability = float.IsNaN(b.Probability) ? 1f : Math.Clamp(b.Probability, 0f, 1f);
        return b;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // Checks the stored bursts and sizes the per-burst fire counts to them.
    void ISerializationHooks.OnAfterDeserialize() => SetBursts(m_Bursts ?? Array.Empty<ParticleBurst>());
}
