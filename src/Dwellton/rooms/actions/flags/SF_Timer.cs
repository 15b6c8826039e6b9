using Engine;

namespace Dwellton.FSM;

/// <summary>Holds once its state has been current for <see cref="TimeDelay"/> seconds.</summary>
public class SF_Timer : StateFlag
{
    [Serialized] float m_TimeDelay;

    public float TimeDelay { get => m_TimeDelay; set => m_TimeDelay = value; }
    public float TimeWhenEnabled { get; private set; }

    protected override void OnEnable() => TimeWhenEnabled = Clock.Time;

    public override bool IsActive => Clock.Time - TimeWhenEnabled >= m_TimeDelay;
}
