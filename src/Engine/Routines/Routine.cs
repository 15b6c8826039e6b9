using System.Collections;

namespace Engine;

/// <summary>A running routine: a handle to stop it by, and something another routine can wait on.</summary>
public sealed class Routine
{
    internal IEnumerator m_Enumerator;
    internal Behaviour m_Owner;
    internal RoutineWait m_Wait;
    internal double m_Deadline;
    internal int m_YieldFrame;
    internal long m_YieldFixedStep;
    internal object? m_WaitTarget;
    internal Routine? m_Child;
    internal bool m_Stepping;
    // Routines parked on this one, woken in the pass where it ends.
    internal Routine? m_Waiter;
    internal List<Routine>? m_MoreWaiters;

    internal Routine(Behaviour owner, IEnumerator enumerator, string? name)
    {
        m_Owner = owner;
        m_Enumerator = enumerator;
        Name = name;
    }

    public string? Name { get; }
    public Behaviour Owner => m_Owner;
    public bool IsDone { get; internal set; }
}

internal enum RoutineWait
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Routine,
    WaitObject,
}
