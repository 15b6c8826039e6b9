using System.Text;

namespace Engine;

/// <summary>Text or raw bytes shipped with the content (JSON tables, string tables, data files).</summary>
public sealed class TextAsset : Asset
{
    [Serialized] byte[] m_Bytes = Array.Empty<byte>();
    string? m_Text;

    public TextAsset() { }

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        m_Bytes = Encoding.UTF8.GetBytes(text);
        m_Text = text;
    }

    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        m_Bytes = bytes;
    }

    /// <summary>The bytes read as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => m_Text ??= DecodeUtf8(m_Bytes);

    /// <summary>The stored bytes (shared, not a copy).</summary>
    public byte[] Bytes => m_Bytes;

    internal static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
