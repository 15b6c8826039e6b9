/*
 * Holds pending calls in one list and makes the due ones when Run is called. Add stores a method
 * name or a delegate with its due time; cancelling only marks an entry, and Run removes the marked
 * ones after its loop. Callbacks can therefore add or cancel calls while Run walks the list.
 */
namespace Engine;

/// <summary>Invoke-style calls by delay in scaled time; they fire whatever the owner's activity until destroyed or cancelled.</summary>
internal sealed class DelayedCalls
{
    sealed class Call
    {
        public Behaviour Owner = null!;
        public string? Method;
        public Action? Action;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    readonly World m_World;
    readonly List<Call> m_Calls = new();
    bool m_HasCancelled;

    public DelayedCalls(World world) => m_World = world;

    public void Add(Behaviour owner, string? method, Action? action, float delay, float repeat)
    {
        if (owner.m_IsDestroyed) return;
        m_Calls.Add(new Call { Owner = owner, Method = method, Action = action, Due = m_World.Time + Math.Max(0f, delay), Repeat = repeat });
    }

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var c in m_Calls)
            if (c.Owner == owner && (method == null || c.Method == method)) Drop(c);
    }

    /// <summary>
    /// Cancelled entries count too until Run sweeps them out.
    /// </summary>
    public bool Any => m_Calls.Count > 0;

    public void CancelAll(Component owner)
    {
        if (m_Calls.Count == 0) return;
        foreach (var c in m_Calls)
            if (c.Owner == owner) Drop(c);
    }

    void Drop(Call c)
    {
        c.Cancelled = true;
        m_HasCancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var c in m_Calls)
            if (!c.Cancelled && c.Owner == owner && (method == null || c.Method == method)) return true;
        return false;
    }

    public void Run()
    {
        // The count is fixed up front, so a call added by a callback waits for the next Run, even
        // with no delay.
        int count = m_Calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_Calls[i];
            if (c.Cancelled || m_World.Time < c.Due) continue;
            if (c.Owner.m_IsDestroyed) { Drop(c); continue; }
            // Rescheduled or dropped before the call, so a throwing one-shot does not fire again
            // and a callback can cancel its own repeat. Due advances from the old due time: due
            // 1.0, repeat 0.5, run at 1.7 gives 1.5, which fires on the next Run.
            if (c.Repeat > 0f) c.Due += c.Repeat;
            else Drop(c);
            try
            {
                if (c.Action != null) c.Action();
                else ReflectionCache.Call(c.Owner, c.Method!);
            }
            catch (Exception ex)
            {
                Log.Exception(ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex, c.Owner);
            }
        }
        if (m_HasCancelled)
        {
            m_HasCancelled = false;
            m_Calls.RemoveAll(static c => c.Cancelled);
        }
    }
}
