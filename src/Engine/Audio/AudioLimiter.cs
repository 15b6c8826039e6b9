namespace Engine;

/// <summary>
/// Keeps the stereo mix below full scale. Below <see cref="Threshold"/> it passes the mix untouched; above, a soft knee
/// bends the level towards <see cref="Ceiling"/>, which it never reaches. The two channels share one gain, so the
/// picture does not shift. A peak lowers the gain at once (no look-ahead, so no added delay), the gain holds for
/// <see cref="HoldSeconds"/> so low notes do not ripple, then comes back with a <see cref="ReleaseSeconds"/> time constant.
/// </summary>
internal sealed class AudioLimiter
{
    public const float Threshold = 0.7f;   // about -3 dBFS
    public const float Ceiling = 0.97f;    // about -0.26 dBFS: 31,784 of 32,767 in 16 bits
    public const float HoldSeconds = 0.01f;
    public const float ReleaseSeconds = 0.1f;

    // Well past anything a mix can sum to; keeps an infinite sample from sticking the envelope at infinity.
    const float MaxEnvelope = 1e6f;

    float m_Envelope;
    int m_Hold;
    int m_Rate;
    int m_HoldFrames;
    float m_Release = 1f;

    /// <summary>Limits an interleaved stereo block in place.</summary>
    public void Process(Span<float> stereo, int rate)
    {
        if (rate != m_Rate)
        {
            m_Rate = rate;
            m_HoldFrames = (int)(HoldSeconds * rate);
            m_Release = MathF.Exp(-1f / (ReleaseSeconds * rate));
        }
        float env = m_Envelope, release = m_Release;
        int hold = m_Hold, holdFrames = m_HoldFrames;
        float gainAt = 0f, gain = 1f; // the knee is worked out again only when the envelope moved
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // Released first, then raised to the peak: the envelope is never below the sample it scales.
            if (hold > 0) hold--;
            else env *= release;
            if (peak >= env)
            {
                env = peak < MaxEnvelope ? peak : MaxEnvelope;
                hold = holdFrames;
            }
            if (env <= Threshold) continue;
            if (env != gainAt)
            {
                gainAt = env;
                gain = Knee(env) / env;
            }
            stereo[i] = l * gain;
            stereo[i + 1] = r * gain;
        }
        m_Envelope = env;
        m_Hold = hold;
    }

    /// <summary>The level a peak of <paramref name="x"/> is brought to: itself up to the threshold, then a tanh bend to the ceiling.</summary>
    internal static float Knee(float x)
    {
        if (x <= Threshold) return x;
        const float Room = Ceiling - Threshold;
        return Threshold + Room * MathF.Tanh((x - Threshold) / Room);
    }
}
