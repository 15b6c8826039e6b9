using Dwellton.Content.Placeholder;
using Engine;

namespace Dwellton.Content;

/// <summary>Every scene the content ships, by asset path, and the one the game opens with.</summary>
public static class GameContent
{
    public const string FirstScenePath = PlaceholderScene.Path;

    /// <summary>Registers the scene builders with the scene manager. Call after the engine host exists (it clears them).</summary>
    public static void Register()
    {
        TourScenes.Register();
        SceneManager.RegisterBuilder(RenderCheckScene.Path, RenderCheckScene.Build);
        SceneManager.RegisterBuilder(UiCheckScene.Path, UiCheckScene.Build);
    }
}
