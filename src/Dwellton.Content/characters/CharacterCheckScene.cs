/*
 * Builds a playable test room out of generated meshes, floor segments and the friends' templates.
 * Declare registers Build under Path; Build makes the camera and one shared material, paints the
 * backdrop through Room, lays the floor, then places the friends, the firefly, the food and the
 * bell. One room object is the parent of the friends and the firefly and carries the look target
 * and eater maps. The floor heights and the stage edge are constants shared by the painted decor,
 * the floor segments and FeederPiece.GroundAt, so a change to one moves all three together.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Puppet;
using Dwellton.Puppet.Flooring;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>
/// A cosy room for meeting the five friends: a wall with a window, a wooden floor, a low stage and a fruit bowl.
/// They stand and breathe, can be pulled about, pull a face when tapped, reach for the firefly, eat what is
/// brought from the bowl, and wave when the bell rings.
/// </summary>
public static class CharacterCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/CharacterCheck.scene";

    /// <summary>
    /// World height of the lower floor. The stage lies 0.55 above it, and the painted stage front
    /// takes its height from the difference.
    /// </summary>
    public const float FloorY = -3.3f;
    public const float StageY = -2.75f;
    /// <summary>
    /// The x where the ground changes height: the stage segment starts here, and
    /// FeederPiece.GroundAt switches from floor to stage at the same value.
    /// </summary>
    public const float StageLeft = 2.2f;

    /// <summary>Where each friend stands, left to right (cat, bear, rabbit on the floor; sprout and mouse on the stage).</summary>
    public static readonly Vector2[] Spots = { new(-6.4f, FloorY), new(-3.3f, FloorY), new(-0.4f, FloorY), new(3.6f, StageY), new(6.3f, StageY) };

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    /// <summary>
    /// Needs a current BakeContext, since the friends are instantiated from templates fetched
    /// through it. Those templates are the ones CharacterCast declares under the same TemplatePath.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = ScenePart.MainCamera(Palette.Cream);
        var material = new Material { Name = "CharacterCheck" };
        Room(material);

        var floors = new SceneObject("Floors");
        floors.AddComponent<FloorManager>();
        // Ends at x = 2.15, just short of the stage's start at 2.2, so the two segments never
        // overlap in x.
        Segment(floors, "Floor", new Vector2(-12f, FloorY), new Vector2(StageLeft - 0.05f, FloorY));
        Segment(floors, "Stage", new Vector2(StageLeft, StageY), new Vector2(12f, StageY));

        // The room's behaviour key names no scene, so the friends' default sets switch on.
        var room = new SceneObject("CharacterCheck");
        room.AddComponent<Dwellton.Puppet.Behaviours.BehaviourKey>().SceneKeyName = "";
        room.AddComponent<Dwellton.Puppet.Look.LookTargetMap>();
        room.AddComponent<Dwellton.Puppet.Food.EaterMap>();
        var ctx = BakeContext.Current!;
        // Index i ties three things together: the friend in CharacterCast.All, its place in Spots,
        // and its depth and touch priority. Spots must be at least as long as All, or the lookup
        // throws.
        for (int i = 0; i < CharacterCast.All.Length; i++)
        {
            var traits = CharacterCast.All[i];
            var friend = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(traits.TemplatePath));
            friend.Name = traits.Name;
            friend.Transform.SetParent(room.Transform, false);
            // Depth runs from -0.5 for the cat to -0.9 for the mouse, so no two friends share a z
            // and overlapping ones keep a fixed order.
            friend.Transform.Position = new Vector3(Spots[i], -0.5f - 0.1f * i);
            // Every friend's template must have a TouchArea on its root; the camera is set here
            // because it belongs to this scene and not to the template.
            var area = friend.GetComponent<WendleTouch.TouchArea>()!;
            area.Camera = camera;
            // Priorities run from 10 to 14 in the same order as the depths, so the friend with the
            // smallest z has the highest number.
            area.Priority = 10 + i;
        }

        // At z = -2 the firefly lies between the friends (-0.5 to -0.9) and a carried food piece
        // (-2.5).
        var firefly = ScenePart.Make("Firefly", new Vector3(0.8f, 0.6f, -2f), FireflyMesh(), material);
        firefly.AddComponent<Firefly>().Camera = camera;
        firefly.Transform.SetParent(room.Transform, true);
        firefly.AddComponent<Dwellton.Puppet.Look.LookTarget>();

        CheckFoodArt.Pieces(room, camera, material);
        CheckFoodArt.Bell(room, camera, material);
    }

    /// <summary>
    /// The ends are child objects rather than plain numbers because FloorSegment takes transforms.
    /// Both calls pass the end with the smaller x as left.
    /// </summary>
    static void Segment(SceneObject parent, string name, Vector2 left, Vector2 right)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var l = new SceneObject(name + "Left");
        l.Transform.SetParent(obj.Transform, false);
        l.Transform.Position = new Vector3(left, 0f);
        var r = new SceneObject(name + "Right");
        r.Transform.SetParent(obj.Transform, false);
        r.Transform.Position = new Vector3(right, 0f);
        var segment = obj.AddComponent<FloorSegment>();
        segment.LeftTransform = l.Transform;
        segment.RightTransform = r.Transform;
    }

    static readonly Color Wall = new(1f, 0.9f, 0.78f, 1f);
    static readonly Color WallLow = new(0.98f, 0.8f, 0.68f, 1f);
    static readonly Color Wood = new(0.86f, 0.58f, 0.36f, 1f);
    static readonly Color WoodDark = new(0.72f, 0.45f, 0.27f, 1f);

    /// <summary>
    /// Paints the room as separate meshes sharing one material, layered by z with smaller values in
    /// front: wall 40, wall decoration 38, window 36, picture 35, floor 30, rug 6, stage 5. New
    /// decor needs a z that fits this order.
    /// </summary>
    static void Room(Material material)
    {
        // Corners run counter-clockwise from the lower left, the same order the window glass and
        // floor boards use.
        Span<Vector2> wall = stackalloc Vector2[] { new(-12f, FloorY), new(12f, FloorY), new(12f, 7f), new(-12f, 7f) };
        ScenePart.Make("Wall", new Vector3(0f, 0f, 40f), new ShapeBuilder().Gradient(wall, Wall, WallLow).ToMesh("Wall"), material);

        // Odd rows shift by 0.55, half the column step of 1.1, which staggers the dots. The last
        // column reaches x = 10.4, or 10.95 in odd rows, inside the wall's edge at 12.
        var deco = new ShapeBuilder();
        // Soft wallpaper dots and a skirting board.
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 20; col++)
                deco.Circle(new Vector2(-10.5f + col * 1.1f + (row % 2) * 0.55f, -2.2f + row * 1.25f), 0.06f, ShapeStyle.Flat(Palette.Blush.WithAlpha(0.35f)));
        // The centre sits half the board's height above FloorY, so its lower edge meets the floor
        // line exactly.
        deco.RoundedRect(new Vector2(0f, FloorY + 0.16f), new Vector2(24f, 0.32f), 0.05f, new ShapeStyle(Palette.Peach, 0.04f, 0.2f));
        ScenePart.Make("WallDeco", new Vector3(0f, 0f, 38f), deco.ToMesh("WallDeco"), material);

        // Shapes are added from back to front: frame, glass, sun, cloud, hill, then the crossbars,
        // sill and curtains. All positions are offsets from center, so the window moves as one
        // piece.
        var window = new ShapeBuilder();
        var center = new Vector2(-1.6f, 1.6f);
        window.RoundedRect(center, new Vector2(3.6f, 2.8f), 0.35f, new ShapeStyle(Palette.Cream, 0.1f, 0.1f, Palette.OutlineOf(Palette.Peach)));
        // The glass measures 3.1 by 2.3 inside a 3.6 by 2.8 frame, leaving a border of 0.25 on
        // every side.
        Span<Vector2> glass = stackalloc Vector2[] { center + new Vector2(-1.55f, -1.15f), center + new Vector2(1.55f, -1.15f), center + new Vector2(1.55f, 1.15f), center + new Vector2(-1.55f, 1.15f) };
        window.Gradient(glass, Palette.SkyTop, Palette.SkyBottom);
        window.Circle(center + new Vector2(0.9f, 0.55f), 0.35f, new ShapeStyle(Palette.Sun, 0.05f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        Span<(Vector2, float)> cloud = stackalloc (Vector2, float)[] { (center + new Vector2(-0.7f, 0.2f), 0.3f), (center + new Vector2(-0.35f, 0.3f), 0.26f), (center + new Vector2(-1.0f, 0.12f), 0.22f) };
        window.Blob(cloud, new ShapeStyle(Palette.Cloud, 0.04f, 0.1f, new Color(0.62f, 0.79f, 0.91f)));
        // Reuses the glass's two lower corners so the hill fills the pane to its edges without
        // spilling over the frame. The ridge peaks at -0.3, between -0.55 on the right and -0.7 on
        // the left.
        Span<Vector2> hill = stackalloc Vector2[] { center + new Vector2(-1.55f, -1.15f), center + new Vector2(1.55f, -1.15f), center + new Vector2(1.55f, -0.55f), center + new Vector2(0.2f, -0.3f), center + new Vector2(-1.55f, -0.7f) };
        window.Polygon(hill, new ShapeStyle(Palette.HillFar, 0f, 0.12f));
        window.RoundedRect(center, new Vector2(0.1f, 2.4f), 0.05f, ShapeStyle.Flat(Palette.Cream));
        window.RoundedRect(center, new Vector2(3.2f, 0.1f), 0.05f, ShapeStyle.Flat(Palette.Cream));
        // Centred 0.05 below the frame's lower edge and 0.25 wider on each side, so the sill
        // covers that edge and juts out.
        window.RoundedRect(center + new Vector2(0f, -1.45f), new Vector2(4.1f, 0.26f), 0.12f, new ShapeStyle(Palette.Peach, 0.05f, 0.2f));
        // Curtains.
        foreach (float side in stackalloc float[] { -1f, 1f })
            window.RoundedRect(center + new Vector2(side * 2.05f, 0.1f), new Vector2(0.6f, 3.2f), 0.28f, new ShapeStyle(Palette.Berry, 0.05f, 0.2f));
        ScenePart.Make("Window", new Vector3(0f, 0f, 36f), window.ToMesh("Window"), material);

        var picture = new ShapeBuilder();
        picture.RoundedRect(new Vector2(5.4f, 2.2f), new Vector2(2f, 1.5f), 0.2f, new ShapeStyle(Palette.Butter, 0.08f, 0.15f));
        picture.RoundedRect(new Vector2(5.4f, 2.2f), new Vector2(1.5f, 1.05f), 0.12f, ShapeStyle.Flat(Palette.Mint));
        picture.Circle(new Vector2(5.1f, 2.05f), 0.28f, new ShapeStyle(Palette.Coral, 0.04f, 0.2f));
        picture.Circle(new Vector2(5.7f, 2.35f), 0.2f, new ShapeStyle(Palette.Lilac, 0.04f, 0.2f));
        ScenePart.Make("Picture", new Vector3(0f, 0f, 35f), picture.ToMesh("Picture"), material);

        var floor = new ShapeBuilder();
        Span<Vector2> boards = stackalloc Vector2[] { new(-12f, -8f), new(12f, -8f), new(12f, FloorY), new(-12f, FloorY) };
        floor.Gradient(boards, Wood, WoodDark);
        // Four long seams, 0.5 apart, starting 0.45 below the floor line.
        for (int i = 0; i < 4; i++)
            floor.RoundedRect(new Vector2(0f, FloorY - 0.45f - i * 0.5f), new Vector2(24f, 0.035f), 0.017f, ShapeStyle.Flat(WoodDark.WithAlpha(0.6f)));
        // Short joints between boards. Each is 0.5 tall and centred 0.7 below the floor line, or
        // one or two rows lower, so it exactly spans the gap between two seams: the first runs
        // from 0.45 to 0.95. The i % 3 picks the row and the i % 2 shifts x, which breaks up the
        // pattern.
        for (int i = 0; i < 12; i++)
            floor.RoundedRect(new Vector2(-10f + i * 1.9f + (i % 2) * 0.6f, FloorY - 0.7f - (i % 3) * 0.5f), new Vector2(0.035f, 0.5f), 0.017f, ShapeStyle.Flat(WoodDark.WithAlpha(0.5f)));
        ScenePart.Make("Floor", new Vector3(0f, 0f, 30f), floor.ToMesh("Floor"), material);

        var stage = new ShapeBuilder();
        // Height is 0.55 + 0.1 = 0.65 around a centre 0.02 below the midpoint, so the front
        // reaches slightly past both StageY and FloorY and leaves no gap. Its left edge is 7.3 -
        // 5.15 = 2.15, where the floor segment ends.
        stage.RoundedRect(new Vector2(7.3f, (StageY + FloorY) * 0.5f - 0.02f), new Vector2(10.3f, StageY - FloorY + 0.1f), 0.1f, new ShapeStyle(Palette.Coral, 0.07f, 0.2f));
        stage.RoundedRect(new Vector2(7.3f, StageY - 0.04f), new Vector2(10.3f, 0.12f), 0.06f, new ShapeStyle(Palette.Butter, 0.04f, 0.2f));
        for (int i = 0; i < 5; i++)
            stage.Circle(new Vector2(3f + i * 1.9f, (StageY + FloorY) * 0.5f - 0.05f), 0.09f, ShapeStyle.Flat(Palette.Butter));
        ScenePart.Make("Stage", new Vector3(0f, 0f, 5f), stage.ToMesh("Stage"), material);

        // Centred on x = -3.3, the bear's spot; moving the bear in Spots does not move the rug.
        var rug = new ShapeBuilder().SoftShadow(new Vector2(-3.3f, FloorY - 0.55f), new Vector2(3.6f, 0.5f), 0.12f)
            .Ellipse(new Vector2(-3.3f, FloorY - 0.5f), new Vector2(3.4f, 0.38f), new ShapeStyle(Palette.Teal, 0.05f, 0.2f))
            .Ellipse(new Vector2(-3.3f, FloorY - 0.5f), new Vector2(2.6f, 0.24f), new ShapeStyle(Palette.Mint, 0f, 0.1f));
        ScenePart.Make("Rug", new Vector3(0f, 0f, 6f), rug.ToMesh("Rug"), material);

        ScenePart.Make("FruitBowl", CheckFoodArt.BowlAt, Bowl(), material);
    }

    static Mesh Bowl()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.85f, 0.14f), 0.25f);
        var bowl = new List<Vector2>();
        // Seventeen points trace the lower half of an ellipse, from the left rim (-0.8, 0.55)
        // through the bottom (0, 0.07) at i = 8 to the right rim (0.8, 0.55). The polygon closes
        // straight across the top, and the rim bar added afterwards covers that edge.
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI + MathF.PI * i / 16f;
            bowl.Add(new Vector2(MathF.Cos(a) * 0.8f, 0.55f + MathF.Sin(a) * 0.48f));
        }
        b.Polygon(bowl.ToArray(), new ShapeStyle(Palette.Teal, 0.06f, 0.25f));
        b.RoundedRect(new Vector2(0f, 0.55f), new Vector2(1.7f, 0.14f), 0.07f, new ShapeStyle(Palette.Mint, 0.04f, 0.2f));
        return b.ToMesh("FruitBowl");
    }

    /// <summary>
    /// Drawn around the origin, so the object's position is the centre of the body. The body comes
    /// last, over the glow and the inner ends of the wings.
    /// </summary>
    static Mesh FireflyMesh()
        => new ShapeBuilder().Glow(Vector2.Zero, new Vector2(0.55f), Palette.Butter, 0.5f)
            .Ellipse(new Vector2(-0.1f, 0.1f), new Vector2(0.12f, 0.07f), ShapeStyle.Flat(Color.White.WithAlpha(0.8f)))
            .Ellipse(new Vector2(0.1f, 0.1f), new Vector2(0.12f, 0.07f), ShapeStyle.Flat(Color.White.WithAlpha(0.8f)))
            .Circle(Vector2.Zero, 0.11f, new ShapeStyle(Palette.Sun, 0.03f, 0.3f, Palette.OutlineOf(Palette.Tangerine)))
            .ToMesh("Firefly");
}
