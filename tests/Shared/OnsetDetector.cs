namespace Dwellton.TestSupport;

/// <summary>
/// Finds where low, loud hits (kick drums) start in recorded sound: the sound low-passed, its energy in 1 ms steps,
/// and an onset wherever a step jumps well above the 30 ms before it; hits closer than the gap are one hit.
/// </summary>
public static class OnsetDetector
{
    /// <summary>Onset times in seconds from the start of <paramref name="mono"/>.</summary>
    public static List<double> Kicks(ReadOnlySpan<float> mono, int rate, double minGapSeconds = 0.2, float cutoffHz = 160f)
    {
        int hop = Math.Max(1, rate / 1000);
        var energy = new double[mono.Length / hop];
        // Two one-pole low-passes, so claps, hats and the tune hardly count.
        double a = Math.Exp(-2.0 * Math.PI * cutoffHz / rate), y1 = 0, y2 = 0;
        for (int i = 0; i < energy.Length * hop; i++)
        {
            y1 = (1 - a) * mono[i] + a * y1;
            y2 = (1 - a) * y1 + a * y2;
            energy[i / hop] += y2 * y2 / hop;
        }
        double peak = energy.Length == 0 ? 0 : energy.Max();
        var onsets = new List<double>();
        int gap = (int)(minGapSeconds * 1000), last = -gap;
        const int Window = 30;
        double recent = 0;
        for (int k = 0; k < energy.Length; k++)
        {
            double before = k == 0 ? 0 : recent / Math.Min(k, Window);
            if (k - last >= gap && energy[k] > peak * 0.002 && energy[k] > before * 6)
            {
                onsets.Add(k * hop / (double)rate);
                last = k;
            }
            recent += energy[k];
            if (k >= Window) recent -= energy[k - Window];
        }
        return onsets;
    }

    /// <summary>One channel of interleaved samples.</summary>
    public static float[] Mono(ReadOnlySpan<float> interleaved, int channels, int channel = 0)
    {
        var mono = new float[interleaved.Length / channels];
        for (int i = 0; i < mono.Length; i++) mono[i] = interleaved[i * channels + channel];
        return mono;
    }

    /// <summary>The samples of a 16-bit or 32-bit float WAV file, first channel, and its rate.</summary>
    public static (float[] Mono, int Rate) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int at = 12, channels = 2, rate = 48000, bits = 16, format = 1;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(bytes, at + 8);
                channels = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToInt16(bytes, at + 22);
            }
            if (id == "data") break;
            at += 8 + size;
        }
        int start = at + 8, width = bits / 8, count = (bytes.Length - start) / (width * channels);
        var mono = new float[count];
        for (int i = 0; i < count; i++)
        {
            int p = start + i * width * channels;
            mono[i] = format == 3 && bits == 32 ? BitConverter.ToSingle(bytes, p) : BitConverter.ToInt16(bytes, p) / 32768f;
        }
        return (mono, rate);
    }
}
