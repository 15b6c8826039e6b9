using Engine;

namespace WendlePlayset.Spots;

/// <summary>Hands a piece's spot messages to the receivers its routings name, by the sender's exact class.</summary>
public class SpotMessageRouter : Behaviour
{
    Dictionary<Type, List<SpotMessageRouting>>? m_Routings;

    /// <summary>Built at the first use and kept: routings added later are not seen.</summary>
    public IReadOnlyDictionary<Type, List<SpotMessageRouting>> Routings => m_Routings ??= BuildRoutingsTable();

    public void RouteMessage(SpotMessage? message)
    {
        if (message == null || !message.Sender.Exists()) return;
        var table = m_Routings ??= BuildRoutingsTable();
        if (!table.TryGetValue(message.Sender.GetType(), out var routes)) return;
        var kind = message.GetType();
        foreach (var route in routes)
            if (route.MessageType == kind) route.Receiver?.ReceiveMessage(message);
    }

    public Dictionary<Type, List<SpotMessageRouting>> BuildRoutingsTable()
    {
        var table = new Dictionary<Type, List<SpotMessageRouting>>();
        // A piece stacked on this one when the table is built lies below it too; its routings belong to its own router.
        foreach (var routing in GetComponentsInChildren<SpotMessageRouting>())
            if (routing.GetComponentInParent<SpotMessageRouter>() == this) AddRouting(routing, table);
        return table;
    }

    public static void AddRouting(SpotMessageRouting routing, Dictionary<Type, List<SpotMessageRouting>> table)
    {
        var spot = routing.SpotType;
        if (spot == null || routing.MessageType == null || routing.Receiver == null) return;
        if (!table.TryGetValue(spot, out var list)) table[spot] = list = new List<SpotMessageRouting>();
        list.Add(routing);
    }
}
