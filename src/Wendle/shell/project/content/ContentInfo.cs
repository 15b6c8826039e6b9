using Engine;
using WendleCore.Scenes;

namespace WendleApp.Content;

/// <summary>
/// One playable content: its two bundles, the scene it starts in and the engine settings it runs with. The
/// project navigator pushes the 3D physics, 2D physics and time snapshots when the content is entered.
/// </summary>
public abstract class ContentInfo : WendleCore.Submodules.SubmoduleInfo
{
    [Serialized] protected string m_ResourceAssetBundleName = "";
    [Serialized] protected string m_SceneAssetBundleName = "";
    [Serialized] protected SceneReference m_MainScene;
    [Serialized] protected DynamicsManager? m_DynamicsManager;
    [Serialized] protected GraphicsSettings? m_GraphicsSettings;
    [Serialized] protected Physics2DSettings? m_Physics2DSettings;
    [Serialized] protected TagManager? m_TagManager;
    [Serialized] protected TimeManager? m_TimeManager;

    public string ResourceAssetBundleName => m_ResourceAssetBundleName;
    public string SceneAssetBundleName => m_SceneAssetBundleName;
    public DynamicsManager? DynamicsManager => m_DynamicsManager;
    public GraphicsSettings? GraphicsSettings => m_GraphicsSettings;
    public Physics2DSettings? Physics2DSettings => m_Physics2DSettings;
    public TagManager? TagManager => m_TagManager;
    public TimeManager? TimeManager => m_TimeManager;

    public virtual SceneReference MainScene => m_MainScene;

    public virtual void OnProjectNavigatorWillActivateContent() { }

    public virtual void OnProjectNavigatorDidActivateContent() { }

    public virtual void OnProjectNavigatorWillDeactivateContent() { }

    public virtual void OnProjectNavigatorDidDeactivateContent() { }

    /// <summary>For the content tools and tests: every field at once.</summary>
    public void Set(string resourceAssetBundleName, string sceneAssetBundleName, SceneReference mainScene, DynamicsManager? dynamics,
        GraphicsSettings? graphics, Physics2DSettings? physics2D, TagManager? tags, TimeManager? time)
    {
        m_ResourceAssetBundleName = resourceAssetBundleName ?? "";
        m_SceneAssetBundleName = sceneAssetBundleName ?? "";
        m_MainScene = mainScene;
        m_DynamicsManager = dynamics;
        m_GraphicsSettings = graphics;
        m_Physics2DSettings = physics2D;
        m_TagManager = tags;
        m_TimeManager = time;
    }

    public override string ToString() => $"{GetType().FullName} ({Name})";
}
