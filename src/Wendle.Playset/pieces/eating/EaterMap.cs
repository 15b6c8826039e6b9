using System.Numerics;
using WendlePlayset.Proximity;
using WendleUtils.Depth;

namespace WendlePlayset.Eating;

/// <summary>The scene's open mouths, sorted by x.</summary>
public class EaterMap : ProximityPointMap<IEater>
{
    /// <summary>A query probe; never in the map.</summary>
    public sealed class RangeMarker : IEater
    {
        public Layer? MouthLayer => null;

        public Layer? SplatLayer => null;

        public Vector2 Position { get; set; }

        public void Eat(IEdible? edible) { }
    }

    RangeMarker? m_RangeMin;
    RangeMarker? m_RangeMax;

    public RangeMarker RangeMin => m_RangeMin ??= new RangeMarker();

    public RangeMarker RangeMax => m_RangeMax ??= new RangeMarker();

    public List<IEater> GetEaters(Vector2 min, Vector2 max)
    {
        var list = new List<IEater>();
        GetEaters(min, max, list);
        return list;
    }

    /// <summary>Appends the mouths whose x lies between the two to the caller's list, in ascending x.</summary>
    public void GetEaters(Vector2 min, Vector2 max, List<IEater> results)
    {
        RangeMin.Position = min;
        RangeMax.Position = max;
        GetPoints(RangeMin, RangeMax, results);
    }
}
