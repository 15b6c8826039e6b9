/*
 * Pairs a clip with a volume from 0 to 1 and saves a flag that separates a stored volume of 0 from
 * a record that was never written.
 */
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>A voice-over and its volume; a record never saved loads at full volume.</summary>
[SerializedData]
public class AudioClipWithVolume : ISerializationHooks
{
    [Serialized] AudioClip? m_Audio;
    [Serialized] float m_Volume;
    [Serialized] bool m_HasEverBeenSerialized;

    public AudioClipWithVolume() { }

    public AudioClipWithVolume(AudioClip? clip, float volume)
    {
        m_Audio = clip;
        Volume = volume;
    }

    public AudioClip? AudioClip { get => m_Audio; set => m_Audio = value; }

    public float Volume { get => m_Volume; set => m_Volume = Math.Clamp(value, 0f, 1f); }

    public bool HasEverBeenSerialized => m_HasEverBeenSerialized;

    void ISerializationHooks.OnBeforeSerialize() => m_HasEverBeenSerialized = true;

    void ISerializationHooks.OnAfterDeserialize()
    {
        // A clip deliberately saved at 0 has the flag set and stays silent; only without the flag
        // does the volume become 1.
        if (!m_HasEverBeenSerialized) m_Volume = 1f;
    }
}
