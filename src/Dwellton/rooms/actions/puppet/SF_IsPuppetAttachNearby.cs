using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet;
using Engine;

namespace Dwellton.FSM.Puppet;

/// <summary>Holds when a character's hand, head or body point of the listed kinds is near this object.</summary>
public class SF_IsPuppetAttachNearby : StateFlag
{
    [Serialized] bool m_Invert;
    [Serialized] float m_DistanceLimit;
    [Serialized] PuppetAttachPart[] m_AttachParts = Array.Empty<PuppetAttachPart>();

    public bool Invert { get => m_Invert; set => m_Invert = value; }
    public float DistanceLimit { get => m_DistanceLimit; set => m_DistanceLimit = Math.Clamp(value, 0f, 5f); }
    public PuppetAttachPart[] AttachParts { get => m_AttachParts; set => m_AttachParts = value ?? Array.Empty<PuppetAttachPart>(); }

    /// <summary>What a newly added flag starts with.</summary>
    public void Reset() => m_DistanceLimit = 5f;

    public override bool IsActive
    {
        get
        {
            var p = Transform.Position;
            return (GetNearestAttachPoint(new Vector2(p.X, p.Y), m_DistanceLimit, m_AttachParts) != null) ^ m_Invert;
        }
    }

    /// <summary>
    /// The front attach layer of the listed parts nearest the point over every character, when nearer than the
    /// limit; an earlier character or part wins a tie.
    /// </summary>
    public static Layer? GetNearestAttachPoint(Vector2 position, float distanceLimit, PuppetAttachPart[]? validAttachParts)
    {
        if (validAttachParts == null || validAttachParts.Length == 0) return null;
        if (PuppetRegistry.Instance is not { } registry) return null;
        var puppets = registry.ActivePuppets;
        Layer? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < puppets.Count; i++)
        {
            var puppet = puppets[i];
            if (!puppet.Exists()) continue;
            int index = GetNearestAttachPoint(puppet, position, validAttachParts);
            if (index < 0) continue;
            var layer = puppet.GetAttachLayer(validAttachParts[index], PuppetAttachLayerGroup.PuppetFront)!;
            float d = SqrDistance(layer, position);
            if (d < bestDistance)
            {
                best = layer;
                bestDistance = d;
            }
        }
        return best != null && bestDistance < distanceLimit * distanceLimit ? best : null;
    }

    /// <summary>The index of the listed part whose front attach layer on the character is nearest the point; −1 when it has none.</summary>
    public static int GetNearestAttachPoint(PuppetMaster? puppet, Vector2 position, PuppetAttachPart[]? validAttachParts)
    {
        if (!puppet.Exists() || validAttachParts == null) return -1;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < validAttachParts.Length; i++)
        {
            var layer = puppet.GetAttachLayer(validAttachParts[i], PuppetAttachLayerGroup.PuppetFront);
            if (layer == null) continue;
            float d = SqrDistance(layer, position);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    static float SqrDistance(Layer layer, Vector2 position)
    {
        var at = layer.Transform.Position;
        return Vector2.DistanceSquared(new Vector2(at.X, at.Y), position);
    }
}
