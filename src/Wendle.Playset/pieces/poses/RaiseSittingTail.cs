using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>A seated creature lifts its tail and narrows its swing; taken out, both come back.</summary>
public class RaiseSittingTail : SittingPose
{
    [Serialized] float m_RaiseAngle;
    [Serialized] float m_RangeScale;
    RotationSpring? m_RotationSpring;
    public bool IsRaised;
    float m_SavedLimit;

    public float RaiseAngle { get => m_RaiseAngle; set => m_RaiseAngle = value; }
    public float RangeScale { get => m_RangeScale; set => m_RangeScale = value; }

    public RotationSpring? RotationSpring => m_RotationSpring.Exists() ? m_RotationSpring : m_RotationSpring = GetComponentInChildren<RotationSpring>();

    public void Raise()
    {
        var spring = RotationSpring;
        if (spring == null || IsRaised) return;
        m_SavedLimit = spring.RotationLimit;
        spring.RestAngle += m_RaiseAngle;
        spring.RotationLimit *= m_RangeScale;
        IsRaised = true;
    }

    public void Lower()
    {
        var spring = RotationSpring;
        if (spring == null || !IsRaised) return;
        spring.RestAngle -= m_RaiseAngle;
        // A scale of 0 cannot be divided back out: restore the limit the raise found.
        spring.RotationLimit = m_RangeScale == 0f ? m_SavedLimit : spring.RotationLimit / m_RangeScale;
        IsRaised = false;
    }

    private protected override void Sit() => Raise();

    private protected override void Stand() => Lower();
}
