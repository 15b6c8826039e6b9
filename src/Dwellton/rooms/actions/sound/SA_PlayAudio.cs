using Engine;
using WendleAudio;

namespace Dwellton.FSM;

/// <summary>Plays the element a sound collection picks, on the collection itself or on a pooled player.</summary>
public class SA_PlayAudio : StateAction
{
    [Serialized] AudioSetElementCollection? m_Audio;
    [Serialized] bool m_PlayOnAudioManager;

    public AudioSetElementCollection? Audio { get => Lookup.Alive(m_Audio); set => m_Audio = value; }
    public bool PlayOnAudioManager { get => m_PlayOnAudioManager; set => m_PlayOnAudioManager = value; }

    public override void Run()
    {
        if (Audio is not { } audio) return;
        if (!m_PlayOnAudioManager) audio.Play();
        else if (audio.ElementToPlay is { } element) AudioManager.Instance?.Play(element.AudioClip);
    }
}
