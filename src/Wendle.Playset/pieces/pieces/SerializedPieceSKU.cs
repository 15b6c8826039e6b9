using Engine;

namespace WendlePlayset.Pieces;

/// <summary>One SKU of a list.</summary>
public class SerializedPieceSKU : Behaviour
{
    [Serialized] string m_SKU = "";

    public string SKU
    {
        get => m_SKU;
        set => m_SKU = value ?? "";
    }
}
