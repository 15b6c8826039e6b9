/*
 * Sources hand voices to Start, and FrameEnd then renders the listed ones into a shared stereo
 * buffer, limits the sum and writes it to the output. Active decides whether a voice sounds, while
 * Listed records that it is in the list. Stopping a voice only clears Active, and Compact unlists
 * it later, so the list can be walked while voices end. Finished one-shots go back to a pool for
 * RentOneShot. Positions are fixed point, with the whole sample frame in the high bits and a
 * 32-bit fraction below.
 */
namespace Engine;

/// <summary>
/// The software mixer. At the end of every frame it advances each playing voice by the frame's share of
/// sample frames (output rate times unscaled delta, with the rounding carried to the next frame) and
/// sums them into one stereo stream, which a limiter keeps below full scale, for the output.
/// </summary>
internal sealed class AudioSystem : IWorldSystem
{
    readonly List<AudioVoice> m_Voices = new();
    readonly Stack<AudioVoice> m_FreeOneShots = new();
    readonly AudioLimiter m_Limiter = new();
    float[] m_Mix = new float[2 * 2048];
    /// <summary>
    /// Rounding error in sample frames, between -0.5 and 0.5, owed to the next frame.
    /// </summary>
    double m_Carry;
    int m_LastRate;
    float m_MasterVolume = 1f;
    int m_Listeners;
    bool m_WarnedListeners;

    public IAudioOutput? Output { get; set; }

    public int SampleRate => Output?.SampleRate ?? AudioSettings.DefaultSampleRate;

    public long MixedFrames { get; private set; }

    public bool ListenerPaused { get; set; }

    public float MasterVolume
    {
        get => m_MasterVolume;
        // Math.Clamp passes NaN through, and a NaN gain would spread to the whole mix, so it
        // becomes silence.
        set => m_MasterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal int VoiceCount => m_Voices.Count;

    public void Start(AudioVoice voice)
    {
        voice.Active = true;
        // A voice stopped and restarted before the next Compact is still in the list; adding it
        // again would mix it twice and advance it at double speed.
        if (voice.Listed) return;
        voice.Listed = true;
        m_Voices.Add(voice);
    }

    /// <summary>
    /// A pooled voice keeps its old position, pause state and volume scale, so the caller must set
    /// them all before Start.
    /// </summary>
    public AudioVoice RentOneShot() => m_FreeOneShots.Count > 0 ? m_FreeOneShots.Pop() : new AudioVoice { OneShot = true };

    /// <summary>Stops, pauses or resumes the one-shots of a source.</summary>
    public void ForOneShots(AudioSource source, bool? paused)
    {
        // End leaves the list itself alone, which is what allows it inside this foreach.
        foreach (var v in m_Voices)
        {
            if (!v.OneShot || v.Source != source || !v.Active) continue;
            if (paused is bool p) v.Paused = p;
            else End(v);
        }
    }

    public void ListenerEnabled(bool enabled)
    {
        m_Listeners += enabled ? 1 : -1;
        if (enabled && m_Listeners > 1 && !m_WarnedListeners)
        {
            m_WarnedListeners = true;
            Log.Warning($"There are {m_Listeners} audio listeners in the world; there should be exactly one.");
        }
    }

    public void FrameEnd()
    {
        int rate = SampleRate;
        if (rate != m_LastRate)
        {
            m_LastRate = rate;
            // The carry counts frames of the old rate, so it means nothing at the new one.
            m_Carry = 0;
        }
        double exact = m_Carry + rate * (double)World.Current.UnscaledDeltaTime;
        // At 44100 Hz and 0.016 s, exact is 705.6: 706 frames are mixed and -0.4 is carried. The
        // next frame has 705.2, mixes 705 and carries 0.2.
        int frames = (int)Math.Floor(exact + 0.5);
        m_Carry = exact - frames;
        if (frames <= 0) return;
        MixedFrames += frames;

        var output = Output;
        // Without an output the span stays empty, which tells Render to move positions on without
        // mixing.
        Span<float> mix = default;
        if (output != null)
        {
            if (m_Mix.Length < frames * 2) m_Mix = new float[frames * 2];
            mix = m_Mix.AsSpan(0, frames * 2);
            mix.Clear();
        }

        // A paused app or listener holds every voice where it is and sounds nothing.
        if (!Application.IsPaused && !ListenerPaused)
            for (int i = 0; i < m_Voices.Count; i++)
            {
                var v = m_Voices[i];
                if (v.Active && !v.Paused) Render(v, mix, frames, rate);
            }
        Compact();

        if (output == null) return;
        // Runs before the fold to mono because the limiter expects stereo pairs, and also on
        // silence, so its gain keeps recovering during a pause.
        m_Limiter.Process(mix, rate);
        if (output.Channels == 1)
        {
            // Folding in place works because frame i is written at or before the pair it reads,
            // never over a pair still to come.
            for (int i = 0; i < frames; i++) mix[i] = (mix[2 * i] + mix[2 * i + 1]) * 0.5f;
            mix = mix[..frames];
        }
        output.Write(mix);
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < m_Voices.Count; i++)
        {
            var v = m_Voices[i];
            if (v.Active)
            {
                // Kept voices slide down over the dropped ones in their old order.
                m_Voices[kept++] = v;
                continue;
            }
            v.Listed = false;
            if (v.OneShot)
            {
                // Cleared so that a pooled voice does not keep a source or clip alive.
                v.Source = null;
                v.Clip = null;
                m_FreeOneShots.Push(v);
            }
        }
        m_Voices.RemoveRange(kept, m_Voices.Count - kept);
    }

    void End(AudioVoice v)
    {
        // A source counts its one-shots down in VoiceEnded, so each end must be reported only
        // once.
        if (!v.Active) return;
        v.Active = false;
        v.Paused = false;
        v.Source?.VoiceEnded(v);
    }

    /// <summary>Advances the voice by <paramref name="frames"/> output frames, adding it to the mix unless the mix is empty.</summary>
    void Render(AudioVoice v, Span<float> mix, int frames, int rate)
    {
        var clip = v.Clip;
        var src = v.Source;
        if (clip == null || src == null || !clip.HasData)
        {
            End(v);
            return;
        }
        long len = (long)clip.Samples << AudioVoice.FractionBits;
        // Clip frames per output frame: a 44100 Hz clip at pitch 1 on a 48000 Hz output steps by
        // 0.91875.
        long step = (long)Math.Round(src.Pitch * (double)clip.Frequency / rate * AudioVoice.One);
        bool loop = !v.OneShot && src.Loop;
        long pos = v.Position;

        float gain = src.Mute ? 0f : src.Volume * v.VolumeScale * m_MasterVolume;
        // A silent voice only moves on: muted sources and merged repeats add nothing to the mix.
        if (!mix.IsEmpty && gain != 0f)
        {
            float pan = src.PanStereo;
            // Panning only turns down the far side: a pan of 0.25 gives 0.75 left and 1 right.
            float gl = gain * (pan > 0f ? 1f - pan : 1f), gr = gain * (pan < 0f ? 1f + pan : 1f);
            // The direct copy needs a step of exactly one and no fraction in the position; one
            // leftover from an earlier pitch goes to the resampler.
            if (step == 1L << AudioVoice.FractionBits && (uint)pos == 0) pos = MixWhole(clip, mix, frames, pos, len, loop, gl, gr);
            else pos = MixResampled(clip, mix, frames, pos, step, len, loop, gl, gr);
        }
        else pos += step * frames;

        if (pos >= len)
        {
            if (!loop)
            {
                End(v);
                // Returns before the position is stored, since End has just had the source rewind
                // its main voice.
                return;
            }
            pos %= len;
        }
        v.Position = pos;
    }

    /// <summary>Clip and output at the same rate: whole samples, no interpolation.</summary>
    static long MixWhole(AudioClip clip, Span<float> mix, int frames, long pos, long len, bool loop, float gl, float gr)
    {
        var data = clip.Data;
        int ch = clip.Channels, samples = clip.Samples;
        int i = 0;
        while (i < frames)
        {
            if (pos >= len)
            {
                if (!loop) break;
                pos -= len;
            }
            int idx = (int)(pos >> AudioVoice.FractionBits);
            // Each run stops at the clip's end. With 800 frames wanted at frame 900 of a looping
            // 1000-frame clip, it copies 100, wraps, then copies 700.
            int run = Math.Min(frames - i, samples - idx);
            var dst = mix.Slice(2 * i, 2 * run);
            if (ch == 1)
            {
                var src = data.AsSpan(idx, run);
                for (int k = 0; k < run; k++)
                {
                    float s = src[k];
                    dst[2 * k] += s * gl;
                    dst[2 * k + 1] += s * gr;
                }
            }
            else
            {
                // Channels past the second are skipped.
                var src = data.AsSpan(idx * ch, run * ch);
                for (int k = 0; k < run; k++)
                {
                    dst[2 * k] += src[k * ch] * gl;
                    dst[2 * k + 1] += src[k * ch + 1] * gr;
                }
            }
            i += run;
            pos += (long)run << AudioVoice.FractionBits;
        }
        return pos;
    }

    /// <summary>Any other step (pitch, a clip at another rate): linear interpolation between samples.</summary>
    static long MixResampled(AudioClip clip, Span<float> mix, int frames, long pos, long step, long len, bool loop, float gl, float gr)
    {
        var data = clip.Data;
        int ch = clip.Channels, samples = clip.Samples;
        // For mono, both sides read the same value.
        int right = ch > 1 ? 1 : 0;
        const float Scale = 1f / 4294967296f;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= len)
            {
                if (!loop) break;
                // A remainder rather than one subtraction, because a step can span a very short
                // clip more than once.
                pos %= len;
            }
            int idx = (int)(pos >> AudioVoice.FractionBits);
            uint frac = (uint)pos;
            int at = idx * ch;
            float l = data[at], r = data[at + right];
            if (frac != 0)
            {
                // The last frame blends towards the first when looping; otherwise it holds its own
                // value, which avoids reading past the end.
                int next = idx + 1 < samples ? idx + 1 : loop ? 0 : idx;
                int nat = next * ch;
                float t = frac * Scale;
                l += (data[nat] - l) * t;
                r += (data[nat + right] - r) * t;
            }
            mix[2 * i] += l * gl;
            mix[2 * i + 1] += r * gr;
            pos += step;
        }
        return pos;
    }

    public void Dispose()
    {
        foreach (var v in m_Voices) v.Active = false;
        m_Voices.Clear();
        // The output is only detached here, not closed.
        Output = null;
    }
}
