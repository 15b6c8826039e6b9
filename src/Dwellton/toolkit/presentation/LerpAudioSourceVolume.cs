using Engine;

namespace Dwellton.Utils;

/// <summary>Eases an audio source's volume toward a target every frame.</summary>
public class LerpAudioSourceVolume : Behaviour
{
    public float GoToVolume = 1f;
    public float Ease = 3f;
    public AudioSource? AudioSource;

    protected override void OnUpdate()
    {
        if (!AudioSource.Exists()) return;
        float v = AudioSource.Volume;
        AudioSource.Volume = v + (GoToVolume - v) * Engine.Clock.DeltaTime * Ease;
    }
}
