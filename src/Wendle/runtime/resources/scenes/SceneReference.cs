using Engine;

namespace WendleCore.Scenes;

/// <summary>A scene by identifier; its path and bundle are read from the scene map on every access.</summary>
[SerializedData]
public struct SceneReference : IEquatable<SceneReference>
{
    [Serialized] string? m_Guid;

    public SceneReference(string? guid) => m_Guid = guid;

    public string? Guid
    {
        readonly get => m_Guid;
        set => m_Guid = value;
    }

    public readonly string? AssetBundleName => SceneMap.GetAssetBundleName(m_Guid);
    public readonly string? AssetPath => SceneMap.GetAssetPath(m_Guid);
    public readonly string? ScenePath => SceneMap.AssetPathToScenePath(AssetPath);

    // An absent and an empty identifier both reference nothing, so they compare equal.
    public readonly bool Equals(SceneReference other) => string.Equals(m_Guid ?? "", other.m_Guid ?? "", StringComparison.Ordinal);
    public override readonly bool Equals(object? obj) => obj is SceneReference other && Equals(other);
    public override readonly int GetHashCode() => StringComparer.Ordinal.GetHashCode(m_Guid ?? "");
    public static bool operator ==(SceneReference a, SceneReference b) => a.Equals(b);
    public static bool operator !=(SceneReference a, SceneReference b) => !a.Equals(b);

    public override readonly string ToString() => $"SceneReference({m_Guid})";
}
