using Engine;

namespace Dwellton.FSM;

/// <summary>Holds once its state has been current for a delay drawn anew, both ends included, at each entry.</summary>
public class SF_Timeout : StateFlag
{
    [Serialized] float m_MinTimeDelay;
    [Serialized] float m_MaxTimeDelay;

    public float MinTimeDelay { get => m_MinTimeDelay; set => m_MinTimeDelay = value; }
    public float MaxTimeDelay { get => m_MaxTimeDelay; set => m_MaxTimeDelay = value; }
    public float TimeWhenEnabled { get; private set; }
    public float CurrentRandomDelay { get; private set; }

    protected override void OnEnable()
    {
        TimeWhenEnabled = Clock.Time;
        CurrentRandomDelay = RandomSource.Range(m_MinTimeDelay, m_MaxTimeDelay);
    }

    public override bool IsActive => Clock.Time - TimeWhenEnabled >= CurrentRandomDelay;
}
