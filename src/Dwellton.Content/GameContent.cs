using Dwellton.Content.Shell;

namespace Dwellton.Content;

/// <summary>
/// The scene the game opens with. Every scene is declared with the content and baked into the built-in resources,
/// so the scene manager loads it from there like any shipped scene.
/// </summary>
public static class GameContent
{
    public const string FirstScenePath = BootScenes.BootstrapPath;
}
