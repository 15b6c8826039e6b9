using Engine;

namespace Wendle.Audio.Tests;

/// <summary>
/// A headless world at 60 frames per second whose mix is captured at 48 kHz, so one frame is exactly
/// 800 sample frames of output. Clips hold one constant value, so the captured value tells which played.
/// </summary>
public abstract class AudioTest : IDisposable
{
    public const int Rate = 48000;
    public const int PerFrame = Rate / 60;

    protected readonly HeadlessHost Host;
    protected readonly AudioCapture Capture = new(Rate, 2);
    protected readonly List<LogMessage> Logged = new();

    protected AudioTest()
    {
        Host = new HeadlessHost();
        AudioSettings.Output = Capture;
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
    }

    protected IEnumerable<LogMessage> Problems => Logged.Where(m => m.Level >= LogLevel.Warning);

    /// <summary>A mono clip at the capture rate holding <paramref name="value"/> for <paramref name="frames"/> sample frames.</summary>
    protected static AudioClip Tone(float value, int frames, string name = "tone")
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, Rate);
    }

    /// <summary>A tone lasting exactly <paramref name="gameFrames"/> frames of the world.</summary>
    protected static AudioClip ToneFrames(float value, int gameFrames, string name = "tone") => Tone(value, gameFrames * PerFrame, name);

    /// <summary>The left channel's captured samples at or near <paramref name="value"/>: first and last index, or (-1, -1).</summary>
    protected (int First, int Last) Span(float value)
    {
        var left = Capture.Channel(0);
        int first = -1, last = -1;
        for (int i = 0; i < left.Length; i++)
            if (MathF.Abs(left[i] - value) < 1e-5f)
            {
                if (first < 0) first = i;
                last = i;
            }
        return (first, last);
    }

    /// <summary>The left channel's value in the middle of game frame <paramref name="frame"/> (0 is the first stepped frame).</summary>
    protected float ValueInFrame(int frame) => Capture[frame * PerFrame + PerFrame / 2, 0];

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
