using System.Numerics;
using Engine;
using Dwellton.Utils;

namespace Dwellton.Puppet;

/// <summary>Lookups from any component to its character.</summary>
public static class PuppetUtil
{
    public static T? Find<T>(Component? source) where T : class => FindTypeInRoot<T, PuppetMaster>(source);

    public static T[]? FindAll<T>(Component? source) where T : class => FindAllTypeInRoot<T, PuppetMaster>(source);

    public static T? FindTypeInRoot<T, TRoot>(Component? source) where T : class where TRoot : Component
    {
        if (!source.Exists()) return null;
        var root = source.GetComponentInParent<TRoot>(includeInactive: true);
        return root == null ? null : root.GetComponentInChildren<T>();
    }

    public static T[]? FindAllTypeInRoot<T, TRoot>(Component? source) where T : class where TRoot : Component
    {
        if (!source.Exists()) return null;
        var root = source.GetComponentInParent<TRoot>(includeInactive: true);
        return root == null ? null : root.GetComponentsInChildren<T>();
    }

    public static IPoseable? FindPoseable<T>(Component? source) where T : PuppetControlKey
    {
        if (!source.Exists()) return null;
        var master = source.GetComponentInParent<PuppetMaster>(includeInactive: true);
        return master?.Poser?.GetPoseable<T>();
    }

    /// <summary>The registered character whose touch bounds overlap the region and lie nearest its centre.</summary>
    public static PuppetMaster? GetPuppet(Bounds bounds)
    {
        // Read in place: room flags ask every frame, and a snapshot per call would be garbage.
        var puppets = PuppetRegistry.Instance?.ActivePuppets;
        if (puppets == null || puppets.Count == 0) return null;
        PuppetMaster? best = null;
        float bestDistance = float.PositiveInfinity;
        var centre = new Vector2(bounds.Center.X, bounds.Center.Y);
        for (int i = 0; i < puppets.Count; i++)
        {
            var puppet = puppets[i];
            // A character without a touch area cannot be found by touch.
            if (!puppet.Exists() || !puppet.TouchArea.Exists()) continue;
            var touch = puppet.Bounds;
            if (!touch.Intersects2D(bounds)) continue;
            float d = touch.SqrDistance2D(centre);
            if (best == null || d < bestDistance)
            {
                best = puppet;
                bestDistance = d;
            }
        }
        return best;
    }
}
