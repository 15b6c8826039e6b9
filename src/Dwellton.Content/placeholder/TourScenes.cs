using Dwellton.Content.App;
using Dwellton.Content.Build;
using Engine;
using WendleCore.Scenes;

namespace Dwellton.Content.Placeholder;

/// <summary>
/// The two placeholder scenes as the game shows them: each under one root with a <see cref="PlaceholderTour"/>
/// that leads to the other, so the program shows a fade between them.
/// </summary>
public static class TourScenes
{
    /// <summary>The tour's scenes.</summary>
    public static IReadOnlyList<string> Paths { get; } = new[] { PlaceholderScene.Path, PlaceholderGarden.Path };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Scene(PlaceholderScene.Path, scene => Build(scene, "Street", PlaceholderScene.Build, c.Find(PlaceholderGarden.Path)!.Id));
        c.Scene(PlaceholderGarden.Path, scene => Build(scene, "Garden", PlaceholderGarden.Build, c.Find(PlaceholderScene.Path)!.Id));
    }

    /// <summary>Builds the scene under one root with the controller, which leads to the scene <paramref name="nextId"/>.</summary>
    static void Build(Scene scene, string rootName, Action<Scene> build, string nextId)
    {
        var tour = Wrap(scene, rootName, build).AddComponent<PlaceholderTour>();
        tour.Next = new SceneReference(nextId);
    }

    /// <summary>Builds the scene under one root (for its controller); its cameras leave out the transitions' layer.</summary>
    public static SceneObject Wrap(Scene scene, string rootName, Action<Scene> build)
    {
        var root = new SceneObject(rootName);
        build(scene);
        foreach (var made in scene.GetRootObjects())
        {
            if (made == root) continue;
            made.Transform.SetParent(root.Transform, true);
        }
        foreach (var camera in root.GetComponentsInChildren<Camera>(true))
            camera.CullingMask &= ~(1 << TransitionTemplates.TransitionLayer);
        return root;
    }
}
