/*
 * Puts a clone of a prefab on a character's attach layer when the component is enabled. OnEnable
 * asks the PuppetMaster for the layer matching part and group, places the clone there and adds the
 * clone's own Layer to it. Set the properties before enabling; SpawnedObject blocks a second clone
 * while the first still exists.
 */
using System.Numerics;
using Engine;
using Dwellton.Depth;

namespace Dwellton.Puppet;

/// <summary>Spawns a prop into one of the character's attach layers when enabled, once.</summary>
public class AttachToPuppet : Behaviour
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] SceneObject? m_Prefab;
    [Serialized] PuppetAttachPart m_AttachPart;
    [Serialized] PuppetAttachLayerGroup m_AttachLayerGroup;
    [Serialized] Vector2 m_AttachOffset;

    public PuppetMaster? Puppet { get => m_Puppet; set => m_Puppet = value; }
    public SceneObject? Prefab { get => m_Prefab; set => m_Prefab = value; }
    public PuppetAttachPart AttachPart { get => m_AttachPart; set => m_AttachPart = value; }
    public PuppetAttachLayerGroup AttachLayerGroup { get => m_AttachLayerGroup; set => m_AttachLayerGroup = value; }
    public Vector2 AttachOffset { get => m_AttachOffset; set => m_AttachOffset = value; }

    public SceneObject? SpawnedObject { get; set; }

    protected override void OnEnable()
    {
        if (SpawnedObject.Exists() || !m_Prefab.Exists() || !m_Puppet.Exists()) return;
        var layer = m_Puppet.GetAttachLayer(m_AttachPart, m_AttachLayerGroup);
        // Without a matching layer SpawnedObject stays empty, so the next enable tries again.
        if (layer == null) return;
        var clone = Instantiate(m_Prefab);
        // The offset is in the layer's local space, so it turns and scales with the layer.
        clone.Transform.Position = layer.Transform.TransformPoint(new Vector3(m_AttachOffset, 0f));
        var cloneLayer = clone.GetComponent<Layer>() ?? clone.AddComponent<Layer>();
        layer.Add(cloneLayer);
        SpawnedObject = clone;
    }
}
