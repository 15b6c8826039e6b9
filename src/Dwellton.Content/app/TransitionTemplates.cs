using Dwellton.Content.Build;
using Engine;
using WendleNavigation;

namespace Dwellton.Content.App;

/// <summary>The scene transitions the navigator copies: the fade, with the authoring defaults of a newly set-up fade.</summary>
public static class TransitionTemplates
{
    public const string FadePath = "Assets/Wendle/App/Resources/Transitions/FadeTransition.prefab";

    /// <summary>The render layer transitions draw on; scene cameras leave it out.</summary>
    public const int TransitionLayer = 1;

    [ContentDeclarations]
    static void Declare(ContentCatalog catalog)
        => catalog.Template(FadePath, root =>
        {
            var fade = root.AddComponent<FadeTransition>();
            fade.Reset();
            fade.Layer = TransitionLayer;
            fade.Material = new Material(Material.VertexColorShader) { Name = "FadeVeil", Color = Color.Black };
        }, id: FadeTransition.TemplateGuid);
}
