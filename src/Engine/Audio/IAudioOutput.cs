namespace Engine;

/// <summary>
/// Where the mixed sound goes: a sound card, a capture buffer. The mixer calls <see cref="Write"/> once
/// per frame, on the main thread, with exactly as many sample frames as the frame's time covers.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Sample frames per second the output wants; the mixer resamples every clip to it.</summary>
    int SampleRate { get; }

    /// <summary>1 (the mix is folded to mono) or 2.</summary>
    int Channels { get; }

    /// <summary>Mixed, interleaved samples of one frame. The span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> interleaved);
}
