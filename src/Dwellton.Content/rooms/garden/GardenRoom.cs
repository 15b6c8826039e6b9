/*
 * Registers the garden's animations and its scene with the content catalog, and holds the
 * positions its things stand at. Declare only stores builders; when the scene's builder runs,
 * Build makes the room shell and hands one Built object (context, root, camera, material) to each
 * part method. Their order follows the data: the manager is the pot's parent, the plant takes
 * manager and pot, the sun takes the plant, and the scene updater is given sun and hose once both
 * exist. Depth is carried by z, larger values lying farther back, from the sky at 40 to the front
 * grass at -3.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Building;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Content.Strings;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>
/// The garden room: a sunny backyard where seed packets on a bench are dragged to a clay pot, the sun grows a plant
/// that bears fruit, and a hose sprays water over leaves and heads.
/// </summary>
public static partial class GardenRoom
{
    /// <summary>
    /// Feeds both the scene path and the room shell, which keeps the two on the same floor.
    /// </summary>
    public const int Floor = 3;
    public static string Path => PlaceholderRooms.PathOf(Floor);

    const string AnimFolder = "Assets/Dwellton/Animations/Garden/";

    /// <summary>The four seed kinds with their packet colour and the fruit each gives on its own.</summary>
    public static readonly (string Name, Color Packet, string Fruit)[] SeedKinds =
    {
        ("Apple", Palette.Coral, "Apple"),
        ("Pear", Palette.Mint, "Pear"),
        ("Lemon", Palette.Butter, "Lemon"),
        ("Plum", Palette.Lilac, "Plum"),
    };

    /// <summary>
    /// Rainbow is not the fruit of any single seed kind, so it gets its animation only because
    /// Declare loops over this list as well as over SeedKinds.
    /// </summary>
    public static readonly string[] FruitKinds = { "Apple", "Pear", "Lemon", "Plum", "Rainbow" };

    /// <summary>
    /// Runs parallel to FruitKinds: Declare looks up a fruit's index there and reads the colour
    /// here, so Lemon at index 2 gives Butter. A change of order or length in one list needs the
    /// same change in the other.
    /// </summary>
    static readonly Color[] s_FruitColors = { Palette.Berry, new(0.72f, 0.86f, 0.32f, 1f), Palette.Butter, Palette.Lilac, Palette.Blush };

    /// <summary>
    /// The kind is an index into SeedKinds: 1 gives PacketPear.asset in the garden folder, and a
    /// number outside 0 to 3 throws.
    /// </summary>
    public static string PacketAnimationPath(int kind) => AnimFolder + "Packet" + SeedKinds[kind].Name + ".asset";
    public static string SeedAnimationPath(int kind) => AnimFolder + "Seed" + SeedKinds[kind].Name + ".asset";
    /// <summary>
    /// Takes a name, not an index, and does not check it. A name outside FruitKinds still gives a
    /// path, but Declare registers nothing under it.
    /// </summary>
    public static string FruitAnimationPath(string fruit) => AnimFolder + "Fruit" + fruit + ".asset";

    // Where things stand, in the scene.
    public static readonly Vector3 PotAt = new(0f, GardenArt.GroundY - 0.3f, 0f);
    /// <summary>
    /// Spaced 1.3 apart around x 5.6, which is also the bench's x in Backyard, so bench and places
    /// have to move together.
    /// </summary>
    public static readonly Vector3[] PacketPlaces = { new(4.3f, -1.45f, 0f), new(5.6f, -1.45f, 0f), new(6.9f, -1.45f, 0f) };
    public static readonly Vector3 SunAt = new(-5.4f, 3.2f, 0f);
    public static readonly Vector3 HoseAt = new(-5.1f, GardenArt.GroundY - 0.15f, 0f);
    public static readonly Vector3 NozzleLocal = new(1.3f, 1.9f, 0f);
    /// <summary>
    /// Lies 0.15 below PotAt and is the height of the ground collider's top edge in Backyard.
    /// </summary>
    public const float SoilTop = GardenArt.GroundY - 0.45f;

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        for (int k = 0; k < SeedKinds.Length; k++)
        {
            // The builders run after the loop has moved on. They would all share k and read past
            // the end of SeedKinds, so each captures its own copy.
            int kind = k;
            var packetColor = SeedKinds[k].Packet;
            // A seed whose fruit is missing from FruitKinds gives index -1 and throws here, while
            // declaring, rather than later in a builder.
            var fruitColor = s_FruitColors[Array.IndexOf(FruitKinds, SeedKinds[k].Fruit)];
            c.Asset(PacketAnimationPath(k), _ => Still("Packet" + SeedKinds[kind].Name, GardenArt.Packet(packetColor, fruitColor)), bundle: GameContentInfo.ResourceBundle);
            c.Asset(SeedAnimationPath(k), _ => Still("Seed" + SeedKinds[kind].Name, GardenArt.Seed(Palette.Darker(packetColor, 0.35f))), bundle: GameContentInfo.ResourceBundle);
        }
        foreach (var fruit in FruitKinds)
        {
            var name = fruit;
            c.Asset(FruitAnimationPath(name), _ => Still("Fruit" + name, GardenArt.Fruit(name)), bundle: GameContentInfo.ResourceBundle);
        }
        // The building scene is looked up inside the builder, so it must be in the catalog by the
        // time this scene is built, not when Declare runs.
        c.Scene(Path, _ => Build(new WendleCore.Scenes.SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);
    }

    /// <summary>
    /// Wraps one mesh as an animation; the frame callback ignores its arguments and hands back the
    /// same mesh.
    /// </summary>
    static MeshAnimation Still(string name, Mesh mesh) => FlipBook.Build(name, 1, 1, 24, 100, (_, _) => mesh);

    static void Build(WendleCore.Scenes.SceneReference building)
    {
        // Build depends on a current bake context, so it belongs inside a catalog builder rather
        // than in running game code.
        var ctx = BakeContext.Current!;
        var root = PlaceholderRooms.RoomShell(Floor, building, out var camera);
        camera.BackgroundColor = Palette.SkyTop;
        // The door back to the building stands in the fence's corner, clear of the hose.
        root.Transform.Find("ExitDoor")!.Position = new Vector3(-7.5f, GardenArt.GroundY - 0.5f, 6f); // a margin inside a 16:9 view
        var material = new Material { Name = "Garden" };
        var world = new Built(ctx, root, camera, material);

        Backyard(world);
        var manager = Manager(world);
        var pot = Pot(world, manager);
        var plant = Plant(world, manager, pot);
        Kinds(world, manager);
        Packets(world, manager, pot);
        var sun = Sun(world, plant);
        var hose = Hose(world);
        Soil(world);

        // The friends' mouths open in the room's eater map, where held fruit looks for them.
        root.AddComponent<Dwellton.Puppet.Food.EaterMap>();
        // Fruit and heads alike are looked at through the room's one map, so a friend sees fruit and opens wide.
        root.AddComponent<Dwellton.Puppet.Look.LookTargetMap>();
        var updater = root.AddComponent<GardenSceneUpdater>();
        updater.Delay_WaterHose = 0.43f;
        updater.Delay_TheSun = 1f;
        updater.WaterHose = hose;
        updater.TheSun = sun;

        Friends(world);
    }

    /// <summary>What the parts of the builder share.</summary>
    sealed class Built(BakeContext ctx, SceneObject root, Camera camera, Material material) : RoomParts(ctx, root, camera, material);

    static void Backyard(Built w)
    {
        var yard = w.Empty(w.Root, "Backyard", Vector3.Zero);
        w.Part(yard, "Sky", new Vector3(0f, 0f, 40f), GardenArt.Sky());
        w.Part(yard, "Clouds", new Vector3(0f, 0f, 38f), GardenArt.Clouds()).AddComponent<GardenFlutter>().Configure(1.2f, 0.15f, 0.05f, false);
        w.Part(yard, "Hills", new Vector3(0f, 0f, 34f), GardenArt.Hills());
        w.Part(yard, "Fence", new Vector3(0f, 0f, 30f), GardenArt.Fence());
        w.Part(yard, "Tree", new Vector3(-7.6f, GardenArt.GroundY + 0.45f, 28f), GardenArt.Tree());
        w.Part(yard, "Shrubs", new Vector3(0f, 0f, 26f), GardenArt.Shrubs());
        w.Part(yard, "Lawn", new Vector3(0f, 0f, 24f), GardenArt.Lawn());
        var sign = w.Part(yard, "Sign", new Vector3(7.55f, -0.45f, 22f), GardenArt.Sign());
        RoomSigns.Text(sign, "Text", new Vector3(0.08f, -0.03f, -0.05f), 0.5f, GardenArt.SignSize.X - 0.45f, Palette.Darker(Palette.Leaf, 0.45f), RoomStrings.Garden, "Sign");
        var signBounce = sign.AddComponent<BounceScale>();
        signBounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        w.Touchable(sign, Vector2.Zero, new Vector2(0.95f, 0.6f));
        // A single state is enough: the tap flag fires the bounce and the sign stays in Standing.
        // The graph relies on the touch area and the BounceScale set up just above.
        StateGraph.Create("SignMachine", sign.Transform).State("Standing").FlagAction("Tapped").Flag<SF_Tap>()
            .Action<SA_Bounce>(a => { a.Bounce = signBounce; a.BounceForce = 0.3f; });
        w.Part(yard, "SoilBed", new Vector3(0f, 0f, 20f), GardenArt.SoilBed());
        w.Part(yard, "Bench", new Vector3(5.6f, GardenArt.GroundY - 0.1f, 14f), GardenArt.Bench());
        w.Part(yard, "FrontGrass", new Vector3(0f, 0f, -3f), GardenArt.FrontGrass());

        // Butterflies drifting over the garden keep it alive while nothing else moves.
        var wings = new[] { Palette.Blush, Palette.Butter, Palette.Lilac };
        var spots = new[] { new Vector3(-2.8f, 1.4f, 3f), new Vector3(2.3f, 2.3f, 3f), new Vector3(6.6f, 0.6f, 3f) };
        // Colours and spots are paired by index, so both arrays need the same length. The numbers
        // grow with i (the first runs 1.1, 1.4, 1.7), so no two butterflies move alike.
        for (int i = 0; i < spots.Length; i++)
        {
            var fly = w.Part(yard, "Butterfly" + i, spots[i], GardenArt.Butterfly(wings[i]));
            fly.AddComponent<GardenFlutter>().Configure(1.1f + 0.3f * i, 0.5f + 0.1f * i, 0.5f + 0.15f * i, true);
        }

        // The ground things come to rest on.
        var ground = w.Empty(w.Root, "Ground", new Vector3(0f, SoilTop - 2f, 0f));
        // The box is 4 high and centred 2 below SoilTop, which puts its top edge exactly at
        // SoilTop. Changing the height means changing the 2 to half of it.
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(40f, 4f);
    }

    static PlantManager Manager(Built w)
    {
        var obj = w.Empty(w.Root, "PlantManager", Vector3.Zero);
        var manager = obj.AddComponent<PlantManager>();
        manager.DelayBetweenPantSeedPacketSpawns = 0.6f;
        return manager;
    }

    static PlantPot Pot(Built w, PlantManager manager)
    {
        // The manager sits at zero under the root, so PotAt means the same place measured from
        // either.
        var obj = w.Empty(manager.SceneObject, "Pot", PotAt);
        w.Part(obj, "Back", new Vector3(0f, 0f, 10f), GardenArt.PotBack());
        w.Part(obj, "Front", new Vector3(0f, 0f, 8f), GardenArt.PotFront());
        var pot = obj.AddComponent<PlantPot>();
        // At z 9.5 the places lie between the pot's back (10) and front (8), so a seed there is
        // covered by the front wall. Their height of 0.92 keeps them below the collider's top at
        // 1.1.
        pot.PlantedSeedPositions = new[]
        {
            w.Empty(obj, "PlantingPlace0", new Vector3(-0.35f, 0.92f, 9.5f)).Transform,
            w.Empty(obj, "PlantingPlace1", new Vector3(0.35f, 0.92f, 9.5f)).Transform,
        };
        // Solid, so a packet's trigger notices it and water bounces off the rim.
        var body = obj.AddComponent<BoxCollider2D>();
        body.Size = new Vector2(2.1f, 1.1f);
        // Half the height, so the box reaches from the pot's origin up to 1.1 instead of being
        // centred on it.
        body.Offset = new Vector2(0f, 0.55f);
        return pot;
    }
}
