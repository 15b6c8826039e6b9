using Dwellton.Content.App;
using Dwellton.Content.Build;
using Engine;
using WendleApp.Content;
using WendleApp.Project;
using WendleCore.Scenes;
using WendleNavigation;

namespace Dwellton.Content.Shell;

/// <summary>The project description "ProjectInfo": the game content, the loading and error scenes, the fade between them.</summary>
public static class ProjectContent
{
    public const string Path = "Assets/Project/Resources/ProjectInfo.asset";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Option<ProjectInfo>(Path, project =>
    {
        var ctx = BakeContext.Current!;
        SceneReference Scene(string path) => new(c.Find(path)!.Id);
        project.SetContents(new[] { ctx.Get<ContentInfo>(GameContentInfo.Path) });
        project.SetScenes(Scene(TitleScene.Path), Scene(LoadingScenes.ToContentPath), Scene(LoadingScenes.ToProjectPath), Scene(ErrorScene.Path));
        var fade = ctx.Get<FadeTransition>(TransitionTemplates.FadePath);
        project.SetTransitions(fade, fade, fade);
        // No spinner templates of its own: the default spinner serves both ways.
        project.SetLoadingSpinners(null, null);
    });
}
