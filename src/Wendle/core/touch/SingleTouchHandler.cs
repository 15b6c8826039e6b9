namespace WendleTouch;

/// <summary>
/// Routes single touches to bindings by priority. Binding changes made during a dispatch wait until the
/// outermost dispatch ends: adds first, then removes.
/// </summary>
public class SingleTouchHandler
{
    int m_DispatchLockCount;
    List<Touch>? m_UnswallowedTouches;
    // Bindings let go of, handed out again (with a new identifier) to the next observer that registers, so an area
    // switched off and on again allocates nothing.
    readonly Stack<SingleTouchBinding> m_Spare = new();
    const int MaxSpare = 32;

    public SingleTouchHandler()
    {
        Bindings = new List<SingleTouchBinding>();
        BindingsToAdd = new List<SingleTouchBinding>();
        BindingsToRemove = new List<SingleTouchBinding>();
    }

    /// <summary>The registered bindings, in dispatch order once sorted.</summary>
    public List<SingleTouchBinding> Bindings { get; set; }

    public List<SingleTouchBinding> BindingsToAdd { get; set; }

    public List<SingleTouchBinding> BindingsToRemove { get; set; }

    /// <summary><see cref="Bindings"/> is re-sorted before the next unlocked dispatch.</summary>
    public bool Dirty { get; set; }

    public bool IsLocked => m_DispatchLockCount > 0;

    public void IncreaseDispatchLock() => m_DispatchLockCount++;

    public void DecreaseDispatchLock() => m_DispatchLockCount--;

    /// <summary>
    /// Registers the observer, or updates the priority and swallow flag of its binding (which keeps its identifier
    /// and, if its removal is pending, stays).
    /// </summary>
    public void Add(ISingleTouchObserver observer, int priority, bool swallowsTouches)
    {
        ArgumentNullException.ThrowIfNull(observer);
        var binding = Find(observer);
        if (binding == null)
        {
            binding = m_Spare.Count > 0 ? m_Spare.Pop().Renew(observer) : new SingleTouchBinding(observer);
            binding.Priority = priority;
            binding.SwallowsTouches = swallowsTouches;
            AddBinding(binding);
            return;
        }
        if (binding.Priority != priority || binding.SwallowsTouches != swallowsTouches)
        {
            binding.Priority = priority;
            binding.SwallowsTouches = swallowsTouches;
            Dirty = true;
        }
        if (BindingsToRemove.Contains(binding)) LockedAdd(binding);
    }

    public void Remove(ISingleTouchObserver observer)
    {
        var binding = Find(observer);
        if (binding == null) return;
        if (IsLocked) LockedRemove(binding);
        else UnlockedRemove(binding);
    }

    public void Clear()
    {
        if (IsLocked) throw new InvalidOperationException("Dispatcher is locked.");
        foreach (var b in Bindings) KeepHeld(b);
        Bindings.Clear();
        BindingsToAdd.Clear();
        BindingsToRemove.Clear();
        Dirty = false;
    }

    /// <summary>Offers each touch to the bindings; returns the touches no binding swallowed.</summary>
    public List<Touch> Dispatch(TouchPhase phase, List<Touch> touches)
    {
        var unswallowed = Offer(phase, touches);
        // Nothing left over: the (empty) working list serves, no copy needed.
        return unswallowed.Count == 0 ? unswallowed : new List<Touch>(unswallowed);
    }

    /// <summary>As <see cref="Dispatch(TouchPhase, List{Touch})"/>, with the touches left over put in <paramref name="leftOver"/>.</summary>
    internal void Dispatch(TouchPhase phase, List<Touch> touches, List<Touch> leftOver)
    {
        var unswallowed = Offer(phase, touches);
        leftOver.Clear();
        leftOver.AddRange(unswallowed);
    }

    List<Touch> Offer(TouchPhase phase, List<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        // A dispatch nested inside an observer's call gets a list of its own, so the outer one's stays intact.
        List<Touch> unswallowed;
        if (IsLocked) unswallowed = new List<Touch>(touches.Count);
        else
        {
            unswallowed = m_UnswallowedTouches ??= new List<Touch>();
            unswallowed.Clear();
        }
        unswallowed.AddRange(touches);

        if (Dirty && !IsLocked)
        {
            Bindings.Sort(SingleTouchBinding.Compare);
            Dirty = false;
        }

        m_DispatchLockCount++;
        try
        {
            // Observers may empty the list they were given (a clear during the dispatch), so its length is read each time.
            for (int t = 0; t < touches.Count; t++)
            {
                var touch = touches[t];
                // A touch cancelled because touch input was turned off meanwhile is not offered again.
                if (touch.m_Revoked)
                {
                    unswallowed.Remove(touch);
                    continue;
                }
                BoundPass(phase, touch, unswallowed);
                if (!touch.HasEverBeenBound && !touch.m_Revoked) UnboundPass(phase, touch, unswallowed);
            }
        }
        finally
        {
            m_DispatchLockCount--;
            if (m_DispatchLockCount <= 0) ApplyPending();
        }
        return unswallowed;
    }

    void BoundPass(TouchPhase phase, Touch touch, List<Touch> unswallowed)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var binding = Bindings[i];
            if (BindingsToRemove.Contains(binding)) continue;
            bool handled;
            bool wasRevoked = touch.m_Revoked;
            switch (phase)
            {
                case TouchPhase.Began:
                    if (!TouchObservers.IsPresent(binding.Observer)) continue;
                    handled = CallBegan(binding.Observer, touch);
                    if (handled)
                    {
                        binding.Touches.Add(touch);
                        touch.HasEverBeenBound = true;
                        touch.IsBound = true;
                    }
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    handled = binding.Touches.Contains(touch);
                    if (handled) Call(binding.Observer, touch, static (o, x) => o.OnTouchMoved(x));
                    break;
                case TouchPhase.Ended:
                    // Let go before the call, so that touch turned off inside it cannot cancel what is ending.
                    handled = binding.Touches.Remove(touch);
                    if (handled)
                    {
                        Call(binding.Observer, touch, static (o, x) => o.OnTouchEnded(x));
                        touch.IsBound = false;
                    }
                    break;
                default:
                    handled = binding.Touches.Remove(touch);
                    if (handled)
                    {
                        Call(binding.Observer, touch, static (o, x) => o.OnTouchCancelled(x));
                        touch.IsBound = false;
                    }
                    break;
            }
            if (!wasRevoked && touch.m_Revoked)
            {
                // Touch input was turned off inside this call: the cancel that went out could not reach a binding
                // that was only now taking the touch, so it gets its cancel here; nobody else hears of the touch.
                if (binding.Touches.Contains(touch))
                {
                    Call(binding.Observer, touch, static (o, x) => o.OnTouchCancelled(x));
                    Release(binding, touch);
                }
                unswallowed.Remove(touch);
                return;
            }
            if (!handled) continue;
            if (binding.SwallowsTouches)
            {
                unswallowed.Remove(touch);
                return;
            }
        }
    }

    void UnboundPass(TouchPhase phase, Touch touch, List<Touch> unswallowed)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var binding = Bindings[i];
            if (binding.Observer is not IUnboundSingleTouchObserver observer || !TouchObservers.IsPresent(binding.Observer)) continue;
            bool wasRevoked = touch.m_Revoked;
            bool taken;
            switch (phase)
            {
                case TouchPhase.Began:
                    taken = CallUnbound(observer, touch, static (o, x) => o.OnUnboundTouchBegan(x));
                    if (taken) Bind(binding, touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    taken = CallUnbound(observer, touch, static (o, x) => o.OnUnboundTouchMoved(x));
                    if (taken) Bind(binding, touch);
                    break;
                case TouchPhase.Ended:
                    taken = CallUnbound(observer, touch, static (o, x) => o.OnUnboundTouchEnded(x));
                    if (taken) Claim(touch);
                    break;
                default:
                    taken = CallUnbound(observer, touch, static (o, x) => o.OnUnboundTouchCancelled(x));
                    if (taken) Claim(touch);
                    break;
            }
            if (!wasRevoked && touch.m_Revoked)
            {
                if (binding.Touches.Contains(touch))
                {
                    Call(binding.Observer, touch, static (o, x) => o.OnTouchCancelled(x));
                    Release(binding, touch);
                }
                unswallowed.Remove(touch);
                return;
            }
            if (!taken) continue;
            if (binding.SwallowsTouches)
            {
                unswallowed.Remove(touch);
                return;
            }
        }
    }

    static void Bind(SingleTouchBinding binding, Touch touch)
    {
        binding.Touches.Add(touch);
        touch.HasEverBeenBound = true;
        touch.IsBound = true;
    }

    static void Claim(Touch touch)
    {
        touch.HasEverBeenBound = true;
        touch.IsBound = false;
    }

    static void Release(SingleTouchBinding binding, Touch touch)
    {
        binding.Touches.Remove(touch);
        touch.IsBound = false;
    }

    static bool CallBegan(ISingleTouchObserver observer, Touch touch)
    {
        try { return observer.OnTouchBegan(touch); }
        catch (Exception ex)
        {
            // An observer that failed part way may hold the record in whatever state it reached.
            touch.m_Kept = true;
            TouchObservers.Report(ex, observer);
            return false;
        }
    }

    static void Call(ISingleTouchObserver observer, Touch touch, Action<ISingleTouchObserver, Touch> call)
    {
        try { call(observer, touch); }
        catch (Exception ex)
        {
            touch.m_Kept = true;
            TouchObservers.Report(ex, observer);
        }
    }

    static bool CallUnbound(IUnboundSingleTouchObserver observer, Touch touch, Func<IUnboundSingleTouchObserver, Touch, bool> call)
    {
        try { return call(observer, touch); }
        catch (Exception ex)
        {
            touch.m_Kept = true;
            TouchObservers.Report(ex, observer);
            return false;
        }
    }

    SingleTouchBinding? Find(ISingleTouchObserver observer)
    {
        return FindIn(Bindings, observer) ?? FindIn(BindingsToAdd, observer) ?? FindIn(BindingsToRemove, observer);
    }

    static SingleTouchBinding? FindIn(List<SingleTouchBinding> list, ISingleTouchObserver observer)
    {
        foreach (var b in list)
            if (ReferenceEquals(b.Observer, observer)) return b;
        return null;
    }

    void AddBinding(SingleTouchBinding binding)
    {
        if (IsLocked) LockedAdd(binding);
        else UnlockedAdd(binding);
    }

    void UnlockedAdd(SingleTouchBinding binding)
    {
        if (!Bindings.Contains(binding)) Bindings.Add(binding);
        Dirty = true;
    }

    void LockedAdd(SingleTouchBinding binding)
    {
        BindingsToRemove.Remove(binding);
        if (!BindingsToAdd.Contains(binding)) BindingsToAdd.Add(binding);
    }

    void UnlockedRemove(SingleTouchBinding binding)
    {
        if (!Bindings.Remove(binding)) return;
        Dirty = true;
        KeepHeld(binding);
        if (binding.Touches.Count == 0 && m_Spare.Count < MaxSpare)
        {
            binding.Observer = null!;
            m_Spare.Push(binding);
        }
    }

    /// <summary>The touches the observer's binding holds now keep their records as they end.</summary>
    internal void KeepHeldBy(ISingleTouchObserver observer)
    {
        if (Find(observer) is { } binding) KeepHeld(binding);
    }

    // The observer will not hear how its touches end, and may still hold them.
    static void KeepHeld(SingleTouchBinding binding)
    {
        foreach (var touch in binding.Touches) touch.m_Kept = true;
    }

    void LockedRemove(SingleTouchBinding binding)
    {
        BindingsToAdd.Remove(binding);
        if (!BindingsToRemove.Contains(binding)) BindingsToRemove.Add(binding);
    }

    void ApplyPending()
    {
        if (BindingsToAdd.Count > 0)
        {
            foreach (var b in BindingsToAdd) UnlockedAdd(b);
            BindingsToAdd.Clear();
        }
        if (BindingsToRemove.Count > 0)
        {
            foreach (var b in BindingsToRemove) UnlockedRemove(b);
            BindingsToRemove.Clear();
        }
    }
}
