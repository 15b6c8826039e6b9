/*
 * Builds the yard's critters and the props they use. Build makes the props through Perch, which
 * returns the socket a critter can be put in, then builds the critters from their traits under one
 * inventory object. Place does not attach a critter itself: it leaves a SupplyPlacement in the
 * scene, which fetches the piece by SKU on start and puts it in the socket. Feeding is set up
 * last, because it walks the pieces already under the root.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset.Critters;

/// <summary>
/// The yard's four critters, and the places made for them: a tree stump to sit on, a nest for the bird and a basket
/// that hides legs.
/// </summary>
public static class YardCritters
{
    /// <summary>
    /// The two mixed colors have to stay above the traits: static fields are set in the order they
    /// are written, so a Beetle declared earlier would get a default color.
    /// </summary>
    public static readonly Color Moss = Color.Lerp(Palette.Leaf, Palette.Butter, 0.28f);
    public static readonly Color SkyBlue = Color.Lerp(Palette.SkyTop, Palette.Teal, 0.25f);

    /// <summary>
    /// The traits below are written at size 1 and multiplied once by this, so the beetle's body
    /// radius of 0.62 becomes 0.775. Pitches, colors and extras stay as written.
    /// </summary>
    const float Scale = 1.25f;
    public const float BeetleX = -1.55f;
    public const float PuffX = 15.4f;
    public const float NewtX = 11.0f;
    public const float NestX = 21.7f;
    public const float StumpX = 23.4f;
    public const float BasketX = 6.4f;
    /// <summary>
    /// Sets both the top of the stump's mesh and the height of its seat, so the two move together.
    /// </summary>
    public const float StumpHeight = 0.75f;

    /// <summary>
    /// Scaled, the body's half height is 0.5625 and the leg drop 0.375, so FootY is -0.5625 * 0.55
    /// - 0.375, about -0.684, and Place puts the beetle's middle that far above the grass.
    /// </summary>
    public static readonly CritterTraits Beetle = new CritterTraits("Beetle", PlaysetYard.SkuOf<BeetleSKU>(), Moss, Palette.Mint, new Vector2(0.62f, 0.45f),
        new[] { -0.44f, -0.36f, 0f, 0.06f, 0.44f, 0.38f }, 0.3f, 0.085f, 0.11f, 0.07f, 0.15f, 0.17f, -0.02f, 1.35f, 1.4f,
        CritterExtra.Antennae).Scaled(Scale);

    public static readonly CritterTraits Newt = new CritterTraits("Newt", PlaysetYard.SkuOf<NewtSKU>(), Palette.Tangerine, Palette.Peach, new Vector2(0.62f, 0.42f),
        new[] { -0.4f, -0.32f, 0.4f, 0.48f }, 0.3f, 0.13f, 0.13f, 0.08f, 0.16f, 0.2f, 0.03f, 0.9f, 1f,
        CritterExtra.Tail, BackSocket: true).Scaled(Scale);

    public static readonly CritterTraits Bird = new CritterTraits("Bird", PlaysetYard.SkuOf<BirdSKU>(), SkyBlue, Palette.Cream, new Vector2(0.45f, 0.45f),
        new[] { -0.12f, 0.1f }, 0.32f, 0.06f, 0.1f, 0.08f, 0.14f, 0.15f, 0.12f, 1.6f, 1.6f, CritterExtra.Wings).Scaled(Scale);

    public static readonly CritterTraits Puff = new CritterTraits("Puff", PlaysetYard.SkuOf<PuffSKU>(), Palette.Butter, Palette.Cream, new Vector2(0.5f, 0.44f),
        new[] { -0.2f, 0.2f }, 0.18f, 0.14f, 0.09f, 0.05f, 0.16f, 0.18f, 0.05f, 1.2f, 1.25f, CritterExtra.Feelers).Scaled(Scale);

    /// <summary>
    /// Place looks traits up here by name and YardFeeding lists each entry as a pooper, so a
    /// critter left out could not be placed.
    /// </summary>
    public static IEnumerable<CritterTraits> All => new[] { Beetle, Newt, Bird, Puff };

    /// <summary>
    /// The root must already hold a PieceInventory and a DroppedPieceAcceptor, active or not, or
    /// the build stops on a null reference.
    /// </summary>
    public static void Build(SceneObject root, Camera camera, Material material, Socket flat, Socket slope,
        SnappingPieceAcceptor snapping, AudioClip click)
    {
        root.AddComponent<RigManager>();

        var stump = Perch(root, "Stump", new Vector2(StumpX, PlaysetYard.GrassAt(StumpX)), StumpHeight, typeof(ButtAnchor), snapping, click, material,
            StumpMesh(), null);
        var nest = Perch(root, "Nest", new Vector2(NestX, PlaysetYard.GrassAt(NestX)), 0.12f, typeof(ButtAnchor), snapping, click, material,
            NestBack(), NestFront());
        var spot = nest.SceneObject.AddComponent<NestSpot>();
        spot.NotifyAttachedDetached = true;
        // The flag is set after the spot was added, so switching it off and on lets its enable
        // step run with the flag in place.
        spot.Enabled = false;
        spot.Enabled = true;
        // The seat takes feet at 0.1. Even the longest leg drop, the bird's 0.4, puts the hips at
        // about 0.5, under the basket's top edge at 0.55.
        var basket = Perch(root, "Basket", new Vector2(BasketX, PlaysetYard.GrassAt(BasketX)), 0.1f, typeof(FootAnchor), snapping, click, material,
            BasketBack(), BasketFront());
        basket.SceneObject.AddComponent<LockAttachedLegs>().HideLegsToo = true;

        // The four are inventory singles, each handed out to its place when the yard starts.
        var singles = new SceneObject("Critters");
        var inventory = root.GetComponentInChildren<PieceInventory>(includeInactive: true)!;
        // Hanging this below the inventory also keeps the critters under the root, where
        // YardFeeding.Add finds their pieces.
        singles.Transform.SetParent(inventory.Transform, false);
        inventory.Singles = singles;
        Place(root, CritterBuilder.Build(singles, Beetle, camera, material), flat, new Vector2(BeetleX, PlaysetYard.GrassAt(BeetleX)));
        // The puff is handed out by the picnic's staging, beside the blanket.
        CritterBuilder.Build(singles, Puff, camera, material);
        var newt = CritterBuilder.Build(singles, Newt, camera, material);
        Place(root, newt, slope, new Vector2(NewtX, PlaysetYard.GrassAt(NewtX)));
        // The newt is the one with a back socket, so its map joins those of the props for
        // snapping.
        var map = newt.Piece.GetComponent<SocketProximityMap>();
        if (map != null) snapping.ProximityMaps.Add(map);
        var bird = CritterBuilder.Build(singles, Bird, camera, material);
        Place(root, bird, nest, nest.Position, seated: true);
        YardFeeding.Add(root, material, flat);
    }

    static void Place(SceneObject root, CritterBuilder.Built critter, Socket socket, Vector2 ground, bool seated = false)
    {
        // Throws when no traits carry the piece's name, so the two names must agree.
        var traits = All.First(s => s.Name == critter.Piece.Name);
        // Negative distance from the body's middle to what it rests on; subtracting it lifts the
        // body. The seated bird gets -0.5625 * 0.85, about -0.478, which leaves its legs out of
        // the sum.
        float below = seated ? -traits.BodyRadii.Y * 0.85f : traits.FootY;
        var at = new Vector2(ground.X, ground.Y - below);
        critter.Piece.Transform.Position = new Vector3(at, 0f);
        var obj = new SceneObject(traits.Name + "Place");
        obj.Transform.SetParent(root.Transform, false);
        var place = obj.AddComponent<SupplyPlacement>();
        place.Sku = traits.Sku;
        place.Socket = socket;
        place.Position = at;
    }

    /// <summary>A place a critter can be put: a socket on a prop, snapping pieces in by the anchor given.</summary>
    static Socket Perch(SceneObject root, string name, Vector2 ground, float height, Type anchor, SnappingPieceAcceptor snapping,
        AudioClip click, Material material, Mesh back, Mesh? front)
    {
        // Depth decides what covers what: the prop's back lies at 0.5, critters at 0 and the front
        // rim at -2.5, nearest the viewer.
        var prop = ScenePart.Make(name, new Vector3(ground, 0.5f), back, material);
        prop.Transform.SetParent(root.Transform, true);
        prop.AddComponent<Layer>();
        var map = prop.AddComponent<SocketProximityMap>();
        snapping.ProximityMaps.Add(map);
        var seat = new SceneObject(name + "Seat");
        seat.Transform.SetParent(prop.Transform, false);
        seat.Transform.LocalPosition = new Vector3(0f, height, 0f);
        seat.AddComponent<Layer>();
        var socket = seat.AddComponent<Socket>();
        seat.AddComponent<SocketSnapper>().AnchorTypeName = anchor.FullName!;
        seat.AddComponent<SocketProximityPoint>();
        seat.AddComponent<DetachOnGrab>();
        var sound = seat.AddComponent<YardSocketSound>();
        sound.Clip = click;
        sound.Pitch = 0.9f;
        if (front != null)
        {
            // The front rim is drawn over whatever sits inside.
            var rim = ScenePart.Make(name + "Front", new Vector3(ground, -2.5f), front, material);
            // The rim hangs from the root and not from the prop, so code that moves the prop has
            // to move the rim too.
            rim.Transform.SetParent(root.Transform, true);
        }
        return socket;
    }

    static Mesh StumpMesh()
    {
        var b = new ShapeBuilder();
        float h = StumpHeight;
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.85f, 0.14f), 0.25f);
        Span<Vector2> trunk = stackalloc Vector2[] { new(-0.62f, 0f), new(0.62f, 0f), new(0.5f, h), new(-0.5f, h) };
        b.Polygon(trunk, new ShapeStyle(Palette.Bark, 0.07f, 0.25f));
        b.Ellipse(new Vector2(-0.6f, 0.05f), new Vector2(0.22f, 0.09f), new ShapeStyle(Palette.Bark, 0.05f, 0.2f));
        b.Ellipse(new Vector2(0.62f, 0.06f), new Vector2(0.2f, 0.08f), new ShapeStyle(Palette.Bark, 0.05f, 0.2f));
        // The cut face is centered on the trunk's top edge, and its 0.52 half width reaches just
        // past the trunk's 0.5 to cover the corners.
        b.Ellipse(new Vector2(0f, h), new Vector2(0.52f, 0.14f), new ShapeStyle(Palette.Peach, 0.06f, 0.1f, Palette.OutlineOf(Palette.Bark)));
        b.Arc(new Vector2(0f, h), 0.3f, 0.03f, 0f, 360f, Palette.Darker(Palette.Peach, 0.2f));
        b.Arc(new Vector2(0f, h), 0.15f, 0.03f, 0f, 360f, Palette.Darker(Palette.Peach, 0.2f));
        foreach (var x in new[] { -0.3f, 0.05f, 0.32f })
            b.RoundedRect(new Vector2(x, h * 0.45f), new Vector2(0.035f, h * 0.55f), 0.017f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.2f)));
        b.Ellipse(new Vector2(0.28f, h * 0.75f), new Vector2(0.12f, 0.07f), new ShapeStyle(Palette.Leaf, 0.03f, 0.2f));
        return b.ToMesh("Stump");
    }

    static Mesh NestBack()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.8f, 0.13f), 0.25f);
        b.Ellipse(new Vector2(0f, 0.32f), new Vector2(0.72f, 0.22f), new ShapeStyle(Palette.Darker(Palette.Bark, 0.25f), 0.05f, 0.1f));
        return b.ToMesh("NestBack");
    }

    static Mesh NestFront()
    {
        var b = new ShapeBuilder();
        var twig = new ShapeStyle(Palette.Bark, 0.05f, 0.25f);
        Span<Vector2> bowl = stackalloc Vector2[18];
        for (int i = 0; i < 18; i++)
        {
            // Runs from 180 to 360 degrees, the lower half of an ellipse from (-0.78, 0.3) to
            // (0.78, 0.3). Dividing by 17, one less than the point count, lands the last point on
            // the right end, and the closing edge makes the flat top.
            float a = MathF.PI + MathF.PI * i / 17f;
            bowl[i] = new Vector2(MathF.Cos(a) * 0.78f, 0.3f + MathF.Sin(a) * 0.3f);
        }
        b.Polygon(bowl, twig);
        for (int i = 0; i < 5; i++)
        {
            float x = -0.55f + 0.27f * i;
            b.RoundedRect(new Vector2(x, 0.2f + 0.03f * (i % 2)), new Vector2(0.34f, 0.05f), 0.025f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.2f)));
        }
        b.Ellipse(new Vector2(-0.55f, 0.3f), new Vector2(0.12f, 0.06f), new ShapeStyle(Palette.Lighter(Palette.Bark, 0.25f), 0.03f, 0.2f));
        b.Ellipse(new Vector2(0.6f, 0.28f), new Vector2(0.12f, 0.06f), new ShapeStyle(Palette.Lighter(Palette.Bark, 0.25f), 0.03f, 0.2f));
        return b.ToMesh("NestFront");
    }

    static Mesh BasketBack()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.8f, 0.13f), 0.25f);
        b.Ellipse(new Vector2(0f, 0.55f), new Vector2(0.66f, 0.12f), new ShapeStyle(Palette.Darker(Palette.Peach, 0.35f), 0.05f, 0.05f));
        // The handle is part of the back mesh so that it passes behind whatever sits in the
        // basket.
        b.Arc(new Vector2(0f, 0.55f), 0.6f, 0.07f, 15f, 165f, Palette.Darker(Palette.Bark, 0.05f));
        return b.ToMesh("BasketBack");
    }

    static Mesh BasketFront()
    {
        var b = new ShapeBuilder();
        Span<Vector2> side = stackalloc Vector2[] { new(-0.5f, 0f), new(0.5f, 0f), new(0.68f, 0.55f), new(-0.68f, 0.55f) };
        b.Polygon(side, new ShapeStyle(Palette.Peach, 0.06f, 0.25f, Palette.OutlineOf(Palette.Bark)));
        // The bands widen by 0.1 a step to follow the slanting sides: 1.05, 1.15 and 1.25 long,
        // where the basket is about 1.08, 1.18 and 1.29 wide.
        for (int i = 0; i < 3; i++)
            b.RoundedRect(new Vector2(0f, 0.12f + 0.16f * i), new Vector2(1.05f + 0.1f * i, 0.04f), 0.02f, ShapeStyle.Flat(Palette.Darker(Palette.Peach, 0.2f)));
        b.RoundedRect(new Vector2(0f, 0.56f), new Vector2(1.42f, 0.1f), 0.05f, new ShapeStyle(Palette.Darker(Palette.Peach, 0.1f), 0.04f, 0.2f, Palette.OutlineOf(Palette.Bark)));
        return b.ToMesh("BasketFront");
    }
}

/// <summary>The kind of a beetle.</summary>
public sealed class BeetleSKU : PieceSKU
{
}

/// <summary>The kind of a newt.</summary>
public sealed class NewtSKU : PieceSKU
{
}

/// <summary>The kind of a bird.</summary>
public sealed class BirdSKU : PieceSKU
{
}

/// <summary>The kind of a puff.</summary>
public sealed class PuffSKU : PieceSKU
{
}
