/*
 * Gives the stack pruner its base socket and its cutting test, which asks the blocker map about
 * the socket at hand.
 */
using Engine;

namespace WendlePlayset.Sockets;

/// <summary>Cuts a stack at the first level that lies in a blocked socket.</summary>
public class PruneBlockedStack : StackArrivalPruner
{
    [Serialized] Socket? m_StackBase;
    [Serialized] SocketBlockerMap? m_BlockerMap;

    public override Socket? StackBase
    {
        get => m_StackBase.Exists() ? m_StackBase : null;
        set => m_StackBase = value;
    }

    public SocketBlockerMap? BlockerMap
    {
        get
        {
            if (!m_BlockerMap.Exists()) m_BlockerMap = GetComponentInParent<SocketBlockerMap>();
            return m_BlockerMap;
        }
        set => m_BlockerMap = value;
    }

    /// <summary>
    /// With no map assigned or found among the parents, no socket counts as blocked and nothing is
    /// cut.
    /// </summary>
    protected override bool IsCut(Socket socket) => BlockerMap is { } map && map.IsBlocked(socket);
}
