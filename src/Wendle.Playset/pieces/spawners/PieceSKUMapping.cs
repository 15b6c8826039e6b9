/*
 * Describes one conversion rule, with either a single SKU or a list on each side. PieceSKUMap
 * calls GetInput while building its table and files the rule under the SKUs returned;
 * MapPieceSpawner reads the output side when it spawns. The table is built once, so input changes
 * made after that do not reach it, while output changes do.
 */
using Engine;

namespace WendlePlayset.Pieces;

/// <summary>One rule of a machine: which kinds of piece go in, and which kind (or which list of kinds) comes out.</summary>
public class PieceSKUMapping : Behaviour
{
    [Serialized] bool m_HasMultipleInput;
    [Serialized] string m_InputSKU = "";
    [Serialized] PieceSKUList? m_InputList;
    [Serialized] bool m_HasMultipleOutput;
    [Serialized] string m_OutputSKU = "";
    [Serialized] PieceSKUList? m_OutputList;

    public bool HasMultipleInput
    {
        get => m_HasMultipleInput;
        set => m_HasMultipleInput = value;
    }

    public string InputSKU
    {
        get => m_InputSKU;
        set => m_InputSKU = value ?? "";
    }

    public PieceSKUList? InputList
    {
        get => m_InputList.Exists() ? m_InputList : null;
        set => m_InputList = value;
    }

    public bool HasMultipleOutput
    {
        get => m_HasMultipleOutput;
        set => m_HasMultipleOutput = value;
    }

    public string OutputSKU
    {
        get => m_OutputSKU;
        set => m_OutputSKU = value ?? "";
    }

    public PieceSKUList? OutputList
    {
        get => m_OutputList.Exists() ? m_OutputList : null;
        set => m_OutputList = value;
    }

    public string[] GetInput()
    {
        // The flag alone picks the source: with it set, m_InputSKU is ignored even if the list is
        // missing. The result is then an empty array, so the rule matches nothing.
        if (m_HasMultipleInput) return InputList?.GetAll() ?? Array.Empty<string>();
        return string.IsNullOrEmpty(m_InputSKU) ? Array.Empty<string>() : new[] { m_InputSKU };
    }
}
