using Engine;

namespace WendleAudio;

/// <summary>One sound cue of an audio animation: a clip started at a frame, with its looping, pitch and volume.</summary>
[SerializedData]
public class AudioAnimationElement : ISerializationHooks
{
    [Serialized] float m_Pitch = 1f;
    [Serialized] float m_Volume = 1f;

    [field: Serialized] public AudioClip? AudioClip { get; set; }

    /// <summary>The animation frame at which the clip starts.</summary>
    [field: Serialized] public int FrameIndex { get; set; }

    /// <summary>The cue's identifier, kept for authoring.</summary>
    [field: Serialized] public string GUID { get; set; } = "";

    [field: Serialized] public bool IsLoop { get; set; }

    /// <summary>0.1 to 2.</summary>
    public float Pitch
    {
        get => m_Pitch;
        set => m_Pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 2f);
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // Stored values get the setters' limits: a document may have been edited by hand.
    void ISerializationHooks.OnAfterDeserialize()
    {
        Pitch = m_Pitch;
        Volume = m_Volume;
    }
}
