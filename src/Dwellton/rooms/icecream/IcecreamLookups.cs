using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>A component of type T on an ice-cream action's object or above, found once and kept.</summary>
internal struct IcecreamLookup<T> where T : class
{
    T? m_Found;
    bool m_Searched;

    public T? Get(Component owner) => Lookup.InParents(owner, ref m_Found, ref m_Searched);
}
