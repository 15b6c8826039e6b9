using Dwellton.Content.App;
using Engine;
using WendleCore.Scenes;

namespace Dwellton.Content.Placeholder;

/// <summary>
/// The two placeholder scenes as the game shows them: each under one root with a <see cref="PlaceholderTour"/>
/// that leads to the other, so the program shows a fade between them.
/// </summary>
public static class TourScenes
{
    /// <summary>The scenes built by code at run time, for the scene map.</summary>
    public static IReadOnlyList<string> Paths { get; } = new[] { PlaceholderScene.Path, PlaceholderGarden.Path };

    public static void Register()
    {
        SceneManager.RegisterBuilder(PlaceholderScene.Path, scene => Build(scene, "Street", PlaceholderScene.Build, PlaceholderGarden.Path));
        SceneManager.RegisterBuilder(PlaceholderGarden.Path, scene => Build(scene, "Garden", PlaceholderGarden.Build, PlaceholderScene.Path));
    }

    /// <summary>Builds the scene, puts what it made under one root and adds the controller last, as a loaded scene's hooks run after it is built.</summary>
    static void Build(Scene scene, string rootName, Action<Scene> build, string nextPath)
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
        var tour = root.AddComponent<PlaceholderTour>();
        tour.Next = SceneMap.GetSceneReference(nextPath);
    }
}
