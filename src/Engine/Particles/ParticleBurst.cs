namespace Engine;

/// <summary>Particles emitted at once at a time of each cycle, repeated <see cref="Cycles"/> times.</summary>
[SerializedData]
public struct ParticleBurst
{
    /// <summary>Seconds into the system's cycle.</summary>
    public float Time;

    /// <summary>How many particles (rounded); a random range picks per burst.</summary>
    public MinMaxCurve Count;

    /// <summary>How often it fires per cycle of the system (at least 1).</summary>
    public int Cycles;

    /// <summary>Seconds between repeats.</summary>
    public float Interval;

    /// <summary>Chance (0..1) that each repeat fires.</summary>
    public float Probability;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
        Probability = 1f;
    }

    public ParticleBurst(float time, MinMaxCurve count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
        Probability = 1f;
    }
}
