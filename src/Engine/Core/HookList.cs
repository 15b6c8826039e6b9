/*
 * Holds the behaviours for one per-frame hook in the order they were added and calls that hook on
 * each during Run. Each behaviour stores its own index here, so Add and Remove need no search; -1
 * means not listed. Remove only nulls the entry, which keeps the other indexes valid while Run is
 * walking the list.
 */
namespace Engine;

/// <summary>Behaviours that override one per-frame hook. Removal leaves a hole that is closed after the pass.</summary>
internal sealed class HookList
{
    readonly HookMask m_Kind;
    readonly List<Behaviour?> m_Items = new();
    int m_Holes;

    public HookList(HookMask kind) => m_Kind = kind;

    public int Count => m_Items.Count - m_Holes;

    ref int Slot(Behaviour b)
    {
        if (m_Kind == HookMask.Update) return ref b.m_UpdateSlot;
        if (m_Kind == HookMask.LateUpdate) return ref b.m_LateSlot;
        return ref b.m_FixedSlot;
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        slot = m_Items.Count;
        m_Items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        m_Items[slot] = null;
        slot = -1;
        m_Holes++;
    }

    public void Run()
    {
        var items = m_Items;
        // Taken before the loop, so a behaviour added by a hook first runs in the next pass.
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b == null) continue;
            // Caught per behaviour, so one throwing hook does not stop the rest.
            try
            {
                if (m_Kind == HookMask.Update) b.CallUpdate();
                else if (m_Kind == HookMask.LateUpdate) b.CallLateUpdate();
                else b.CallFixedUpdate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b);
            }
        }
        if (m_Holes > 0) Compact();
    }

    void Compact()
    {
        // Keeps the order: [A, null, C] becomes [A, C], and C's slot goes from 2 to 1.
        int w = 0;
        for (int r = 0; r < m_Items.Count; r++)
        {
            var b = m_Items[r];
            if (b == null) continue;
            m_Items[w] = b;
            Slot(b) = w;
            w++;
        }
        m_Items.RemoveRange(w, m_Items.Count - w);
        m_Holes = 0;
    }
}
