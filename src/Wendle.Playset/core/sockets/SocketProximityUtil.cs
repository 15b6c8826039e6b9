using System.Numerics;
using Engine;

namespace WendlePlayset.Sockets;

public static class SocketProximityUtil
{
    public static List<SocketProximityPoint> GetPoints(Vector2 min, Vector2 max, IReadOnlyList<SocketProximityMap?> maps)
    {
        var list = new List<SocketProximityPoint>();
        GetPoints(min, max, maps, list);
        return list;
    }

    /// <summary>Appends every map's points between the corners, in map order; a point in two maps comes twice.</summary>
    public static void GetPoints(Vector2 min, Vector2 max, IReadOnlyList<SocketProximityMap?> maps, List<SocketProximityPoint> results)
    {
        // Indexed: a foreach over the interface would box the list's enumerator on every query.
        for (int i = 0; i < maps.Count; i++)
        {
            var map = maps[i];
            if (!map.Exists())
            {
                Log.Warning("Attempted to check a null SocketProximityMap. Did you delete a SocketProximityMap by accident?");
                continue;
            }
            map!.GetPoints(min, max, results);
        }
    }
}
