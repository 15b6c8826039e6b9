/*
 * Dresses the check room with things to touch: five pieces resting in a bowl, and a bell hanging
 * from a hook. Pieces draws a mesh for each item with one of the small drawing methods and hands
 * it to Piece, which adds the components for moving, eating, looking and touching. Bell builds its
 * own little hierarchy and takes its sound from Ding. The two entry points share no state, so they
 * can run in either order, and neither returns or stores what it builds.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Motion2D;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Characters;

/// <summary>The check room's fruit-bowl pieces and its bell.</summary>
public static class CheckFoodArt
{
    /// <summary>
    /// Piece adds its offsets to this point, so moving it moves the whole bowlful, and the height
    /// follows the scene's floor.
    /// </summary>
    public static readonly Vector3 BowlAt = new(1.3f, CharacterCheckScene.FloorY - 0.35f, -1.5f);
    public static readonly Vector3 BellAt = new(7.9f, 4.5f, 34f);

    /// <summary>
    /// Enlarges the meshes and the FeederPiece radius but not the offsets between pieces, so a
    /// larger value crowds them together.
    /// </summary>
    const float PieceScale = 1.35f;

    static readonly Color AppleFlesh = new(1f, 0.95f, 0.78f, 1f);
    static readonly Color PaperGrey = new(0.82f, 0.82f, 0.86f, 1f);
    static readonly Color Chocolate = new(0.42f, 0.25f, 0.16f, 1f);

    /// <summary>Two apples, berries, a cookie and a crumpled paper ball, resting in the bowl.</summary>
    public static void Pieces(SceneObject room, Camera camera, Material material)
    {
        // Both keys come from the edible types through the same call EatingBuilder uses for its
        // black list. That shared source is what makes the mouth refuse the paper ball, while the
        // key of the other four pieces is not on the list.
        string normal = SubclassAttribute.GetSerializedName(typeof(NormalEdible));
        string trash = SubclassAttribute.GetSerializedName(typeof(TrashEdible));
        // The radius is typed in, not measured from the mesh, so a redrawn piece needs its number
        // checked. The apple's side lobes reach 0.09 + 0.17 = 0.26 for a radius of 0.25, and the
        // berries reach 0.1 + 0.1 = 0.2 for 0.2.
        Piece(room, camera, material, "RedApple", new Vector2(-0.38f, 0.82f), 0.25f, Apple(Palette.Berry), normal, Palette.Berry, AppleFlesh);
        Piece(room, camera, material, "GreenApple", new Vector2(0.36f, 0.84f), 0.25f, Apple(Palette.Grass), normal, Palette.Grass, AppleFlesh);
        Piece(room, camera, material, "Berries", new Vector2(0f, 1.02f), 0.2f, Berries(), normal, Palette.Lilac, Palette.Berry);
        Piece(room, camera, material, "Cookie", new Vector2(0.72f, 0.72f), 0.18f, Cookie(), normal, Palette.Tangerine, Chocolate);
        Piece(room, camera, material, "PaperBall", new Vector2(-0.78f, 0.7f), 0.17f, Paper(), trash, Palette.Cream, PaperGrey);
    }

    static void Piece(SceneObject room, Camera camera, Material material, string name, Vector2 offset, float radius, Mesh mesh, string key, Color a, Color b)
    {
        // Just behind the bowl's front so the pieces sit in it.
        var obj = ScenePart.Make(name, new Vector3(BowlAt.X + offset.X, BowlAt.Y + offset.Y, BowlAt.Z + 0.05f), mesh, material);
        obj.Transform.SetParent(room.Transform, true);
        // Set after parenting, so the final local scale is exactly this one whatever the parenting
        // did to it.
        obj.Transform.LocalScale = new Vector3(PieceScale, PieceScale, 1f);
        obj.AddComponent<Moveable>();
        var edible = obj.AddComponent<Edible>();
        edible.EdibleKeyName = key;
        edible.EdibleColors = new[] { a, b };
        obj.AddComponent<LookTarget>();
        var area = obj.AddComponent<TouchArea>();
        area.Camera = camera;
        // Extents takes the radius before PieceScale and the FeederPiece takes it after: an
        // apple's 0.25 gives 0.2875 here and 0.3375 there.
        area.Extents = new Vector2(radius * 1.15f);
        area.Priority = 40;
        var piece = obj.AddComponent<FeederPiece>();
        piece.Camera = camera;
        piece.Radius = radius * PieceScale;
    }

    /// <summary>
    /// Builds from back to front: stalk and leaf go in first so the three-lobed body covers their
    /// lower ends, and the pale highlight goes in last so it lies on the skin.
    /// </summary>
    static Mesh Apple(Color skin)
        => new ShapeBuilder()
            .RoundedRect(new Vector2(0.02f, 0.22f), new Vector2(0.04f, 0.12f), 0.02f, new ShapeStyle(Palette.Bark, 0.02f, 0.1f))
            .Ellipse(new Vector2(0.1f, 0.25f), new Vector2(0.09f, 0.045f), new ShapeStyle(Palette.Leaf, 0.02f, 0.2f))
            .Blob(stackalloc (Vector2, float)[] { (new Vector2(-0.09f, 0f), 0.17f), (new Vector2(0.09f, 0f), 0.17f), (new Vector2(0f, -0.07f), 0.16f) },
                new ShapeStyle(skin, 0.045f, 0.25f))
            .Ellipse(new Vector2(-0.1f, 0.06f), new Vector2(0.05f, 0.035f), ShapeStyle.Flat(Color.White.WithAlpha(0.55f)))
            .ToMesh("Apple");

    static Mesh Berries()
    {
        var b = new ShapeBuilder();
        Span<Vector2> at = stackalloc Vector2[] { new(-0.1f, -0.06f), new(0.1f, -0.06f), new(0f, 0.08f), new(0f, -0.16f) };
        // Each berry is followed at once by its own highlight, so a later berry that overlaps an
        // earlier one covers both. The leaf comes after the loop to lie over the top berry.
        foreach (var p in at)
            b.Circle(p, 0.1f, new ShapeStyle(Palette.Lilac, 0.035f, 0.3f)).Circle(p + new Vector2(-0.03f, 0.03f), 0.025f, ShapeStyle.Flat(Color.White.WithAlpha(0.6f)));
        b.Ellipse(new Vector2(0.04f, 0.19f), new Vector2(0.08f, 0.035f), new ShapeStyle(Palette.Leaf, 0.02f, 0.2f));
        return b.ToMesh("Berries");
    }

    static Mesh Cookie()
    {
        var b = new ShapeBuilder().Circle(Vector2.Zero, 0.18f, new ShapeStyle(Palette.Tangerine, 0.04f, 0.3f, Palette.OutlineOf(Palette.Bark)));
        // The farthest chip sits about 0.10 from the centre, so with its 0.028 radius it ends near
        // 0.13, well inside the 0.18 cookie.
        Span<Vector2> chips = stackalloc Vector2[] { new(-0.07f, 0.05f), new(0.06f, 0.08f), new(0.02f, -0.06f), new(-0.06f, -0.08f), new(0.1f, -0.02f) };
        foreach (var c in chips) b.Circle(c, 0.028f, ShapeStyle.Flat(Chocolate));
        return b.ToMesh("Cookie");
    }

    static Mesh Paper()
    {
        Span<(Vector2, float)> lumps = stackalloc (Vector2, float)[] { (new(-0.05f, 0.03f), 0.11f), (new(0.06f, 0.04f), 0.1f), (new(0f, -0.06f), 0.11f), (new(0.07f, -0.05f), 0.08f) };
        var b = new ShapeBuilder().Blob(lumps, new ShapeStyle(Palette.Cream, 0.035f, 0.2f, PaperGrey));
        // Two thin bars act as creases; their corner radius is half their height, which rounds the
        // ends.
        b.RoundedRect(new Vector2(-0.02f, 0.01f), new Vector2(0.12f, 0.012f), 0.006f, ShapeStyle.Flat(PaperGrey));
        b.RoundedRect(new Vector2(0.04f, -0.05f), new Vector2(0.09f, 0.012f), 0.006f, ShapeStyle.Flat(PaperGrey));
        return b.ToMesh("PaperBall");
    }

    /// <summary>A brass bell on a hook, high on the wall: tap it and everyone waves.</summary>
    public static void Bell(SceneObject room, Camera camera, Material material)
    {
        var hook = ScenePart.Make("BellHook", BellAt,
            new ShapeBuilder().Circle(Vector2.Zero, 0.09f, new ShapeStyle(Palette.Bark, 0.03f, 0.2f)).ToMesh("BellHook"), material);
        hook.Transform.SetParent(room.Transform, true);
        // The bell hangs from a separate object whose origin is the hook, and its art is drawn
        // below that origin, so turning this object swings the bell about the hook instead of
        // about its own middle.
        var swing = new SceneObject("Bell");
        swing.Transform.SetParent(hook.Transform, false);
        var art = new ShapeBuilder()
            .RoundedRect(new Vector2(0f, -0.18f), new Vector2(0.05f, 0.3f), 0.025f, ShapeStyle.Flat(Palette.Bark))
            .Polygon(stackalloc Vector2[] { new(-0.42f, -0.95f), new(0.42f, -0.95f), new(0.3f, -0.55f), new(0.2f, -0.38f), new(-0.2f, -0.38f), new(-0.3f, -0.55f) },
                new ShapeStyle(Palette.Sun, 0.055f, 0.3f, Palette.OutlineOf(Palette.Tangerine)))
            .Circle(new Vector2(0f, -1.0f), 0.09f, new ShapeStyle(Palette.Tangerine, 0.03f, 0.2f))
            .Ellipse(new Vector2(-0.14f, -0.62f), new Vector2(0.05f, 0.12f), ShapeStyle.Flat(Color.White.WithAlpha(0.55f)))
            .ToMesh("Bell");
        ScenePart.MakeChild(swing, "BellArt", new Vector3(0f, 0f, -0.01f), art, material);
        var area = swing.AddComponent<TouchArea>();
        area.Camera = camera;
        // Measured from the hook: 0.45 either side of -0.65 spans -0.2 to -1.1, which takes in the
        // clapper's lowest point at -1.09, and 0.5 sideways clears the rim at 0.42.
        area.Center = new Vector2(0f, -0.65f);
        area.Extents = new Vector2(0.5f, 0.45f);
        area.Priority = 30;
        swing.AddComponent<AudioSource>().Clip = Ding();
        swing.AddComponent<CheckBell>();
        // The look target is a child of the swinging object, so eyes follow the bell's body, which
        // spans -0.38 to -0.95, and not the fixed hook.
        var target = new SceneObject("BellTarget");
        target.Transform.SetParent(swing.Transform, false);
        target.Transform.LocalPosition = new Vector3(0f, -0.7f, 0f);
        target.AddComponent<LookTarget>();
    }

    static AudioClip Ding()
    {
        var d = Sound.Synth.Buffer(1.4f);
        // All three tones start together; the higher ones are quieter and shorter, so the lowest
        // is left ringing. It ends at 1.35, inside the 1.4 buffer, and a longer tone needs a
        // longer buffer.
        Sound.Synth.Tone(d, 0f, 1.35f, 1318.5f, 0.22f, 2.4f);
        Sound.Synth.Tone(d, 0f, 1.1f, 1975.5f, 0.08f, 3.5f);
        Sound.Synth.Tone(d, 0f, 0.6f, 3290f, 0.03f, 6f);
        return Sound.Synth.Clip("BellDing", d);
    }
}
