using System.Collections;
using Engine;

namespace WendleUtils;

/// <summary>Swings its object about z around the rotation it had when triggered, for a set time, then puts it back.</summary>
public class JiggleRotationBehaviour : Behaviour, ISerializationHooks
{
    [Serialized] float m_Duration = 0.75f;
    [Serialized] float m_SwingAngle = 5f;
    [Serialized] int m_Oscillations = 6;
    Transform? m_Transform;

    /// <summary>The z rotation when the running jiggle began.</summary>
    public float JiggleStartRotation { get; protected set; }

    /// <summary>Seconds of scaled game time, 0.01 to 4.</summary>
    public virtual float Duration
    {
        get => m_Duration;
        set => m_Duration = Math.Clamp(value, 0.01f, 4f);
    }

    public virtual bool IsJiggling { get; set; }

    /// <summary>Half swings over the duration, 1 to 12.</summary>
    public virtual int Oscillations
    {
        get => m_Oscillations;
        set => m_Oscillations = Math.Clamp(value, 1, 12);
    }

    /// <summary>The local z Euler angle in degrees; x and y are kept.</summary>
    public virtual float Rotation
    {
        get => OwnTransform.LocalEulerAngles.Z;
        set
        {
            var e = OwnTransform.LocalEulerAngles;
            OwnTransform.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, value);
        }
    }

    /// <summary>Amplitude in degrees, 0 to 90.</summary>
    public virtual float SwingAngle
    {
        get => m_SwingAngle;
        set => m_SwingAngle = Math.Clamp(value, 0f, 90f);
    }

    protected virtual Transform OwnTransform => m_Transform ??= Transform;

    public virtual void Trigger()
    {
        if (!IsJiggling) StartRoutine(Jiggle());
    }

    public virtual void Stop()
    {
        if (!IsJiggling) return;
        StopAllRoutines();
        Rotation = JiggleStartRotation;
        IsJiggling = false;
    }

    protected override void OnDisable() => Stop();

    void ISerializationHooks.OnBeforeSerialize() { }

    // Stored values get the setters' limits: a document may have been edited by hand.
    void ISerializationHooks.OnAfterDeserialize()
    {
        Duration = m_Duration;
        SwingAngle = m_SwingAngle;
        Oscillations = m_Oscillations;
    }

    IEnumerator Jiggle()
    {
        IsJiggling = true;
        JiggleStartRotation = Rotation;
        float start = Clock.Time;
        float end = start + Duration;
        float k = 1f / Duration;
        while (true)
        {
            float t = Clock.Time;
            if (t >= end)
            {
                Rotation = JiggleStartRotation;
                IsJiggling = false;
                yield break;
            }
            float swing = SwingAngle * MathF.Sin((t - start) * k * Oscillations * MathF.PI);
            Rotation = MathUtil.WrappedPeriodic(JiggleStartRotation + swing, 360f, 0f);
            yield return null;
        }
    }
}
