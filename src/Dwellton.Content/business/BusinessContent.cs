using Dwellton.Content.Build;
using Engine;
using WendleBiz;

namespace Dwellton.Content.Business;

/// <summary>
/// The business services' templates: "WendleBiz" (the controller with the native bridge, the cross-promotion service
/// and the analytics sender as children) and the analytics front the bootstrap makes first thing.
/// </summary>
public static class BusinessContent
{
    public const string ControllerPath = "Assets/Wendle/Biz/Resources/WendleBiz.prefab";
    public const string AnalyticsPath = "Assets/Wendle/Biz/Resources/AnalyticsController.prefab";

    /// <summary>The analytics template's identifier, which the bootstrap names.</summary>
    public const string AnalyticsTemplateId = "fde7cd87248144d369abeb5aef694ecc";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Template(ControllerPath, BuildController);
        c.Template(AnalyticsPath, root => root.AddComponent<AnalyticsController>(), id: AnalyticsTemplateId);
    }

    static void BuildController(SceneObject root)
    {
        root.AddComponent<Controller>();
        Child(root, "Native").AddComponent<Native>();
        Child(root, "Service").AddComponent<Service>();
        Child(root, "Analytics").AddComponent<WendleBiz.Analytics>();
        BusinessTiles.Build(root);
    }

    internal static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>The business options of the desktop settings: analytics to the development project, promotions from production.</summary>
    public static void AddDesktopOptions(SceneObject settings)
    {
        settings.AddComponent<AnalyticsOptions>().Mode = AnalyticsMode.Development;
        settings.AddComponent<ServiceOptions>().Mode = ServiceMode.Production;
        settings.AddComponent<ParentsOptions>().Mode = ParentsOptions.ParentsMode.Production;
    }
}
