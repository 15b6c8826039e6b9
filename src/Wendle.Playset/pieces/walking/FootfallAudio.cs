/*
 * Turns footfall events from a set of sensors into sounds. While enabled it listens to each
 * existing sensor, and a landing starts a sound whose volume VolumeFactor scales by the length of
 * the foot's last move.
 */
using System.Numerics;
using Engine;
using WendleAudio;

namespace WendlePlayset.Walking;

/// <summary>Plays a step sound for every footfall, louder the faster the foot came down.</summary>
public class FootfallAudio : Behaviour
{
    [Serialized] FootfallSensor[] m_Sensors = Array.Empty<FootfallSensor>();
    [Serialized] AudioSetElementCollection? m_Audio;
    [Serialized] Vector2 m_InputSpeedRange;
    [Serialized] Vector2 m_OutputVolumeRange;
    /// <summary>
    /// Remembers the sensors actually subscribed to, so that Unsubscribe detaches the right ones
    /// even if Sensors was replaced meanwhile. A replacement is heard from the next OnEnable.
    /// </summary>
    readonly List<FootfallSensor> m_Subscribed = new();

    public FootfallSensor[] Sensors { get => m_Sensors; set => m_Sensors = value ?? Array.Empty<FootfallSensor>(); }
    public AudioSetElementCollection? Audio { get => m_Audio; set => m_Audio = value; }
    public Vector2 InputSpeedRange { get => m_InputSpeedRange; set => m_InputSpeedRange = value; }
    public Vector2 OutputVolumeRange { get => m_OutputVolumeRange; set => m_OutputVolumeRange = value; }

    public static float VolumeFactor(float speed, Vector2 inputRange, Vector2 outputRange)
    {
        float span = inputRange.Y - inputRange.X;
        // A range of zero width would divide by zero, so it gives the low output. With input 1 to
        // 5 and output 0.2 to 1, a speed of 3 gives t = 0.5 and a factor of 0.6.
        float t = span == 0f ? 0f : Math.Clamp((speed - inputRange.X) / span, 0f, 1f);
        return outputRange.X + (outputRange.Y - outputRange.X) * t;
    }

    public void OnFootDidFall(IKLeg leg, Vector2 velocity)
    {
        if (!m_Audio.Exists()) return;
        var player = m_Audio!.Play();
        if (player == null) return;
        player.Volume = VolumeFactor(velocity.Length(), m_InputSpeedRange, m_OutputVolumeRange) * player.Volume;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        foreach (var sensor in m_Sensors)
        {
            if (!sensor.Exists()) continue;
            sensor.FootDidFall += OnFootDidFall;
            m_Subscribed.Add(sensor);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        foreach (var sensor in m_Subscribed) sensor.FootDidFall -= OnFootDidFall;
        m_Subscribed.Clear();
    }
}
