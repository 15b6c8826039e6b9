namespace Engine;

/// <summary>One sound being played: a source's clip or one of its one-shots.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;

    /// <summary>Read position in the clip's sample frames, fixed point with 32 fractional bits.</summary>
    public long Position;

    public float VolumeScale = 1f;
    public bool OneShot;

    /// <summary>Sounding or paused; false once it ended or was stopped.</summary>
    public bool Active;

    public bool Paused;

    /// <summary>In the mixer's list (it leaves the list only after the mix that found it inactive).</summary>
    public bool Listed;

    public const int FractionBits = 32;
    public const double One = 4294967296.0;
}
