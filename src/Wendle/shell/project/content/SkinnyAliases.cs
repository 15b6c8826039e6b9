/*
 * Keeps an array of aliases with a search filter and a module link path, in an asset loaded by the
 * bare file name of its path, "SkinnyAliases".
 */
using Engine;

namespace WendleApp.Content;

/// <summary>The content alias list of the built-in resources; nothing in the running app reads it.</summary>
public sealed class SkinnyAliases : OptionAsset
{
    public new const string AssetPath = "Assets/Project/Resources/SkinnyAliases.asset";

    [Serialized] string m_SearchFilter = "";
    [Serialized] string m_ModuleLinkPath = "";
    [Serialized] SkinnyAlias[]? m_AllSkinnyAliases;

    public static SkinnyAliases? Instance => BuiltInResources.Load<SkinnyAliases>(Path.GetFileNameWithoutExtension(AssetPath));

    /// <summary>
    /// Builds a new list on each read: adding or removing there leaves the asset alone, but the
    /// SkinnyAlias objects are shared.
    /// </summary>
    public List<SkinnyAlias>? AllSkinnyAliases => m_AllSkinnyAliases == null ? null : new List<SkinnyAlias>(m_AllSkinnyAliases);

    public string SearchFilter => m_SearchFilter;

    public string ModuleLinkPath => m_ModuleLinkPath;

    public void Set(string searchFilter, string moduleLinkPath, SkinnyAlias[]? aliases)
    {
        m_SearchFilter = searchFilter ?? "";
        m_ModuleLinkPath = moduleLinkPath ?? "";
        m_AllSkinnyAliases = aliases;
    }
}
