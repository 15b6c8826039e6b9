namespace Dwellton.Content.Build;

/// <summary>A bundle as the bake writes it: its name, its file in the content folder and the file's bytes.</summary>
public sealed class BakedBundle
{
    readonly byte[] m_Bytes;

    internal BakedBundle(string name, string file, byte[] bytes)
    {
        Name = name;
        File = file;
        m_Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>Relative to the content folder, with '/'.</summary>
    public string File { get; }

    public ReadOnlySpan<byte> Bytes => m_Bytes;
}
