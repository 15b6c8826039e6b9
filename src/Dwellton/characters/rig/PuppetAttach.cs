/*
 * Marks depth layers of a character by body part and layer group, so that
 * PuppetMaster.GetAttachLayer can find one by that pair.
 */
using Engine;
using Dwellton.Depth;

namespace Dwellton.Puppet;

public enum PuppetAttachPart { Head = 0, LeftHand = 1, RightHand = 2, Hips = 3, Torso = 4 }

public enum PuppetAttachLayerGroup { PuppetFront = 0, PuppetBack = 1, PartFront = 2, PartBack = 3, BetweenHands = 4 }

/// <summary>Names a depth layer of the character where props are put.</summary>
public class PuppetAttachPoint : Behaviour
{
    [Serialized] PuppetAttachPart m_Part;
    [Serialized] PuppetAttachLayerGroup m_LayerGroup;
    [Serialized] Layer? m_Layer;

    public PuppetAttachPart Part { get => m_Part; set => m_Part = value; }
    public PuppetAttachLayerGroup LayerGroup { get => m_LayerGroup; set => m_LayerGroup = value; }

    public Layer? Layer
    {
        // Falls back to the Layer on the same object; if there is none either, GetAttachLayer
        // returns null for this point.
        get => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
        set => m_Layer = value;
    }
}
