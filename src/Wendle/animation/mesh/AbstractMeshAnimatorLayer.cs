using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace WendleMesh;

/// <summary>A layer object of an animator: a child named L0000, L0001, ... that shows one layer's mesh of the current frame.</summary>
public abstract partial class AbstractMeshAnimatorLayer : Behaviour
{
    static readonly Regex s_NamePattern = NamePattern();

    public abstract bool IsVisible { get; }

    public abstract Bounds Bounds { get; }

    /// <summary>Shows the mesh; null clears the layer.</summary>
    public abstract void ApplyMesh(Mesh? mesh);

    /// <summary>"L" and the index in at least four digits; null for a negative index.</summary>
    public static string? IndexToName(int index)
        => index < 0 ? null : "L" + index.ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>The index of a name of exactly "L" and four digits, else -1.</summary>
    public static int NameToIndex(string? name)
    {
        if (name == null || !s_NamePattern.IsMatch(name)) return -1;
        return int.Parse(name.AsSpan(name.Length - 4), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^L(\d{4})$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
