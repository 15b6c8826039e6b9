/*
 * Registers itself as the proximity point of its own sound, so the music manager reads body,
 * roll-off and volume straight from this component. Enabling it plays at once, or waits in a
 * routine until MusicManager.IsEnabled turns true. Disabling it cancels the wait and then either
 * pauses the player and keeps it for the next enable, or stops and forgets it.
 */
using System.Collections;
using Engine;
using WendleAudio;
using WendlePlayset.Core;

namespace WendlePlayset.Audio;

/// <summary>A looping music source of its own, mixed by the scene's music manager while the component is enabled.</summary>
public class MusicOnEnable : Behaviour, IAudioProximityPoint
{
    [Serialized] SceneObject? m_Audio;
    [Serialized] Moveable? m_Moveable;
    [Serialized] float m_AudioRolloffDistance;
    [Serialized] AnimationCurve? m_RolloffCurve;
    [Serialized] bool m_PauseOnDisable;
    [Serialized] float m_Volume;
    Routine? m_Waiting;

    public SceneObject? Audio
    {
        get => m_Audio;
        set => m_Audio = value;
    }

    public AudioPlayer? AudioPlayer { get; private set; }

    public Moveable? Moveable
    {
        get => m_Moveable;
        set => m_Moveable = value;
    }

    public float AudioRolloffDistance
    {
        get => m_AudioRolloffDistance;
        set => m_AudioRolloffDistance = value;
    }

    public AnimationCurve? RolloffCurve
    {
        get => m_RolloffCurve;
        set => m_RolloffCurve = value;
    }

    public bool PauseOnDisable
    {
        get => m_PauseOnDisable;
        set => m_PauseOnDisable = value;
    }

    public float Volume
    {
        get => m_Volume;
        set => m_Volume = EngineMath.Clamp01(value);
    }

    protected override void OnEnable()
    {
        if (MusicManager.IsEnabled) Play();
        else m_Waiting = StartRoutine(WaitForGate());
    }

    IEnumerator WaitForGate()
    {
        while (IsActiveAndEnabled)
        {
            if (MusicManager.IsEnabled)
            {
                Play();
                break;
            }
            yield return null;
        }
        // Cleared at the end so that OnDisable does not try to stop a routine that has finished.
        m_Waiting = null;
    }

    void Play()
    {
        // A player that is still here was paused by OnDisable, so it resumes where it halted
        // instead of being registered again.
        if (AudioPlayer.Exists())
        {
            AudioPlayer!.Source.UnPause();
            return;
        }
        AudioPlayer = MusicManager.Instance?.PlayMusic(m_Audio, this);
    }

    protected override void OnDisable()
    {
        // Without this, enabling again would start a second wait beside the first.
        if (m_Waiting != null)
        {
            StopRoutine(m_Waiting);
            m_Waiting = null;
        }
        if (!AudioPlayer.Exists()) return;
        if (m_PauseOnDisable)
        {
            AudioPlayer!.Source.Pause();
            return;
        }
        var manager = MusicManager.Instance;
        // With the manager gone (the scene is going away), nobody else would stop the loop.
        if (manager != null) manager.StopMusic(this);
        else AudioPlayer!.Stop();
        // Forgotten so that the next Play asks the manager for a new start rather than unpausing a
        // stopped player.
        AudioPlayer = null;
    }
}
