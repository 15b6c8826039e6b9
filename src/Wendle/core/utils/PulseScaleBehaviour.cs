using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>Breathes its object's scale up and down by a percentage, one period every so many frames, while enabled.</summary>
public class PulseScaleBehaviour : Behaviour
{
    public int AmplitudeInPercent = 10;
    public int PeriodInFrames = 60;
    public Vector3 InitialScale;
    public bool IsInitialized;
    public int FrameCount;

    Transform? m_Transform;

    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>Starts a pulse from the rest scale and enables the component.</summary>
    public void Trigger()
    {
        Init();
        FrameCount = 0;
        OwnTransform.LocalScale = InitialScale;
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
        if (PeriodInFrames <= 0) return; // not a period
        FrameCount = (FrameCount + 1) % PeriodInFrames;
        float phase = FrameCount * MathF.PI / (PeriodInFrames / 2f);
        OwnTransform.LocalScale = InitialScale * (1f + MathF.Sin(phase) * AmplitudeInPercent / 100f);
    }
}
