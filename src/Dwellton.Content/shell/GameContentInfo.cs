using Dwellton.Content.Build;
using Dwellton.Content.Placeholder;
using Engine;
using WendleApp.Content;
using WendleCore.Scenes;

namespace Dwellton.Content.Shell;

/// <summary>
/// The game as a content of the project: "Template/ContentInfo" with its settings snapshots, its resource
/// bundle "dwellton" and scene bundle "dwellton-scenes", and the building as main scene. The street stays, for the
/// scenes and tests that open it by name.
/// </summary>
public static class GameContentInfo
{
    public const string Path = "Assets/Dwellton/Resources/Template/ContentInfo.asset";
    public const string ResourceBundle = "dwellton";
    public const string SceneBundle = "dwellton-scenes";
    public const string MainScenePath = Building.BuildingScene.Path;
    public const string StreetPath = "Assets/Dwellton/Scenes/Street.scene";
    public const string NotesPath = "Assets/Dwellton/Content/About.txt";

    const string Folder = "Assets/Dwellton/Resources/Template/";

    /// <summary>The street with the home button, wired to the project navigator by a handler on the root.</summary>
    static void BuildStreet(Scene scene)
    {
        var root = TourScenes.Wrap(scene, "Street", PlaceholderScene.Build);
        root.AddComponent<PlaceholderBuilding>();
        HomeButtonTemplate.AddTo(root);
        root.AddComponent<WendleApp.ProjectHomeButtonHandler>();
    }

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Text(NotesPath, () => "Dwellton: the building, its rooms and their friends.", bundle: ResourceBundle);
        c.Scene(StreetPath, BuildStreet, bundle: SceneBundle);
        c.Option<DynamicsManager>(Folder + "DynamicsManager.asset", _ => { });
        c.Option<GraphicsSettings>(Folder + "GraphicsSettings.asset", _ => { });
        c.Option<WendleApp.Content.Physics2DSettings>(Folder + "Physics2DSettings.asset", s =>
        {
            // A new settings asset has an empty matrix, which ignores every pair: every layer meets every layer,
            // except that loose puzzle pieces pass through one another (they still land on the floor).
            for (int a = 0; a < 32; a++)
                for (int b = a; b < 32; b++)
                    s.IgnoreLayerCollision(a, b, false);
            s.IgnoreLayerCollision(Rooms.Puzzles.PuzzleRoom.PieceLayer, Rooms.Puzzles.PuzzleRoom.PieceLayer, true);
        });
        c.Option<TagManager>(Folder + "TagManager.asset", _ => { });
        c.Option<TimeManager>(Folder + "TimeManager.asset", _ => { });
        c.Option<Dwellton.ContentInfo>(Path, info =>
        {
            var ctx = BakeContext.Current!;
            info.Set(ResourceBundle, SceneBundle, new SceneReference(c.Find(MainScenePath)!.Id),
                ctx.Get<DynamicsManager>(Folder + "DynamicsManager.asset"), ctx.Get<GraphicsSettings>(Folder + "GraphicsSettings.asset"),
                ctx.Get<WendleApp.Content.Physics2DSettings>(Folder + "Physics2DSettings.asset"), ctx.Get<TagManager>(Folder + "TagManager.asset"),
                ctx.Get<TimeManager>(Folder + "TimeManager.asset"));
        });
    }
}
