using Dwellton.Content.Build;
using WendleCore.Resources;

namespace Dwellton.Content.Maps;

/// <summary>
/// The resource map "ResourceMap": where every declared asset lives, made from the same declarations the
/// bake writes, so a resource reference can only point at an asset the content has.
/// </summary>
public static class ResourceMapContent
{
    public const string Path = "Assets/Wendle/Core/Resources/ResourceMap.asset";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        // Made when the bake runs, after every declaration method has added its assets.
        c.Asset(Path, _ => new ResourceMap(c.Declarations
            .OrderBy(d => d.Path, StringComparer.Ordinal)
            .Select(d => new ResourceMapValue(d.Path, d.Id, d.Bundle, d.ResourcePath))
            .ToArray()));
    }
}
