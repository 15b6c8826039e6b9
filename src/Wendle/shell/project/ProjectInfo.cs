/*
 * Holds the project's settings, which the navigator's routines read through Instance at the start
 * of each navigation. Contents are found by their exact type through IndexOf, on which both
 * GetContentInfo methods rest. Whether the project needs remote bundles is worked out from the
 * contents and AssetBundleMap at the first read and then remembered. The setters replace the
 * values as given, and SetContents also discards the remembered answer.
 */
using Engine;
using WendleApp.Content;
using WendleCore.AssetBundles;
using WendleCore.Scenes;
using WendleNavigation;

namespace WendleApp.Project;

/// <summary>
/// The project: its contents and the scenes, transitions and spinners the project navigator uses between the
/// project and a content. One asset in the built-in resources, "ProjectInfo".
/// </summary>
public sealed class ProjectInfo : OptionAsset
{
    public const string ResourceName = "ProjectInfo";

    [Serialized] ContentInfo?[]? m_ContentInfo = Array.Empty<ContentInfo?>();
    [Serialized] SceneReference m_MainScene;
    [Serialized] SceneReference m_NavigateToContentScene;
    [Serialized] SceneTransition? m_NavigateToContentTransition;
    [Serialized] SceneObject? m_NavigateToContentLoadingSpinner;
    [Serialized] SceneReference m_NavigateToProjectScene;
    [Serialized] SceneTransition? m_NavigateToProjectTransition;
    [Serialized] SceneObject? m_NavigateToProjectLoadingSpinner;
    [Serialized] SceneReference m_NavigateToErrorScene;
    [Serialized] SceneTransition? m_NavigateToErrorTransition;
    [Serialized] string[]? m_ProjectAssetBundleNames = Array.Empty<string>();
    /// <summary>
    /// -1 means not worked out yet, 1 that no content has a remote bundle, 0 that at least one has.
    /// The field is serialized, so a 0 or 1 stored in the asset is used without looking at the
    /// contents.
    /// </summary>
    [Serialized] int m_IsOnlyUsingLocalResources = -1;

    /// <summary>Loaded anew on every read; none when missing or of another type.</summary>
    public static ProjectInfo? Instance => BuiltInResources.Load<ProjectInfo>(ResourceName);

    /// <summary>
    /// Hands out the array itself, not a copy. Entries may be null, and changing one in place does
    /// not reset the remembered answer of IsOnlyUsingLocalResources.
    /// </summary>
    public ContentInfo?[]? ContentInfo => m_ContentInfo;
    public SceneReference MainScene => m_MainScene;
    public SceneReference NavigateToContentScene => m_NavigateToContentScene;
    public SceneTransition? NavigateToContentTransition => m_NavigateToContentTransition;
    public SceneObject? NavigateToContentLoadingSpinner => m_NavigateToContentLoadingSpinner;
    public SceneReference NavigateToProjectScene => m_NavigateToProjectScene;
    public SceneTransition? NavigateToProjectTransition => m_NavigateToProjectTransition;
    public SceneObject? NavigateToProjectLoadingSpinner => m_NavigateToProjectLoadingSpinner;
    public SceneReference NavigateToErrorScene => m_NavigateToErrorScene;
    public SceneTransition? NavigateToErrorTransition => m_NavigateToErrorTransition;
    public string[]? AllProjectAssetBundleNames => m_ProjectAssetBundleNames;

    /// <summary>
    /// Counts array slots, null ones included: two slots make a composite project even if one is
    /// empty.
    /// </summary>
    public bool IsCompositeProject => m_ContentInfo != null && m_ContentInfo.Length > 1;

    /// <summary>
    /// Also true for a null or empty list, not just for a single content.
    /// </summary>
    public bool IsStandaloneProject => !IsCompositeProject;

    public bool IsOnlyUsingLocalResources
    {
        get
        {
            if (m_IsOnlyUsingLocalResources != -1) return m_IsOnlyUsingLocalResources == 1;
            // Set before the search, so a null list, an empty one and one without remote bundles
            // are all remembered as local; the loop only has to record the opposite.
            m_IsOnlyUsingLocalResources = 1;
            if (m_ContentInfo == null) return true;
            var map = AssetBundleMap.Instance;
            foreach (var content in m_ContentInfo)
            {
                if (content == null) continue;
                // One remote bundle of either kind settles the answer for the whole project, so
                // the search ends there.
                if (map.GetAdaptorType(content.ResourceAssetBundleName).IsRemote() || map.GetAdaptorType(content.SceneAssetBundleName).IsRemote())
                {
                    m_IsOnlyUsingLocalResources = 0;
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The first content of exactly this type (a subclass does not match); -1 when none.</summary>
    public int IndexOf(Type type)
    {
        // Null entries are passed over but keep their place: in a list of null, A, B, A the index
        // of A is 1.
        if (m_ContentInfo == null) return -1;
        for (int i = 0; i < m_ContentInfo.Length; i++)
            if (m_ContentInfo[i] is { } c && c.GetType() == type) return i;
        return -1;
    }

    public ContentInfo? GetContentInfo(Type type)
    {
        int i = IndexOf(type);
        return i < 0 || m_ContentInfo == null || i >= m_ContentInfo.Length ? null : m_ContentInfo[i];
    }

    /// <summary>
    /// The lookup uses exactly T, so asking for a base class does not find a content of a derived
    /// class; the result is then null.
    /// </summary>
    public T? GetContentInfo<T>() where T : ContentInfo => GetContentInfo(typeof(T)) as T;

    /// <summary>For the content tools and tests: the scenes, transitions and spinners.</summary>
    public void SetScenes(SceneReference mainScene, SceneReference toContent, SceneReference toProject, SceneReference toError)
    {
        m_MainScene = mainScene;
        m_NavigateToContentScene = toContent;
        m_NavigateToProjectScene = toProject;
        m_NavigateToErrorScene = toError;
    }

    public void SetTransitions(SceneTransition? toContent, SceneTransition? toProject, SceneTransition? toError)
    {
        m_NavigateToContentTransition = toContent;
        m_NavigateToProjectTransition = toProject;
        m_NavigateToErrorTransition = toError;
    }

    public void SetLoadingSpinners(SceneObject? toContent, SceneObject? toProject)
    {
        m_NavigateToContentLoadingSpinner = toContent;
        m_NavigateToProjectLoadingSpinner = toProject;
    }

    public void SetContents(ContentInfo?[]? contents, string[]? projectAssetBundleNames = null)
    {
        m_ContentInfo = contents;
        m_ProjectAssetBundleNames = projectAssetBundleNames ?? Array.Empty<string>();
        // The remembered answer belongs to the old contents, so it must be worked out again at the
        // next read.
        m_IsOnlyUsingLocalResources = -1;
    }
}
