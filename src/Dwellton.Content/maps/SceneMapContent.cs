using Dwellton.Content.Build;
using Dwellton.Content.Placeholder;
using Engine;
using WendleCore.Scenes;

namespace Dwellton.Content.Maps;

/// <summary>
/// The scene map "SceneMap": every declared scene, plus the scenes code builds at run time, each under the
/// identifier derived from its path. The navigator keys every scene root by it.
/// </summary>
public static class SceneMapContent
{
    public const string Path = "Assets/Wendle/Core/Resources/SceneMap.asset";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        // Made when the bake runs, after every declaration method has added its assets.
        c.Asset(Path, _ => new SceneMap(c.Declarations
            .Where(d => d.Kind == "scene")
            .Select(d => new SceneMapValue(d.Path, d.Id, d.Bundle))
            .Concat(TourScenes.Paths.Where(p => c.Find(p) == null).Select(p => new SceneMapValue(p, AssetIdentity.IdFromPath(p), null)))
            .OrderBy(v => v.AssetPath, StringComparer.Ordinal)
            .ToArray()));
    }
}
