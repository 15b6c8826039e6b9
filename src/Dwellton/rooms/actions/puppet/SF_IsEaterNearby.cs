using System.Numerics;
using Dwellton.Puppet.Food;
using Engine;

namespace Dwellton.FSM.Puppet;

/// <summary>Holds when a mouth that would take this food is within reach of it.</summary>
public class SF_IsEaterNearby : StateFlag
{
    // The map's search box when no positive limit is given.
    public const float UnlimitedSearch = 1000f;

    // One list for every query: the bridge runs on the main thread and never nests its queries.
    static readonly List<IEater> s_Eaters = new();

    [Serialized] bool m_Invert;
    [Serialized] float m_DistanceLimit;
    [Serialized, Utils.Implements(typeof(Component), typeof(IEdible))] Component? m_Edible;
    EaterMap? m_EaterMap;

    public bool Invert { get => m_Invert; set => m_Invert = value; }
    public float DistanceLimit { get => m_DistanceLimit; set => m_DistanceLimit = Math.Clamp(value, 0f, 5f); }

    /// <summary>The food: the scene's choice, else the one on this object or above, searched for while none is found.</summary>
    public IEdible? Edible
    {
        get
        {
            if (m_Edible.Exists() && m_Edible is IEdible set) return set;
            var found = GetComponentInParent<IEdible>(includeInactive: true);
            m_Edible = found as Component;
            return found;
        }
        set => m_Edible = value as Component;
    }

    public EaterMap? EaterMap => m_EaterMap.Exists() ? m_EaterMap : m_EaterMap = GetComponentInParent<EaterMap>(includeInactive: true);

    /// <summary>What a newly added flag starts with.</summary>
    public void Reset() => m_DistanceLimit = 5f;

    public override bool IsActive => (GetNearestEater(EaterMap, Edible, m_DistanceLimit) != null) ^ m_Invert;

    /// <summary>The map's mouths in a square around the point, in the map's order; a limit of 0 or less searches far.</summary>
    public static List<IEater> GetEatersNear(EaterMap? eaterMap, Vector2 position, float distanceLimit)
    {
        var results = new List<IEater>();
        GetEatersNear(eaterMap, position, distanceLimit, results);
        return results;
    }

    /// <summary>The same into the caller's list, cleared first.</summary>
    public static void GetEatersNear(EaterMap? eaterMap, Vector2 position, float distanceLimit, List<IEater> results)
    {
        results.Clear();
        if (!eaterMap.Exists()) return;
        float l = distanceLimit > 0f ? distanceLimit : UnlimitedSearch;
        eaterMap.GetEaters(position - new Vector2(l), position + new Vector2(l), results);
    }

    /// <summary>The nearest mouth that accepts the food, strictly nearer than the limit; the earlier one wins a tie.</summary>
    public static IEater? GetNearestEater(EaterMap? eaterMap, IEdible? edible, float distanceLimit)
    {
        // A limit of 0 or less leaves nothing strictly nearer.
        if (distanceLimit <= 0f) return null;
        if (edible is not Component c || !c.Exists() || edible.Moveable is not { } moveable || !moveable.Exists()) return null;
        var at = moveable.Position;
        GetEatersNear(eaterMap, at, distanceLimit, s_Eaters);
        IEater? best = null;
        float bestDistance = distanceLimit * distanceLimit;
        for (int i = 0; i < s_Eaters.Count; i++)
        {
            var eater = s_Eaters[i];
            if (!EdibleUtil.IsEdible(edible, eater)) continue;
            float d = Vector2.DistanceSquared(eater.Position, at);
            if (d < bestDistance)
            {
                best = eater;
                bestDistance = d;
            }
        }
        s_Eaters.Clear();
        return best;
    }
}
