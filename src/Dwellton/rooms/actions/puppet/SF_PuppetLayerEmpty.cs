using Dwellton.Puppet;
using Engine;

namespace Dwellton.FSM.Puppet;

/// <summary>Holds when the nearest character holds nothing in the given attach layer (or there is no character).</summary>
public class SF_PuppetLayerEmpty : StateFlag
{
    [Serialized] PuppetAttachPart m_PuppetPart;
    [Serialized] PuppetAttachLayerGroup m_PuppetLayerGroup;
    PuppetAttachPart[]? m_Parts;

    public PuppetAttachPart PuppetPart { get => m_PuppetPart; set => m_PuppetPart = value; }
    public PuppetAttachLayerGroup PuppetLayerGroup { get => m_PuppetLayerGroup; set => m_PuppetLayerGroup = value; }

    public override bool IsActive
    {
        get
        {
            var layer = SA_AttachToPuppet.FindAttachLayer(this, m_PuppetPart, m_PuppetLayerGroup, ref m_Parts);
            return layer == null || layer.ChildCount == 0;
        }
    }
}
