using Engine;
using WendlePlayset.Utils;

namespace WendlePlayset.Pieces;

/// <summary>A machine's rules by input SKU, built once from the mappings on its object and active children.</summary>
public class PieceSKUMap : Behaviour
{
    Dictionary<string, PieceSKUMapping>? m_Mappings;

    public IReadOnlyDictionary<string, PieceSKUMapping> Mappings => m_Mappings ??= Build();

    public PieceSKUMapping? GetMapping(string? sku)
        => !string.IsNullOrEmpty(sku) && Mappings.TryGetValue(sku, out var mapping) ? mapping : null;

    Dictionary<string, PieceSKUMapping> Build()
    {
        var table = new Dictionary<string, PieceSKUMapping>(StringComparer.Ordinal);
        foreach (var mapping in GetComponentsInChildren<PieceSKUMapping>())
        {
            foreach (var sku in mapping.GetInput())
            {
                if (string.IsNullOrEmpty(sku)) continue;
                if (table.TryAdd(sku, mapping)) continue;
                // The name may come from hosted content: only ever shown as a kind of piece, never created.
                var named = ContentTypes.Resolve(sku, typeof(PieceSKU));
                Log.Warning($"{named?.ToString() ?? sku} is already mapped", this);
            }
        }
        return table;
    }
}
