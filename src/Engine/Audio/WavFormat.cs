namespace Engine;

/// <summary>How samples are stored in a WAV file that the engine writes.</summary>
public enum WavFormat
{
    Pcm8,
    Pcm16,
    Pcm24,
    Float32,
}
