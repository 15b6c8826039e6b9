using Dwellton.FSM;
using Engine;

namespace Dwellton.Content.Toolkit;

/// <summary>Holds once its state has been current for <see cref="Seconds"/> of game time.</summary>
public class SF_SecondsInState : StateFlag
{
    [Serialized] float m_Seconds = 1f;
    float m_Since;

    public float Seconds { get => m_Seconds; set => m_Seconds = value; }

    public override bool IsActive => Clock.Time - m_Since >= m_Seconds;

    protected override void OnEnable() => m_Since = Clock.Time;
}
