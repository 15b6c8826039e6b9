using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// Squeezes its object and lets a damped spring bring the scale back, for a set number of frames, then
/// snaps to the rest scale and disables itself. The spring takes no time step: it is counted in frames.
/// </summary>
public class BounceScaleBehaviour : Behaviour
{
    public float AmplitudeInPercent = 30f;
    public int DurationInFrames = 60;
    public float Damping = 0.15f;
    public float Strength = 0.15f;
    public Vector3 InitialScale;
    public int FrameCount;
    public bool IsInitialized;
    /// <summary>Kept between bounces: a new bounce starts with what the last one left.</summary>
    public Vector3 ScaleVelocity;

    Transform? m_Transform;

    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>Squeezes to (1 − amplitude) of the rest scale and enables the component.</summary>
    public void Trigger()
    {
        Init();
        FrameCount = 0;
        OwnTransform.LocalScale = InitialScale * (1f - AmplitudeInPercent / 100f);
        Enabled = true;
    }

    /// <summary>The next trigger or frame takes the current scale as the rest scale.</summary>
    public void ResetInitialScale() => IsInitialized = false;

    void Init()
    {
        if (IsInitialized) return;
        InitialScale = OwnTransform.LocalScale;
        IsInitialized = true;
    }

    protected override void OnUpdate()
    {
        Init();
        var t = OwnTransform;
        var scale = t.LocalScale;
        ScaleVelocity *= 1f - Damping;
        ScaleVelocity += (InitialScale - scale) * Strength;
        t.LocalScale = scale + ScaleVelocity;
        FrameCount++;
        // At or past the end, so a duration of 0 or less ends at once instead of never.
        if (FrameCount >= DurationInFrames)
        {
            t.LocalScale = InitialScale;
            Enabled = false;
        }
    }
}
