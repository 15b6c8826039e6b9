namespace WendleCore.Resources;

/// <summary>An asset addressed by identifier; where it lives is looked up in the resource map.</summary>
public interface IResourceReference
{
    string Guid { get; }
    string? AssetBundleName { get; }
    string? AssetPath { get; }
    string? ResourcePath { get; }
}
