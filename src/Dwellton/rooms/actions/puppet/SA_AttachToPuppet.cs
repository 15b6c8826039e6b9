using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet;
using Engine;

namespace Dwellton.FSM.Puppet;

/// <summary>Puts its depth layer in front of everything already held at the nearest character's hand, head or body.</summary>
public class SA_AttachToPuppet : StateAction
{
    // Far enough to reach any character in the room: the nearest one always takes it.
    internal const float SearchLimit = 100f;

    [Serialized] Layer? m_LayerToAttach;
    [Serialized] PuppetAttachPart m_PuppetPart;
    [Serialized] PuppetAttachLayerGroup m_PuppetLayerGroup;
    [Serialized] Vector2 m_AttachOffset;
    [Serialized] float m_RotationOffset;
    PuppetAttachPart[]? m_Parts;

    public Layer? LayerToAttach { get => Lookup.Alive(m_LayerToAttach); set => m_LayerToAttach = value; }
    public PuppetAttachPart PuppetPart { get => m_PuppetPart; set => m_PuppetPart = value; }
    public PuppetAttachLayerGroup PuppetLayerGroup { get => m_PuppetLayerGroup; set => m_PuppetLayerGroup = value; }
    public Vector2 AttachOffset { get => m_AttachOffset; set => m_AttachOffset = value; }
    public float RotationOffset { get => m_RotationOffset; set => m_RotationOffset = Math.Clamp(value, -180f, 180f); }

    /// <summary>What a newly added action starts with: the depth layer on its object or above.</summary>
    public void Reset() => m_LayerToAttach = GetComponentInParent<Layer>(includeInactive: true);

    public override void Run()
    {
        var layer = LayerToAttach;
        if (layer == null) return;
        var target = FindAttachLayer(this, m_PuppetPart, m_PuppetLayerGroup, ref m_Parts);
        // A character without that layer keeps nothing: the prop stays where it is.
        if (target == null || target == layer) return;
        target.Insert(target.ChildCount, layer);
        var t = layer.Transform;
        t.LocalPosition = new Vector3(m_AttachOffset.X, m_AttachOffset.Y, t.LocalPosition.Z);
        t.LocalEulerAngles = new Vector3(0f, 0f, m_RotationOffset);
    }

    /// <summary>The layer of the group at the one part of the character whose front point of that part is nearest.</summary>
    internal static Layer? FindAttachLayer(Component at, PuppetAttachPart part, PuppetAttachLayerGroup group, ref PuppetAttachPart[]? parts)
    {
        parts ??= new PuppetAttachPart[1];
        parts[0] = part;
        var p = at.Transform.Position;
        var nearest = SF_IsPuppetAttachNearby.GetNearestAttachPoint(new Vector2(p.X, p.Y), SearchLimit, parts);
        var puppet = PuppetUtil.Find<PuppetMaster>(nearest);
        return puppet?.GetAttachLayer(part, group);
    }
}
