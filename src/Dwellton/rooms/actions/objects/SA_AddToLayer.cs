using Dwellton.Depth;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Moves this object's layer to the end of one of the scene's well-known layers, named by its key type.</summary>
public class SA_AddToLayer : StateAction
{
    [Serialized, Subclass(typeof(LayerKey))] string? m_ParentLayerKey;
    [Serialized] Layer? m_StateMachineLayer;

    bool m_LayerSearched, m_LookupSearched, m_KeyResolved;
    LayerLookup? m_LayerLookup;
    Type? m_Key;

    public Layer? StateMachineLayer => Lookup.InParents(this, ref m_StateMachineLayer, ref m_LayerSearched);

    /// <summary>The key type; a stored name that is not a layer key (it may come from a hosted bundle) gives none.</summary>
    public Type? ParentLayerKey
    {
        get
        {
            if (!m_KeyResolved) { m_KeyResolved = true; m_Key = SubclassAttribute.GetKeyType(m_ParentLayerKey, typeof(LayerKey)); }
            return m_Key;
        }
        set
        {
            m_ParentLayerKey = SubclassAttribute.GetSerializedName(value);
            m_KeyResolved = false;
        }
    }

    /// <summary>What a newly added action starts with: the drag layer, and the layer found on its object or above.</summary>
    public void Reset()
    {
        ParentLayerKey = typeof(DragLayer);
        m_StateMachineLayer = GetComponentInParent<Layer>(includeInactive: true);
    }

    public override void Run()
    {
        var lookup = Lookup.InParents(this, ref m_LayerLookup, ref m_LookupSearched);
        if (lookup == null || ParentLayerKey is not { } key || StateMachineLayer is not { } own) return;
        lookup.GetLayer(key)?.Add(own);
    }
}
