/*
 * Keeps colliders in an unordered list and stores on each one its owner and index, so Add and
 * Remove need no search.
 */
namespace Engine;

/// <summary>The enabled 3D colliders of one engine world, for scene-wide ray queries.</summary>
internal sealed class Physics3DSystem : IWorldSystem
{
    readonly List<Collider> m_Colliders = new();

    public static Physics3DSystem Current => World.Current.System<Physics3DSystem>();

    public IReadOnlyList<Collider> Colliders => m_Colliders;

    public void Add(Collider c)
    {
        if (c.m_System != null) return;
        c.m_System = this;
        c.m_Slot = m_Colliders.Count;
        m_Colliders.Add(c);
    }

    public void Remove(Collider c)
    {
        if (c.m_System != this) return;
        int slot = c.m_Slot;
        // The last collider fills the gap: removing slot 1 of 4 moves slot 3 there. The slot of c
        // is reset afterwards, since c may itself be last.
        var last = m_Colliders[^1];
        m_Colliders[slot] = last;
        last.m_Slot = slot;
        m_Colliders.RemoveAt(m_Colliders.Count - 1);
        c.m_Slot = -1;
        c.m_System = null;
    }

    public void Dispose()
    {
        foreach (var c in m_Colliders) c.m_System = null;
        m_Colliders.Clear();
    }
}
