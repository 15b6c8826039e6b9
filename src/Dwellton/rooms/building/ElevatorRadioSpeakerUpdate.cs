using System.Collections;
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>A speaker of the car's radio: springs out and shakes for a moment when the radio plays.</summary>
public class ElevatorRadioSpeakerUpdate : Behaviour
{
    public float ActiveDuration = 0.8f;
    public TransformShake? TransformShake;
    BounceScale? m_BounceScale;

    /// <summary>Pops the speaker out; a second call while it is out restarts its time.</summary>
    public void ActivateRadioSpeaker()
    {
        StopAllRoutines();
        StartRoutine(Speak());
    }

    IEnumerator Speak()
    {
        var bounce = m_BounceScale.Exists() ? m_BounceScale : m_BounceScale = GetComponent<BounceScale>();
        if (bounce != null) bounce.GoToScale = Vector3.One;
        if (TransformShake.Exists()) TransformShake.Shake = true;
        yield return Wait.Seconds(ActiveDuration);
        if (bounce.Exists()) bounce.GoToScale = Vector3.Zero;
        if (TransformShake.Exists()) TransformShake.Shake = false;
    }
}
