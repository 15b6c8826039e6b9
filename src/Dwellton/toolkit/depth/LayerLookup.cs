/*
 * Resolves marker types to layers from a serialized array of key and layer pairs. The first
 * GetLayer call copies the array into a dictionary, and later calls reuse it until Layers is
 * assigned. Because the entries are structs, changing an array element in place after that first
 * call has no effect on lookups.
 */
using Engine;
using Dwellton.Utils;

namespace Dwellton.Depth;

/// <summary>Finds a scene's well-known layers by key type; the first entry of a key wins.</summary>
public class LayerLookup : Behaviour
{
    [SerializedData]
    public struct LayerLookupConfig
    {
        [Serialized] Layer? m_Layer;
        [Serialized, Subclass(typeof(LayerKey))] string? m_LayerKey;

        public Layer? Layer { readonly get => m_Layer; set => m_Layer = value; }

        /// <summary>The stored key, read back only as a type deriving from <see cref="Depth.LayerKey"/>.</summary>
        public Type? LayerKey
        {
            readonly get => SubclassAttribute.GetKeyType(m_LayerKey, typeof(Depth.LayerKey));
            set => m_LayerKey = SubclassAttribute.GetSerializedName(value);
        }
    }

    [Serialized] LayerLookupConfig[]? m_Layers;
    Dictionary<Type, LayerLookupConfig>? m_LayerKeyMap;

    public LayerLookupConfig[] Layers
    {
        get => m_Layers ??= Array.Empty<LayerLookupConfig>();
        set
        {
            m_Layers = value;
            m_LayerKeyMap = null;
        }
    }

    public Layer? DragLayer => GetLayer<DragLayer>();

    public Layer? GetLayer<T>() where T : LayerKey => GetLayer(typeof(T));

    public Layer? GetLayer(Type layerKey)
    {
        ArgumentNullException.ThrowIfNull(layerKey);
        if (m_LayerKeyMap == null)
        {
            m_LayerKeyMap = new Dictionary<Type, LayerLookupConfig>();
            foreach (var entry in Layers)
            {
                var key = entry.LayerKey;
                // A key that resolves to no type is left out, since a null dictionary key would
                // throw.
                if (key != null) m_LayerKeyMap.TryAdd(key, entry);
            }
        }
        // The match is on the exact type: asking for LayerKey itself does not find an entry stored
        // under DragLayer.
        return m_LayerKeyMap.TryGetValue(layerKey, out var found) ? found.Layer : null;
    }
}
