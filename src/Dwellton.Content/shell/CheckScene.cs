using Dwellton.Content.Build;
using Dwellton.Content.Placeholder;
using Engine;
using WendleApp.Content;

namespace Dwellton.Content.Shell;

/// <summary>The project's main scene for now: the garden, whose root enters the game a second after it is shown.</summary>
public static class CheckScene
{
    public const string Path = "Assets/Project/Scenes/ProjectCheck.scene";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, scene =>
    {
        var root = TourScenes.Wrap(scene, "ProjectCheck", PlaceholderGarden.Build).AddComponent<EnterContentSoon>();
        root.Content = BakeContext.Current!.Get<ContentInfo>(GameContentInfo.Path);
    });
}
