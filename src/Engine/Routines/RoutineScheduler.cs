/*
 * Keeps the routines in one list and moves each enumerator on when what it last yielded is over.
 * Start takes the first step at once; Step runs the enumerator until Park records a wait, and the
 * frame, end-of-frame and fixed passes step those whose wait has ended. Finish marks a routine
 * done, takes it from its owner's list and queues its waiters, which WakeWaiters steps within a
 * pass. Done routines stay listed until Compact at the end of a pass, so indexes hold while
 * routines start and stop others.
 */
using System.Collections;

namespace Engine;

/// <summary>Steps routines at their yields' times. Holds every live routine of the world.</summary>
internal sealed class RoutineScheduler
{
    readonly World m_World;
    readonly List<Routine> m_Routines = new();
    readonly List<Routine> m_Woken = new();
    bool m_HasFinished;

    public RoutineScheduler(World world) => m_World = world;

    public int Count => m_Routines.Count;

    /// <summary>
    /// The first step runs before this returns, so the handle can come back already done. Null
    /// means the owner was destroyed or inactive, and the enumerator was not touched.
    /// </summary>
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

    // Stands in a restarted routine's old slot until the list is compacted, so the handle runs once, from the end.
    static readonly Routine s_Spent = new(null!, Array.Empty<object>().GetEnumerator(), null) { IsDone = true };

    /// <summary>Starts a finished routine again on the same handle: its enumerator is reset and stepped as a fresh start.</summary>
    public bool Restart(Routine r)
    {
        if (!r.IsDone) throw new InvalidOperationException("The routine is still running.");
        if (r.m_Stepping) throw new InvalidOperationException("A routine cannot be restarted from inside its own step.");
        var owner = r.m_Owner;
        if (owner.m_IsDestroyed || !owner.m_Object.m_ActiveInHierarchy)
        {
            Log.Error($"Routine '{r.Name ?? r.m_Enumerator.GetType().Name}' could not be restarted because the object '{owner.m_Object?.Name}' is inactive.", owner);
            return false;
        }
        // Finish has already disposed this enumerator, so it must support Reset after Dispose;
        // iterators written with yield throw NotSupportedException here. A throw leaves the
        // routine done and unlisted by its owner.
        r.m_Enumerator.Reset();
        // With nothing finished since the last compaction, the routine cannot still be in the list
        // and the search is skipped.
        if (m_HasFinished)
        {
            int old = m_Routines.IndexOf(r);
            if (old >= 0) m_Routines[old] = s_Spent;
        }
        r.IsDone = false;
        (owner.m_Routines ??= new List<Routine>(2)).Add(r);
        m_Routines.Add(r);
        Step(r);
        return true;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    public void StopAll(Behaviour b)
    {
        // The loop ends because Finish removes the routine from this same list.
        var list = b.m_Routines;
        if (list == null) return;
        while (list.Count > 0) Finish(list[^1]);
    }

    void Finish(Routine r)
    {
        if (r.IsDone) return;
        // Set first, so a call that comes back here through the child or Dispose returns at once.
        r.IsDone = true;
        m_HasFinished = true;
        r.m_Owner.m_Routines?.Remove(r);
        // A nested enumerator ends with its parent, down the whole chain. A routine awaited
        // through its handle is not a child and runs on.
        if (r.m_Child is { IsDone: false } child) Finish(child);
        r.m_Child = null;
        r.m_WaitTarget = null;
        if (r.m_Waiter != null)
        {
            // Waiters are only queued here, since Finish can run in the middle of another
            // routine's step.
            m_Woken.Add(r.m_Waiter);
            r.m_Waiter = null;
        }
        if (r.m_MoreWaiters is { Count: > 0 } more)
        {
            m_Woken.AddRange(more);
            more.Clear();
        }
        if (r.m_Enumerator is IDisposable d)
        {
            // Disposing runs the pending finally blocks of an iterator stopped midway; what they
            // throw is logged and does not reach the caller.
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception(ex, r.m_Owner); }
        }
    }

    void Step(Routine r)
    {
        // MoveNext is not re-entrant, so a routine already inside its step is left alone.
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
                // False from Park means there is nothing to wait for, so the enumerator moves on
                // within this same call.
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
                // The deadline is absolute: 0.5 seconds yielded at time 2.0 gives 2.5, and frames
                // at 2.48 and 2.51 resume it at 2.51.
                r.m_Deadline = (ws.Realtime ? m_World.Realtime : m_World.Time) + ws.Seconds;
                return true;
            case WaitEndOfFrame:
                // The pass needs a frame count above the stored one. Yielded in frame 7 before
                // that pass, 6 is stored and it resumes in frame 7; yielded during the pass, 7 is
                // stored and it resumes in frame 8.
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
                // If the other routine is already done, no waiter is added and the ready check
                // resumes this one in a later frame.
                AddWaiter(other, r);
                return true;
            case IEnumerator nested:
                // The child takes its first step inside this call. If it cannot start, because the
                // owner is now inactive or destroyed, the parent steps on without waiting.
                var child = Start(r.m_Owner, nested, null);
                if (child == null) return false;
                r.m_Child = child;
                r.m_Wait = RoutineWait.Routine;
                r.m_WaitTarget = child;
                AddWaiter(child, r);
                return true;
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
            // Any other yielded value waits one frame, as null does.
            default:
                r.m_Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    static void AddWaiter(Routine target, Routine waiter)
    {
        if (target.IsDone) return;
        // The first waiter sits in a field, so the usual single waiter needs no list.
        if (target.m_Waiter == null || target.m_Waiter == waiter) target.m_Waiter = waiter;
        else (target.m_MoreWaiters ??= new List<Routine>(2)).Add(waiter);
    }

    /// <summary>Steps the routines whose awaited routine ended in this pass, so they go on in the same frame.</summary>
    void WakeWaiters()
    {
        // A step can finish its routine and queue more waiters, so a chain unwinds in one frame:
        // when C ends, B waiting on it steps, and if B ends, A steps too.
        while (m_Woken.Count > 0)
        {
            var w = m_Woken[^1];
            m_Woken.RemoveAt(m_Woken.Count - 1);
            // Entries can be stale: since being queued, the waiter may have been stopped or have
            // moved on to another wait.
            if (w.IsDone || w.m_Stepping || w.m_Wait != RoutineWait.Routine) continue;
            if (w.m_WaitTarget is not Routine { IsDone: true }) continue;
            // A waiter that yielded in this very frame is passed over; the ready check picks it up
            // in a later one.
            if (m_World.FrameCount <= w.m_YieldFrame) continue;
            w.m_Child = null;
            Step(w);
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
                // A condition that throws is logged and ends the wait, so the routine goes on
                // instead of failing every frame.
                try { return !((WaitObject)r.m_WaitTarget!).KeepWaiting; }
                catch (Exception ex)
                {
                    Log.Exception(ex, r.m_Owner);
                    return true;
                }
            // End-of-frame and fixed-step waits are never ready here; RunWaitPass handles them.
            default: return false;
        }
    }

    /// <summary>The per-frame pass, after the update hooks.</summary>
    public void RunFramePass()
    {
        // Ends from outside a pass are caught by the ready check below.
        m_Woken.Clear();
        // Routines started during the pass lie beyond this count; Start has already given them
        // their first step.
        int count = m_Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_Routines[i];
            if (r.IsDone || r.m_Stepping) continue;
            if (Ready(r))
            {
                if (r.m_Child is { IsDone: true }) r.m_Child = null;
                Step(r);
                WakeWaiters();
            }
        }
        Compact();
    }

    public void RunEndOfFramePass() => RunWaitPass(RoutineWait.EndOfFrame);

    public void RunFixedPass() => RunWaitPass(RoutineWait.FixedStep);

    void RunWaitPass(RoutineWait kind)
    {
        m_Woken.Clear();
        int count = m_Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_Routines[i];
            if (r.IsDone || r.m_Stepping || r.m_Wait != kind) continue;
            // Fixed waits compare step counts, not frames: yielded at step 40, a routine resumes
            // once the count reaches 41.
            bool ready = kind == RoutineWait.EndOfFrame
                ? m_World.FrameCount > r.m_YieldFrame
                : m_World.FixedStepCount > r.m_YieldFixedStep;
            if (ready)
            {
                Step(r);
                WakeWaiters();
            }
        }
        Compact();
    }

    /// <summary>
    /// Must run only after a pass's loop, because removing entries would shift the indexes it walks
    /// by.
    /// </summary>
    void Compact()
    {
        if (!m_HasFinished) return;
        m_HasFinished = false;
        m_Routines.RemoveAll(static r => r.IsDone);
    }

    public void StopEverything()
    {
        // Walks a copy, because Finish runs Dispose code that could start routines and change the
        // list.
        foreach (var r in m_Routines.ToArray()) Finish(r);
        m_Routines.Clear();
        m_Woken.Clear();
    }
}
