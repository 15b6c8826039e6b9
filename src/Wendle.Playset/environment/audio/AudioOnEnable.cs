using Engine;
using WendleAudio;

namespace WendlePlayset.Audio;

/// <summary>
/// Plays a sound when its object comes back after having been switched off; the first enable of a freshly loaded
/// object stays silent.
/// </summary>
public class AudioOnEnable : Behaviour
{
    /// <summary>The playset scene keeps this closed while it is paused.</summary>
    public static bool IsEnabled;

    [Serialized] SceneObject? m_Audio;
    [Serialized] bool m_StopOnDisable;

    static AudioOnEnable() => EngineHost.RegisterStaticReset(static () => IsEnabled = false);

    public SceneObject? Audio
    {
        get => m_Audio;
        set => m_Audio = value;
    }

    public bool StopOnDisable
    {
        get => m_StopOnDisable;
        set => m_StopOnDisable = value;
    }

    public bool IsArmed { get; set; }

    public AudioPlayer? AudioPlayer { get; set; }

    protected override void OnEnable()
    {
        if (!IsEnabled || !IsArmed) return;
        IsArmed = false;
        AudioPlayer = AudioUtil.PlayAudio(m_Audio);
    }

    protected override void OnDisable()
    {
        if (m_StopOnDisable && AudioPlayer.Exists()) AudioPlayer!.Stop();
        IsArmed = true;
    }
}
