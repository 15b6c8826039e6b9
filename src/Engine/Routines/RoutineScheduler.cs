using System.Collections;

namespace Engine;

/// <summary>Steps routines at their yields' times. Holds every live routine of the world.</summary>
internal sealed class RoutineScheduler
{
    readonly World m_World;
    readonly List<Routine> m_Routines = new();
    bool m_HasFinished;

    public RoutineScheduler(World world) => m_World = world;

    public int Count => m_Routines.Count;

    public Routine? Start(Behaviour owner, IEnumerator enumerator, string? name)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        if (owner.m_IsDestroyed || !owner.m_Object.m_ActiveInHierarchy)
        {
            Log.Error($"Routine '{name ?? enumerator.GetType().Name}' could not be started because the object '{owner.m_Object?.Name}' is inactive.", owner);
            return null;
        }
        var r = new Routine(owner, enumerator, name);
        (owner.m_Routines ??= new List<Routine>(2)).Add(r);
        m_Routines.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    public void StopAll(Behaviour b)
    {
        var list = b.m_Routines;
        if (list == null) return;
        while (list.Count > 0) Finish(list[^1]);
    }

    void Finish(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        m_HasFinished = true;
        r.m_Owner.m_Routines?.Remove(r);
        if (r.m_Child is { IsDone: false } child) Finish(child);
        r.m_Child = null;
        r.m_WaitTarget = null;
        if (r.m_Enumerator is IDisposable d)
        {
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception(ex, r.m_Owner); }
        }
    }

    void Step(Routine r)
    {
        if (r.m_Stepping) return;
        r.m_Stepping = true;
        try
        {
            while (true)
            {
                bool moved;
                try { moved = r.m_Enumerator.MoveNext(); }
                catch (Exception ex)
                {
                    Log.Exception(ex, r.m_Owner);
                    Finish(r);
                    return;
                }
                if (r.IsDone) return; // stopped from inside its own step
                if (!moved)
                {
                    Finish(r);
                    return;
                }
                if (!Park(r, r.m_Enumerator.Current)) continue;
                return;
            }
        }
        finally
        {
            r.m_Stepping = false;
        }
    }

    /// <summary>Records what the routine waits for; false when the wait is already over and the step goes on.</summary>
    bool Park(Routine r, object? yielded)
    {
        r.m_YieldFrame = m_World.FrameCount;
        r.m_WaitTarget = null;
        switch (yielded)
        {
            case null:
                r.m_Wait = RoutineWait.NextFrame;
                return true;
            case WaitSeconds ws:
                r.m_Wait = ws.Realtime ? RoutineWait.RealSeconds : RoutineWait.ScaledSeconds;
                r.m_Deadline = (ws.Realtime ? m_World.Realtime : m_World.Time) + ws.Seconds;
                return true;
            case WaitEndOfFrame:
                r.m_Wait = RoutineWait.EndOfFrame;
                // Yielded during the end-of-frame pass: wait for the next frame's.
                if (m_World.Phase == FramePhase.EndOfFrame) r.m_YieldFrame = m_World.FrameCount;
                else r.m_YieldFrame = m_World.FrameCount - 1;
                return true;
            case WaitFixedStep:
                r.m_Wait = RoutineWait.FixedStep;
                r.m_YieldFixedStep = m_World.FixedStepCount;
                return true;
            case Routine other:
                r.m_Wait = RoutineWait.Routine;
                r.m_WaitTarget = other;
                return true;
            case IEnumerator nested:
                var child = Start(r.m_Owner, nested, null);
                r.m_Child = child;
                r.m_Wait = RoutineWait.Routine;
                r.m_WaitTarget = child;
                return child != null;
            case WaitObject wo:
                bool keep;
                try { keep = wo.KeepWaiting; }
                catch (Exception ex)
                {
                    Log.Exception(ex, r.m_Owner);
                    keep = false;
                }
                if (!keep) return false;
                r.m_Wait = RoutineWait.WaitObject;
                r.m_WaitTarget = wo;
                return true;
            default:
                r.m_Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    bool Ready(Routine r)
    {
        if (m_World.FrameCount <= r.m_YieldFrame) return false;
        switch (r.m_Wait)
        {
            case RoutineWait.NextFrame: return true;
            case RoutineWait.ScaledSeconds: return m_World.Time >= r.m_Deadline;
            case RoutineWait.RealSeconds: return m_World.Realtime >= r.m_Deadline;
            case RoutineWait.Routine: return r.m_WaitTarget is not Routine t || t.IsDone;
            case RoutineWait.WaitObject:
                try { return !((WaitObject)r.m_WaitTarget!).KeepWaiting; }
                catch (Exception ex)
                {
                    Log.Exception(ex, r.m_Owner);
                    return true;
                }
            default: return false;
        }
    }

    /// <summary>The per-frame pass, after the update hooks.</summary>
    public void RunFramePass()
    {
        int count = m_Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_Routines[i];
            if (r.IsDone || r.m_Stepping) continue;
            if (Ready(r))
            {
                if (r.m_Child is { IsDone: true }) r.m_Child = null;
                Step(r);
            }
        }
        Compact();
    }

    public void RunEndOfFramePass() => RunWaitPass(RoutineWait.EndOfFrame);

    public void RunFixedPass() => RunWaitPass(RoutineWait.FixedStep);

    void RunWaitPass(RoutineWait kind)
    {
        int count = m_Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_Routines[i];
            if (r.IsDone || r.m_Stepping || r.m_Wait != kind) continue;
            bool ready = kind == RoutineWait.EndOfFrame
                ? m_World.FrameCount > r.m_YieldFrame
                : m_World.FixedStepCount > r.m_YieldFixedStep;
            if (ready) Step(r);
        }
        Compact();
    }

    void Compact()
    {
        if (!m_HasFinished) return;
        m_HasFinished = false;
        m_Routines.RemoveAll(static r => r.IsDone);
    }

    public void StopEverything()
    {
        foreach (var r in m_Routines.ToArray()) Finish(r);
        m_Routines.Clear();
    }
}
