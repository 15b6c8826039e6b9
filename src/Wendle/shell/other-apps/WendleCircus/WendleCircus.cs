using Engine;
using WendleCore.Scenes;

namespace WendleCircus;

/// <summary>This app's content description.</summary>
public sealed class ContentInfo : WendleApp.Content.ContentInfo
{
}

public sealed class SkinnyAppSceneController : StandaloneProject.SkinnyAppSceneControllerBase
{
}

/// <summary>This app's intro: whatever the scene data says comes next, the title follows.</summary>
public sealed class IntroSceneController : WendleApp.IntroSceneController
{
    [Serialized] SceneReference m_PromoScene;
    [Serialized] SceneReference m_TitleScene;

    public SceneReference PromoScene { get => m_PromoScene; set => m_PromoScene = value; }
    public SceneReference TitleScene { get => m_TitleScene; set => m_TitleScene = value; }

    public SceneReference ChooseNextScene() => m_TitleScene;

    protected override void OnStart()
    {
        // Before the base start, so the scene it preloads and enters is the title.
        NextScene = ChooseNextScene();
        base.OnStart();
    }
}
