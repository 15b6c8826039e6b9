/*
 * Plain serialized data, not a component, that tells the music mixer which body to follow and how
 * volume falls with distance.
 */
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Audio;

[SerializedData]
public class AudioProximityPoint : IAudioProximityPoint
{
    [Serialized] Moveable? m_Moveable;
    [Serialized] float m_AudioRolloffDistance = 12f;
    /// <summary>
    /// Runs from 1 at distance 0 down to 0 at distance 1, where 1 stands for
    /// m_AudioRolloffDistance.
    /// </summary>
    [Serialized] AnimationCurve? m_RolloffCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    [Serialized] float m_Volume = 1f;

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

    public float Volume
    {
        get => m_Volume;
        // 1.4 is stored as 1 and -0.2 as 0.
        set => m_Volume = EngineMath.Clamp01(value);
    }

    public static bool IsValid(IAudioProximityPoint? point) => point != null && point.Moveable.Exists();
}
