using Engine;

namespace Dwellton.Content.Sound;

/// <summary>
/// Sounds made at build time: tones, glides and filtered noise with soft envelopes, mixed into a buffer of mono
/// samples at <see cref="Rate"/>. Every start and end fades over a few milliseconds, so nothing clicks.
/// </summary>
public static class Synth
{
    public const int Rate = 48000;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>A sine from <paramref name="fromHz"/> gliding to <paramref name="toHz"/>, with a quick attack and an exponential fade.</summary>
    public static void Glide(float[] data, float start, float length, float fromHz, float toHz, float volume, float decay = 6f)
    {
        int first = (int)(start * Rate), count = Math.Min((int)(length * Rate), data.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate, u = i / (float)count;
            float hz = fromHz + (toHz - fromHz) * u;
            phase += Math.Tau * hz / Rate;
            data[first + i] += volume * Envelope(i, count, decay) * (float)Math.Sin(phase);
        }
    }

    public static void Tone(float[] data, float start, float length, float hz, float volume, float decay = 6f)
        => Glide(data, start, length, hz, hz, volume, decay);

    /// <summary>Noise through a one-pole low-pass (higher <paramref name="smoothing"/>: duller), fading out.</summary>
    public static void Noise(float[] data, float start, float length, float volume, float smoothing, int seed, float decay = 8f)
    {
        var random = new System.Random(seed);
        int first = (int)(start * Rate), count = Math.Min((int)(length * Rate), data.Length - first);
        float y = 0f, a = Math.Clamp(smoothing, 0f, 0.999f);
        for (int i = 0; i < count; i++)
        {
            y = a * y + (1f - a) * (float)(random.NextDouble() * 2.0 - 1.0);
            data[first + i] += volume * Envelope(i, count, decay) * y;
        }
    }

    // 3 ms attack, exponential decay, 5 ms release at the end.
    static float Envelope(int i, int count, float decay)
    {
        float t = i / (float)Rate;
        float attack = Math.Min(1f, t / 0.003f);
        float release = Math.Min(1f, (count - i) / (0.005f * Rate));
        return attack * release * MathF.Exp(-t * decay);
    }

    /// <summary>
    /// The least a short cue's loudest tenth of a second reaches, in dBFS: 3 dB over the music's level, so a cue stands
    /// over the music it plays on. A softer cue is lifted to it, by at most <see cref="MaxCueLift"/>.
    /// </summary>
    public const float CueFloor = MusicLevel + 3f;

    /// <summary>Decibels a cue is lifted by at most: one made very soft on purpose stays softer than the rest.</summary>
    public const float MaxCueLift = 8f;

    /// <summary>Clips up to this long are cues; longer ones (beds, loops of a place) keep the level they were made at.</summary>
    public const float CueSeconds = 1.5f;

    /// <summary>A clip of <paramref name="data"/>; a short one is lifted to <see cref="CueFloor"/> when it is softer.</summary>
    public static AudioClip Clip(string name, float[] data)
    {
        if (data.Length <= CueSeconds * Rate) LiftToCueFloor(data);
        return Store(name, data);
    }

    static void LiftToCueFloor(float[] data)
    {
        int window = Math.Min(data.Length, Rate / 10);
        double run = 0, loudest = 0;
        for (int i = 0; i < data.Length; i++)
        {
            run += (double)data[i] * data[i];
            if (i >= window) run -= (double)data[i - window] * data[i - window];
            loudest = Math.Max(loudest, run);
        }
        if (loudest <= 0) return;
        double level = 10 * Math.Log10(loudest / window);
        if (level >= CueFloor) return;
        float gain = (float)Math.Pow(10, Math.Min(CueFloor - level, MaxCueLift) / 20);
        for (int i = 0; i < data.Length; i++) data[i] *= gain;
    }

    static AudioClip Store(string name, float[] data)
    {
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return AudioClip.Create(name, data, 1, Rate);
    }

    /// <summary>The game's loudness: the RMS, in dBFS, that the title and every room and playset play at over their first seconds.</summary>
    public const float GameLevel = -24.5f;

    /// <summary>
    /// The level every room's music loop or tune is made at (its RMS over the whole clip, in dBFS): half a decibel under
    /// the game's loudness, which the cues a room plays by itself make up, and well under the cues a child makes.
    /// </summary>
    public const float MusicLevel = GameLevel - 0.5f;

    /// <summary>A music clip scaled so its RMS is <paramref name="levelDb"/> dBFS, so each loop's loudness is set here and not by its note volumes.</summary>
    public static AudioClip Music(string name, float[] data, float levelDb = MusicLevel)
    {
        double sum = 0;
        foreach (var v in data) sum += (double)v * v;
        double rms = Math.Sqrt(sum / Math.Max(1, data.Length));
        if (rms > 0)
        {
            float gain = (float)(Math.Pow(10, levelDb / 20.0) / rms);
            for (int i = 0; i < data.Length; i++) data[i] *= gain;
        }
        return Store(name, data);
    }

    /// <summary>A bubbly pop: a fast upward glide over a puff of noise.</summary>
    public static AudioClip Pop(string name, float pitch = 1f)
    {
        var data = Buffer(0.18f);
        Glide(data, 0f, 0.16f, 260f * pitch, 720f * pitch, 0.45f, 18f);
        Noise(data, 0f, 0.05f, 0.12f, 0.6f, 7, 40f);
        return Clip(name, data);
    }

    /// <summary>A soft breathy puff, like a little smoke ring.</summary>
    public static AudioClip Puff(string name)
    {
        var data = Buffer(0.25f);
        Noise(data, 0f, 0.24f, 0.3f, 0.93f, 11, 12f);
        Glide(data, 0f, 0.2f, 180f, 120f, 0.12f, 14f);
        return Clip(name, data);
    }

    /// <summary>Sparkling bell notes climbing a major arpeggio.</summary>
    public static AudioClip Twinkle(string name)
    {
        var data = Buffer(0.9f);
        float[] notes = { 1318.5f, 1568f, 1975.5f, 2637f };
        for (int n = 0; n < notes.Length; n++)
        {
            float at = n * 0.07f;
            Tone(data, at, 0.9f - at, notes[n], 0.16f, 5f);
            Tone(data, at, 0.5f - at * 0.5f, notes[n] * 2.01f, 0.05f, 9f);   // a bright overtone
        }
        return Clip(name, data);
    }

    /// <summary>A short mechanical click, like a camera shutter.</summary>
    public static AudioClip Click(string name)
    {
        var data = Buffer(0.14f);
        Noise(data, 0f, 0.02f, 0.5f, 0.2f, 3, 80f);
        Noise(data, 0.06f, 0.03f, 0.35f, 0.3f, 5, 70f);
        Tone(data, 0f, 0.05f, 1800f, 0.1f, 60f);
        return Clip(name, data);
    }
}
