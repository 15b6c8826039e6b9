using Engine;

namespace Dwellton.FSM;

/// <summary>
/// Remembers which list entries were already reported as unset or destroyed, so a broken reference in a graph
/// costs one error line, not one per frame.
/// </summary>
internal struct MissingEntries
{
    HashSet<long>? m_Reported;

    public void Report(Component owner, string list, int listId, int index)
    {
        m_Reported ??= new HashSet<long>();
        if (!m_Reported.Add(((long)listId << 32) | (uint)index)) return;
        Log.Error($"[{owner.GetType().Name}] ({owner.Name}) {list} entry {index} is unset or destroyed; it is skipped.", owner);
    }
}
