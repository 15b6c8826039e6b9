using Engine;
using WendleAudio;

namespace Dwellton.FSM;

/// <summary>Plays a source through the audio manager (kept under it, never pooled), or a clip on a pooled player.</summary>
public class SA_PlayAudioManager : StateAction
{
    [Serialized] AudioClip? m_Audio;
    [Serialized] AudioSource? m_AudioSource;

    public AudioClip? Audio { get => m_Audio; set => m_Audio = value; }
    public AudioSource? AudioSource { get => Lookup.Alive(m_AudioSource); set => m_AudioSource = value; }

    public override void Run()
    {
        if (AudioManager.Instance is not { } manager) return;
        if (AudioSource is { } source) manager.Play(source, null);
        else manager.Play(m_Audio);
    }
}
