/*
 * Moves a music point's volume toward the level listed for the time of day. The base class calls
 * Record to pick TargetVolume and, while armed, runs Fade, which reads that field as it steps. A
 * change during a fade only moves the goal and starts no second fade.
 */
using System.Collections;
using Engine;
using WendlePlayset.Audio;

namespace WendlePlayset.Time;

/// <summary>Fades a music point's own volume to its level for the current time of day.</summary>
public class TimeStateAudioController : TimeStateListener
{
    [Serialized] public float FadeResponse;
    [Serialized] Behaviour? m_AudioProximityPoint;
    [Serialized] public List<TimeStateVolumeTarget> VolumeTargets = new();
    public float TargetVolume;
    bool m_Warned;

    public IAudioProximityPoint? AudioProximityPoint
    {
        get => m_AudioProximityPoint.Exists() ? m_AudioProximityPoint as IAudioProximityPoint : null;
        set => m_AudioProximityPoint = value as Behaviour;
    }

    protected override bool Record(TimeState timeState)
    {
        // Searching from the end lets the last of duplicate entries win; with no match the old
        // TargetVolume stays and the fade may still start.
        for (var i = VolumeTargets.Count - 1; i >= 0; i--)
        {
            if (VolumeTargets[i].TimeState != timeState) continue;
            TargetVolume = VolumeTargets[i].VolumeTarget;
            break;
        }
        return true;
    }

    protected override IEnumerator Fade()
    {
        var point = AudioProximityPoint;
        if (point == null)
        {
            if (!m_Warned) Log.Warning($"[{nameof(TimeStateAudioController)}] no music point to fade", this);
            m_Warned = true;
            yield break;
        }
        var delta = TargetVolume - point.Volume;
        while (MathF.Abs(delta) > 1e-4f)
        {
            // With FadeResponse 0.25, a fade from 0 to 1 passes 0.25, then 0.4375.
            point.Volume += delta * FadeResponse;
            delta = TargetVolume - point.Volume;
            yield return null;
        }
        // The loop can stop up to 1e-4 away, so silence is set exactly.
        if (TargetVolume == 0f) point.Volume = 0f;
    }
}
