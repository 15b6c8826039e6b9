using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs.Bird;

/// <summary>Swings a wing between 0 and twice amount × range once every period of frames, easing its amount toward a target.</summary>
public class BirdWingFlapper : Behaviour
{
    [Serialized] Rotatable? m_Rotatable;
    [Serialized] float m_Amount;
    [Serialized] float m_TargetAmount;
    [Serialized] bool m_IsInverted;
    [Serialized] float m_AmountResponse;
    [Serialized] float m_Range;
    [Serialized] int m_Period;
    public int FrameCount;

    public Rotatable? Rotatable => m_Rotatable.Exists() ? m_Rotatable : m_Rotatable = GetComponentInParent<Rotatable>();

    public float Amount { get => m_Amount; set => m_Amount = Math.Clamp(value, 0f, 1f); }
    public float TargetAmount { get => m_TargetAmount; set => m_TargetAmount = Math.Clamp(value, 0f, 1f); }
    public bool IsInverted { get => m_IsInverted; set => m_IsInverted = value; }
    public float AmountResponse { get => m_AmountResponse; set => m_AmountResponse = value; }
    public float Range { get => m_Range; set => m_Range = value; }
    public int Period { get => m_Period; set => m_Period = value; }

    public void UpdateFlapper()
    {
        UpdateAmount();
        UpdateRotation();
    }

    public void UpdateAmount() => Amount = m_Amount + m_AmountResponse * (m_TargetAmount - m_Amount);

    public void UpdateRotation()
    {
        // A flapper whose period was never set cannot count frames: it holds the wing still.
        if (m_Period < 1) return;
        FrameCount = (FrameCount + 1) % m_Period;
        float phase = (float)FrameCount / m_Period;
        var arm = Rotatable;
        if (arm == null) return;
        float s = m_IsInverted ? -1f : 1f;
        arm.Degrees = s * (m_Amount * m_Range) * (MathF.Sin(2f * MathF.PI * phase) + 1f);
    }
}
