/*
 * Delivers whole batches of touches, one call per phase, to a priority-ordered list of observers.
 * Dispatch sorts the bindings when Dirty is set, then walks them by index under Locked, so that
 * list must not change until the walk ends. Add and Remove therefore act at once when unlocked,
 * and otherwise queue the binding in BindingsToAdd or BindingsToRemove, which the outermost
 * Dispatch applies as it finishes. Queuing in one list takes the binding out of the other, so the
 * latest request wins.
 */
namespace WendleTouch;

/// <summary>Hands all touches of a phase to every multi-touch binding by priority; swallows nothing.</summary>
public class MultiTouchHandler
{
    public MultiTouchHandler()
    {
        Bindings = new List<MultiTouchBinding>();
        BindingsToAdd = new List<MultiTouchBinding>();
        BindingsToRemove = new List<MultiTouchBinding>();
    }

    public List<MultiTouchBinding> Bindings { get; set; }

    public List<MultiTouchBinding> BindingsToAdd { get; set; }

    public List<MultiTouchBinding> BindingsToRemove { get; set; }

    public bool Dirty { get; set; }

    /// <summary>Set while a dispatch runs; binding changes wait until it ends.</summary>
    public bool Locked { get; set; }

    /// <summary>Registers the observer once; an existing binding keeps its priority (and stays if its removal is pending).</summary>
    public void Add(IMultiTouchObserver observer, int priority)
    {
        ArgumentNullException.ThrowIfNull(observer);
        var binding = Find(observer);
        if (binding == null)
        {
            binding = new MultiTouchBinding(observer) { Priority = priority };
            if (Locked) LockedAdd(binding);
            else UnlockedAdd(binding);
            return;
        }
        // Cancels a queued removal. During a dispatch, adding at priority 5, removing, then adding
        // at 9 reuses the first binding, still at 5.
        if (BindingsToRemove.Contains(binding)) LockedAdd(binding);
    }

    public void Remove(IMultiTouchObserver observer)
    {
        var binding = Find(observer);
        if (binding == null) return;
        if (Locked) LockedRemove(binding);
        else UnlockedRemove(binding);
    }

    public void Clear()
    {
        if (Locked) throw new InvalidOperationException("Handler is locked.");
        Bindings.Clear();
        BindingsToAdd.Clear();
        BindingsToRemove.Clear();
        Dirty = false;
    }

    /// <summary>Returns <paramref name="touches"/> itself.</summary>
    public List<Touch> Dispatch(TouchPhase phase, List<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        if (touches.Count == 0) return touches;
        // A nested dispatch (touch turned off from inside a call) must not unlock or apply changes for the outer one.
        bool outermost = !Locked;
        Locked = true;
        try
        {
            // A nested dispatch leaves Dirty set, because sorting here would reorder the list
            // under the outer loop's index and could skip or repeat an observer.
            if (Dirty && outermost)
            {
                Bindings.Sort(MultiTouchBinding.Compare);
                Dirty = false;
            }
            Touch[]? array = null;
            for (int i = 0; i < Bindings.Count; i++)
            {
                var observer = Bindings[i].Observer;
                if (!TouchObservers.IsPresent(observer)) continue;
                // Copied once, when the first present observer is found, and then shared: later
                // observers still get the full batch if the source list is emptied meanwhile, but
                // also see writes to the array.
                array ??= touches.ToArray();
                try
                {
                    switch (phase)
                    {
                        case TouchPhase.Began: observer.OnTouchesBegan(array); break;
                        case TouchPhase.Moved:
                        case TouchPhase.Stationary: observer.OnTouchesMoved(array); break;
                        case TouchPhase.Ended: observer.OnTouchesEnded(array); break;
                        default: observer.OnTouchesCancelled(array); break;
                    }
                }
                catch (Exception ex)
                {
                    // The failed observer had the whole batch and may still hold any of it, so
                    // each touch is marked; the loop then goes on to the next observer.
                    foreach (var touch in array) touch.m_Kept = true;
                    TouchObservers.Report(ex, observer);
                }
            }
        }
        finally
        {
            if (outermost)
            {
                Locked = false;
                foreach (var b in BindingsToAdd) UnlockedAdd(b);
                BindingsToAdd.Clear();
                foreach (var b in BindingsToRemove) UnlockedRemove(b);
                BindingsToRemove.Clear();
            }
        }
        return touches;
    }

    MultiTouchBinding? Find(IMultiTouchObserver observer)
    {
        // BindingsToRemove is searched too because a binding both added and removed during one
        // dispatch is only there.
        return FindIn(Bindings, observer) ?? FindIn(BindingsToAdd, observer) ?? FindIn(BindingsToRemove, observer);
    }

    static MultiTouchBinding? FindIn(List<MultiTouchBinding> list, IMultiTouchObserver observer)
    {
        foreach (var b in list)
            if (ReferenceEquals(b.Observer, observer)) return b;
        return null;
    }

    void UnlockedAdd(MultiTouchBinding binding)
    {
        // A binding whose queued removal was cancelled never left Bindings, so without this check
        // it would be listed, and called, twice.
        if (!Bindings.Contains(binding)) Bindings.Add(binding);
        Dirty = true;
    }

    void LockedAdd(MultiTouchBinding binding)
    {
        BindingsToRemove.Remove(binding);
        if (!BindingsToAdd.Contains(binding)) BindingsToAdd.Add(binding);
    }

    void UnlockedRemove(MultiTouchBinding binding)
    {
        // Finds nothing for a binding added and removed within one dispatch; the order then stays
        // valid and Dirty is untouched.
        if (Bindings.Remove(binding)) Dirty = true;
    }

    void LockedRemove(MultiTouchBinding binding)
    {
        BindingsToAdd.Remove(binding);
        if (!BindingsToRemove.Contains(binding)) BindingsToRemove.Add(binding);
    }
}
