/*
 * Builds the yard's piece supplies, berry bush and berry press as object trees under a given root,
 * together with the meshes they show. Supplies, BerryBush and Press are separate entry points that
 * share the small helpers for recipes, SKU lists, sounds and sparkles. What ties them together is
 * the type string from SkuOf: inventory entries, spawner lists and recipes all name a kind by it.
 * The bush and the press are switched off while their components are added and wired, and switched
 * on as the last step.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Effects;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset;

/// <summary>
/// The yard's things to pick: the supplies they come from, a berry bush that regrows berries, leaves, acorns and
/// seeds (and a golden berry every fourth), and a berry press that turns berries into jam and acorns into cookies.
/// </summary>
public static class YardPieces
{
    /// <summary>
    /// Only x is fixed here; the bush and the press each read their height from
    /// PlaysetYard.GrassAt, so moving one along the yard keeps it on the grass.
    /// </summary>
    public const float BerryBushX = 25.3f;
    public const float PressX = 13.6f;
    /// <summary>
    /// Pieces are drawn about their middle, so this puts the foot at -0.25 and the top at 0.25.
    /// Changing it does not rescale the meshes below, whose coordinates are written out by hand.
    /// </summary>
    public const float PieceSize = 0.5f;

    /// <summary>Each kind, what it looks like and how many the yard holds.</summary>
    static readonly (string Name, Type Sku, int Supply, bool Edible)[] s_Kinds =
    {
        ("Berry", typeof(BerrySKU), 4, true),
        ("GoldenBerry", typeof(GoldenBerrySKU), 2, true),
        ("Leaf", typeof(LeafSKU), 3, true),
        ("Acorn", typeof(AcornSKU), 3, true),
        ("Seed", typeof(SeedSKU), 3, true),
        ("JamJar", typeof(JamJarSKU), 4, true),
        ("AcornCookie", typeof(AcornCookieSKU), 5, true),
        ("Sprout", typeof(SproutSKU), 2, true),
        ("Poop", typeof(PoopSKU), 1, false),
        ("WoodenBlock", typeof(WoodenBlockSKU), 4, false),
    };

    /// <summary>
    /// Joins the namespace-qualified type name, a comma and the assembly's simple name, for example
    /// "Dwellton.Content.Playset.BerrySKU, " and then the assembly. Renaming or moving an SKU class
    /// changes its string, so anything that stored the old text no longer matches.
    /// </summary>
    public static string SkuOf(Type sku) => sku.FullName + ", " + sku.Assembly.GetName().Name;

    /// <summary>The piece manager with one inventory entry and template per kind.</summary>
    public static void Supplies(SceneObject root, Camera camera, Material material)
    {
        var manager = new SceneObject("Pieces");
        manager.Transform.SetParent(root.Transform, false);
        manager.AddComponent<PieceManager>();
        var inventory = new SceneObject("Inventory");
        inventory.Transform.SetParent(manager.Transform, false);
        // Stays off until every entry has its supply, template and colours, so the inventory comes
        // up complete.
        inventory.SetActive(false);
        inventory.AddComponent<PieceInventory>();
        // The name is also the key into MeshOf and ColourOf. A new row needs a case in both, since
        // an unknown name raises no error and gets the wooden block mesh and the butter colour.
        foreach (var (name, sku, supply, edible) in s_Kinds)
        {
            var entryObj = new SceneObject($"{name}Supply");
            entryObj.Transform.SetParent(inventory.Transform, false);
            var entry = entryObj.AddComponent<PieceInventoryEntry>();
            entry.Supply = supply;
            var piece = PlaysetYard.PieceObject(entryObj, name, SkuOf(sku), MeshOf(name), material, camera, -PieceSize * 0.5f, PieceSize * 0.5f, 0.5f);
            piece.IsEdible = edible;
            // The colour pair is the kind's main colour and a lighter tint of it. Inedible kinds
            // keep whatever EdibleColors the piece starts with.
            if (edible) piece.EdibleColors = new[] { ColourOf(name), Palette.Lighter(ColourOf(name), 0.4f) };
        }
        inventory.SetActive(true);
    }

    /// <summary>The berry bush on the slope, with its regrowing socket on top.</summary>
    public static void BerryBush(SceneObject root, Material material, AudioClip pop)
    {
        float ground = PlaysetYard.GrassAt(BerryBushX);
        // The mesh stands on its own origin, so placing that origin at grass height puts the
        // bush's foot on the ground.
        var bush = ScenePart.Make("BerryBush", new Vector3(BerryBushX, ground, 1.5f), BerryBushMesh(), material);
        bush.Transform.SetParent(root.Transform, true);
        // Off until line-up of lists, socket and spawner is finished; the spawner is then first
        // active with its Spawner, Audio and Particles already set.
        bush.SetActive(false);
        bush.AddComponent<Layer>();

        var lists = bush.AddComponent<PieceSpawnerLists>();
        lists.Mode = PieceSpawnerLists.Modes.Cycle;
        lists.SpecialRarity = 3;
        // Both list spawners are components on the bush itself, so a lookup by type could not tell
        // them apart; the returned references decide which is regular and which is special.
        lists.RegularSpawner = ListSpawner(bush, "Regular", typeof(BerrySKU), typeof(LeafSKU), typeof(AcornSKU), typeof(SeedSKU));
        lists.SpecialSpawner = ListSpawner(bush, "Special", typeof(GoldenBerrySKU));

        var stem = new SceneObject("Stem");
        stem.Transform.SetParent(bush.Transform, false);
        // The stalk in the bush mesh ends at 1.38 + 0.16 / 2 = 1.46, so fruit set at 1.45 sits on
        // its tip. The -0.5 gives the fruit a smaller z than the bush, as the funnel has against
        // the press.
        stem.Transform.LocalPosition = new Vector3(0f, 1.45f, -0.5f);
        stem.AddComponent<Layer>();
        stem.AddComponent<Socket>();
        // The snapper is given the plain full type name, without the assembly part that SkuOf
        // adds. Naming the foot anchor makes pieces stand on the socket instead of being centred
        // on it.
        stem.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        stem.AddComponent<DetachOnPluck>().Distance = 0.25f;
        var grow = stem.AddComponent<SocketScaleSpring>();
        grow.Stiffness = 0.06f;
        grow.Damping = 0.18f;
        var spawner = stem.AddComponent<PieceSpawner>();
        spawner.SpawnDelay = 1.5f;
        // The spawner on the stem takes its pieces from the lists on the bush, so the lists must
        // be created before this point.
        spawner.Spawner = lists;
        spawner.AudioRolloffDistance = 6f;
        spawner.Audio = Sound(stem, "Pop", pop);
        spawner.Particles = Sparkles(stem);
        bush.AddComponent<PieceSpawnerDriver>();
        bush.SetActive(true);
    }

    /// <summary>The press: a springy funnel on a box; berries in, jam out.</summary>
    public static Socket Press(SceneObject root, Material material, AudioClip clunk, AudioClip ding)
    {
        // Both the box and the funnel are placed from this height, so they stay together whatever
        // the slope is at PressX.
        float ground = PlaysetYard.GrassAt(PressX);
        var press = ScenePart.Make("BerryPress", new Vector3(PressX, ground, 1.2f), PressMesh(), material);
        press.Transform.SetParent(root.Transform, true);
        // Also covers the funnel and the recipes, which become children of the press and so stay
        // inactive until it is switched on at the end.
        press.SetActive(false);
        press.AddComponent<Layer>();
        press.AddComponent<SocketProximityMap>();

        // The bowl reaches 0.35 below its origin, so its bottom lies at 1.25 - 0.35 = 0.9, exactly
        // the top of the press box. Change the box height and this offset together.
        var funnel = ScenePart.Make("Funnel", new Vector3(PressX, ground + 1.25f, 1.1f), FunnelMesh(), material);
        // The funnel was made at a world position, so it keeps that position when parented;
        // passing false would add the press's own position a second time.
        funnel.Transform.SetParent(press.Transform, true);
        funnel.AddComponent<Layer>();
        funnel.AddComponent<Moveable>();
        funnel.AddComponent<Socket>();
        funnel.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        funnel.AddComponent<SocketProximityPoint>();
        funnel.AddComponent<DetachOnPluck>().Distance = 0.25f;

        var map = new SceneObject("Recipes");
        map.Transform.SetParent(press.Transform, false);
        map.AddComponent<PieceSKUMap>();
        Recipe(map, typeof(BerrySKU), typeof(JamJarSKU));
        Recipe(map, typeof(AcornSKU), typeof(AcornCookieSKU));
        // No single output here: the recipe is marked as having several and given a list of three
        // treats instead.
        var treat = Recipe(map, typeof(GoldenBerrySKU), null);
        treat.HasMultipleOutput = true;
        treat.OutputList = SkuList(treat.SceneObject, "Treats", typeof(JamJarSKU), typeof(AcornCookieSKU), typeof(SproutSKU));

        press.AddComponent<SnappingForce>().ForceClamp = 0.5f;
        press.AddComponent<MapPieceSpawner>();
        var machine = press.AddComponent<MapPieceSpawnerDriver>();
        machine.Mass = 2f;
        machine.SpringStiffness = 0.12f;
        machine.SpringDamping = 0.12f;
        machine.Delay = 0.8f;
        machine.InputAudio = Sound(press, "Clunk", clunk);
        machine.OutputAudio = Sound(press, "Ding", ding);
        // The sparkles hang on the funnel, so they follow it, while both sounds hang on the press.
        machine.Particles = Sparkles(funnel);
        press.SetActive(true);
        // Cannot be null, as the socket was added above. It gives the caller the place where
        // pieces go in.
        return funnel.GetComponent<Socket>()!;
    }

    /// <summary>
    /// Adds one mapping as a child of the map. With a null output, OutputSKU is left untouched and
    /// the caller has to supply an output list on the returned mapping.
    /// </summary>
    static PieceSKUMapping Recipe(SceneObject map, Type input, Type? output)
    {
        var obj = new SceneObject($"{input.Name} recipe");
        obj.Transform.SetParent(map.Transform, false);
        var mapping = obj.AddComponent<PieceSKUMapping>();
        mapping.InputSKU = SkuOf(input);
        if (output != null) mapping.OutputSKU = SkuOf(output);
        return mapping;
    }

    /// <summary>
    /// Adds a new ListPieceSpawner to the parent on each call, with its SKU list on a child object
    /// of the given name.
    /// </summary>
    static ListPieceSpawner ListSpawner(SceneObject parent, string name, params Type[] skus)
    {
        var spawner = parent.AddComponent<ListPieceSpawner>();
        spawner.SKUList = SkuList(parent, name, skus);
        return spawner;
    }

    /// <summary>
    /// Builds a list as one child object per SKU, in the order given. A type passed twice gets two
    /// children, and no types at all gives a list without children.
    /// </summary>
    static PieceSKUList SkuList(SceneObject parent, string name, params Type[] skus)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        // The list component is added only after its items, and the object is switched on last, so
        // the list never becomes active half filled.
        obj.SetActive(false);
        foreach (var sku in skus)
        {
            var item = new SceneObject(sku.Name);
            item.Transform.SetParent(obj.Transform, false);
            item.AddComponent<SerializedPieceSKU>().SKU = SkuOf(sku);
        }
        var list = obj.AddComponent<PieceSKUList>();
        obj.SetActive(true);
        return list;
    }

    /// <summary>
    /// Returns the object that holds the source, not the source itself, because the Audio
    /// properties it is assigned to take an object. Only the clip is set here.
    /// </summary>
    static SceneObject Sound(SceneObject parent, string name, AudioClip clip)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<AudioSource>().Clip = clip;
        return obj;
    }

    /// <summary>A burst of golden sparkles, cloned for each play.</summary>
    static ParallaxParticles Sparkles(SceneObject parent)
    {
        var template = new SceneObject("Sparkles");
        // Active but silent (no play on awake, no steady rate): each play clones it, and clones keep its state.
        template.Transform.SetParent(parent.Transform, false);
        template.AddComponent<Layer>();
        var ps = template.AddComponent<ParticleSystem>();
        template.AddComponent<ParticleSystemRenderer>();
        var main = ps.Main;
        main.PlayOnAwake = false;
        main.Loop = false;
        main.Duration = 0.5f;
        // Particles may live up to 0.8 seconds, longer than the system's 0.5 second duration. All
        // are born at time zero, so the last ones fade out after the system's own cycle has ended.
        main.StartLifetime = new MinMaxCurve(0.45f, 0.8f);
        main.StartSpeed = new MinMaxCurve(1.2f, 2.4f);
        main.StartSize = new MinMaxCurve(0.2f, 0.34f);
        main.StartColor = new MinMaxGradient(Palette.Butter, Palette.Cream);
        main.GravityModifier = 0.35f;
        // With the steady rate at zero, the single burst of 20 is the only thing that emits.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 20));
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.25f;
        ps.SizeOverLifetime.Enabled = true;
        // The curve falls in a straight line from 1 to 0, so a sparkle is half its starting size
        // midway through its life.
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        // The effect component goes on the parent and points at the template's system, so callers
        // keep a reference that is separate from the template object.
        var effect = parent.AddComponent<ParallaxParticles>();
        effect.ParticleSystem = ps;
        return effect;
    }

    /// <summary>
    /// The jam jar shares the berry's colour and the cookie the acorn's, as their meshes do.
    /// Supplies asks only for edible kinds, so the block never reaches the default.
    /// </summary>
    static Color ColourOf(string name) => name switch
    {
        "Berry" => Palette.Berry,
        "GoldenBerry" => Palette.Sun,
        "Leaf" => Palette.Leaf,
        "Acorn" => Palette.Tangerine,
        "Seed" => Palette.Peach,
        "JamJar" => Palette.Berry,
        "AcornCookie" => Palette.Tangerine,
        "Sprout" => Palette.Mint,
        "Poop" => Palette.Bark,
        _ => Palette.Butter,
    };

    // ---- art: each piece about its middle, half a unit across, its foot at the bottom ----

    static Mesh MeshOf(string name) => name switch
    {
        "Berry" => BerryMesh(Palette.Berry, "Berry"),
        "GoldenBerry" => BerryMesh(Palette.Sun, "GoldenBerry", sparkle: true),
        "Leaf" => LeafMesh(),
        "Acorn" => AcornMesh(),
        "Seed" => SeedMesh(),
        "JamJar" => JamMesh(),
        "AcornCookie" => CookieMesh(),
        "Sprout" => SproutMesh(),
        "Poop" => PoopMesh(),
        _ => WoodenBlockMesh(),
    };

    /// <summary>
    /// Serves both berries, which differ in colour, mesh name and glow. The glow is added first so
    /// that it lies behind the fruit, and its 0.45 reach extends well past the 0.22 body.
    /// </summary>
    static Mesh BerryMesh(Color colour, string name, bool sparkle = false)
    {
        var b = new ShapeBuilder();
        if (sparkle) b.Glow(Vector2.Zero, new Vector2(0.45f), Palette.Cream, 0.5f);
        b.Circle(new Vector2(0f, -0.02f), 0.22f, new ShapeStyle(colour, 0.04f, 0.25f));
        b.Ellipse(new Vector2(-0.07f, 0.06f), new Vector2(0.06f, 0.04f), ShapeStyle.Flat(Color.White.WithAlpha(0.8f)));
        b.Ellipse(new Vector2(0.07f, 0.22f), new Vector2(0.09f, 0.04f), new ShapeStyle(Palette.Leaf, 0.02f, 0.2f));
        return b.ToMesh(name);
    }

    /// <summary>
    /// The outline runs counter-clockwise from the bottom tip, as do the pot and the funnel bowl;
    /// keep that order when adding points. The tips at -0.25 and 0.25 fill the piece height
    /// exactly.
    /// </summary>
    static Mesh LeafMesh()
    {
        var b = new ShapeBuilder();
        Span<Vector2> leaf = stackalloc Vector2[] { new(0f, -0.25f), new(0.2f, -0.05f), new(0.16f, 0.14f), new(0f, 0.25f), new(-0.16f, 0.14f), new(-0.2f, -0.05f) };
        b.Polygon(leaf, new ShapeStyle(Palette.Leaf, 0.04f, 0.25f));
        b.RoundedRect(new Vector2(0f, 0f), new Vector2(0.025f, 0.4f), 0.012f, ShapeStyle.Flat(Palette.Lighter(Palette.Leaf, 0.4f)));
        return b.ToMesh("Leaf");
    }

    /// <summary>
    /// Ellipses take half-axes, so the nut's foot is at -0.05 - 0.2 = -0.25. The cap comes after
    /// the nut to cover its top.
    /// </summary>
    static Mesh AcornMesh()
    {
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, -0.05f), new Vector2(0.17f, 0.2f), new ShapeStyle(Palette.Tangerine, 0.04f, 0.25f));
        b.Ellipse(new Vector2(0f, 0.12f), new Vector2(0.21f, 0.1f), new ShapeStyle(Palette.Bark, 0.04f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.22f), new Vector2(0.04f, 0.07f), 0.02f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.2f)));
        return b.ToMesh("Acorn");
    }

    /// <summary>
    /// The narrow highlight is shifted left of the middle, like the shine on the berry, so the
    /// pieces look lit from the same side.
    /// </summary>
    static Mesh SeedMesh()
    {
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, -0.05f), new Vector2(0.13f, 0.19f), new ShapeStyle(Palette.Peach, 0.04f, 0.25f));
        b.Ellipse(new Vector2(-0.04f, 0f), new Vector2(0.03f, 0.08f), ShapeStyle.Flat(Palette.Lighter(Palette.Peach, 0.5f)));
        return b.ToMesh("Seed");
    }

    /// <summary>
    /// Rounded rectangles take a centre and a full size: the jar runs from -0.24 to 0.16 and the
    /// lid from 0.15 to 0.25, overlapping slightly so no gap shows. The label comes last, on top of
    /// the jam.
    /// </summary>
    static Mesh JamMesh()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, -0.04f), new Vector2(0.38f, 0.4f), 0.08f, new ShapeStyle(Palette.Lighter(Palette.Cream, 0.2f).WithAlpha(0.95f), 0.04f, 0.1f, Palette.OutlineOf(Palette.Lilac)));
        b.RoundedRect(new Vector2(0f, -0.07f), new Vector2(0.3f, 0.3f), 0.06f, new ShapeStyle(Palette.Berry, 0.02f, 0.3f));
        b.RoundedRect(new Vector2(0f, 0.2f), new Vector2(0.42f, 0.1f), 0.04f, new ShapeStyle(Palette.Coral, 0.03f, 0.2f));
        b.RoundedRect(new Vector2(0f, -0.06f), new Vector2(0.22f, 0.1f), 0.03f, ShapeStyle.Flat(Palette.Cream));
        return b.ToMesh("JamJar");
    }

    static Mesh CookieMesh()
    {
        var b = new ShapeBuilder();
        b.Circle(Vector2.Zero, 0.23f, new ShapeStyle(Palette.Tangerine, 0.04f, 0.25f));
        // Every chip stays inside the 0.23 disc: the farthest centre is about 0.13 out, and its
        // 0.035 radius brings it to about 0.16.
        foreach (var chip in new[] { new Vector2(-0.08f, 0.06f), new Vector2(0.09f, 0.09f), new Vector2(0.03f, -0.1f), new Vector2(-0.1f, -0.08f) })
            b.Circle(chip, 0.035f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.3f)));
        return b.ToMesh("AcornCookie");
    }

    /// <summary>
    /// The stalk spans -0.05 to 0.17, starting right at the pot's rim. The two leaves sit at
    /// slightly different heights to avoid a stiff, mirrored look.
    /// </summary>
    static Mesh SproutMesh()
    {
        var b = new ShapeBuilder();
        Span<Vector2> pot = stackalloc Vector2[] { new(-0.14f, -0.25f), new(0.14f, -0.25f), new(0.18f, -0.05f), new(-0.18f, -0.05f) };
        b.Polygon(pot, new ShapeStyle(Palette.Coral, 0.03f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.06f), new Vector2(0.04f, 0.22f), 0.02f, ShapeStyle.Flat(Palette.Leaf));
        b.Ellipse(new Vector2(-0.09f, 0.17f), new Vector2(0.09f, 0.05f), new ShapeStyle(Palette.Mint, 0.02f, 0.2f, Palette.OutlineOf(Palette.Leaf)));
        b.Ellipse(new Vector2(0.09f, 0.2f), new Vector2(0.09f, 0.05f), new ShapeStyle(Palette.Mint, 0.02f, 0.2f, Palette.OutlineOf(Palette.Leaf)));
        return b.ToMesh("Sprout");
    }

    /// <summary>A friendly brown swirl with a smile.</summary>
    static Mesh PoopMesh()
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(Palette.Bark, 0.04f, 0.25f);
        b.Ellipse(new Vector2(0f, -0.15f), new Vector2(0.24f, 0.1f), style);
        b.Ellipse(new Vector2(0f, -0.03f), new Vector2(0.18f, 0.08f), style);
        b.Ellipse(new Vector2(0f, 0.08f), new Vector2(0.12f, 0.07f), style);
        b.Circle(new Vector2(0.02f, 0.17f), 0.05f, style);
        b.Circle(new Vector2(-0.06f, -0.12f), 0.025f, ShapeStyle.Flat(Palette.Ink));
        b.Circle(new Vector2(0.06f, -0.12f), 0.025f, ShapeStyle.Flat(Palette.Ink));
        // The sweep from 200 to 340 degrees covers the lower part of the circle, which makes the
        // mouth curve upward at its ends.
        b.Arc(new Vector2(0f, -0.16f), 0.05f, 0.02f, 200f, 340f, Palette.Ink);
        return b.ToMesh("Poop");
    }

    /// <summary>
    /// Also the mesh for any name MeshOf does not know. The block is 0.46 wide, so it reaches 0.23
    /// from the middle.
    /// </summary>
    static Mesh WoodenBlockMesh()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(Vector2.Zero, new Vector2(0.46f, 0.46f), 0.07f, new ShapeStyle(Palette.Bark, 0.04f, 0.25f));
        b.RoundedRect(Vector2.Zero, new Vector2(0.28f, 0.28f), 0.05f, ShapeStyle.Flat(Palette.Lighter(Palette.Bark, 0.4f)));
        return b.ToMesh("WoodenBlock");
    }

    /// <summary>A round bush standing on its origin, its top flat where the fruit grows.</summary>
    static Mesh BerryBushMesh()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.04f), new Vector2(0.95f, 0.18f), 0.25f);
        // The two upper puffs rise to 1.48 on either side while the middle one stops at 1.4,
        // leaving a shallow dip for the stalk and the fruit.
        ReadOnlySpan<(Vector2, float)> puffs = [(new(-0.45f, 0.45f), 0.45f), (new(0.45f, 0.45f), 0.45f), (new(0f, 0.8f), 0.6f), (new(-0.3f, 1.1f), 0.38f), (new(0.3f, 1.1f), 0.38f)];
        b.Blob(puffs, new ShapeStyle(Palette.Leaf, 0.07f, 0.22f));
        foreach (var berry in new[] { new Vector2(-0.45f, 0.5f), new Vector2(0.35f, 0.75f), new Vector2(-0.1f, 1.0f), new Vector2(0.55f, 0.35f) })
            b.Circle(berry, 0.08f, new ShapeStyle(Palette.Berry, 0.02f, 0.3f));
        b.RoundedRect(new Vector2(0f, 1.38f), new Vector2(0.05f, 0.16f), 0.025f, ShapeStyle.Flat(Palette.Darker(Palette.Leaf, 0.25f)));
        return b.ToMesh("BerryBush");
    }

    /// <summary>A wooden press box standing on its origin.</summary>
    static Mesh PressMesh()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.04f), new Vector2(0.8f, 0.16f), 0.25f);
        // Centred at half its height, so the box runs from 0 to 0.9; the funnel's offset in Press
        // relies on that top edge.
        b.RoundedRect(new Vector2(0f, 0.45f), new Vector2(1.2f, 0.9f), 0.14f, new ShapeStyle(Palette.Bark, 0.07f, 0.25f));
        b.RoundedRect(new Vector2(0f, 0.45f), new Vector2(0.8f, 0.5f), 0.1f, ShapeStyle.Flat(Palette.Lighter(Palette.Bark, 0.35f)));
        b.Circle(new Vector2(0f, 0.45f), 0.14f, new ShapeStyle(Palette.Berry, 0.03f, 0.25f));
        b.RoundedRect(new Vector2(0.75f, 0.6f), new Vector2(0.25f, 0.08f), 0.04f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.2f)));
        b.Circle(new Vector2(0.9f, 0.6f), 0.08f, new ShapeStyle(Palette.Coral, 0.02f, 0.25f));
        return b.ToMesh("BerryPress");
    }

    /// <summary>The funnel about its socket point: a bowl that things sit in.</summary>
    static Mesh FunnelMesh()
    {
        var b = new ShapeBuilder();
        // The rim lies 0.05 above the origin, where the socket is, so a piece's foot sinks just
        // below the edge. The ellipse that follows has the same half-width of 0.5 and closes the
        // opening.
        Span<Vector2> bowl = stackalloc Vector2[] { new(-0.15f, -0.35f), new(0.15f, -0.35f), new(0.5f, 0.05f), new(-0.5f, 0.05f) };
        b.Polygon(bowl, new ShapeStyle(Palette.Teal, 0.05f, 0.25f));
        b.Ellipse(new Vector2(0f, 0.05f), new Vector2(0.5f, 0.07f), new ShapeStyle(Palette.Darker(Palette.Teal, 0.3f), 0.04f, 0f));
        return b.ToMesh("Funnel");
    }
}

/// <summary>
/// The SKU classes carry no members: the type itself is the identity, and SkuOf turns it into the
/// string that supplies, lists and recipes compare.
/// </summary>
public sealed class BerrySKU : PieceSKU { }

/// <summary>
/// Grows from the bush's special list, and the press turns it into one of the listed treats.
/// </summary>
public sealed class GoldenBerrySKU : PieceSKU { }

public sealed class LeafSKU : PieceSKU { }

public sealed class AcornSKU : PieceSKU { }

public sealed class SeedSKU : PieceSKU { }

/// <summary>
/// Comes out of the press for a berry and is also among the golden berry's treats.
/// </summary>
public sealed class JamJarSKU : PieceSKU { }

public sealed class AcornCookieSKU : PieceSKU { }

/// <summary>
/// Among the press recipes, only the golden berry's list contains it.
/// </summary>
public sealed class SproutSKU : PieceSKU { }

/// <summary>A friendly brown swirl left behind by a creature.</summary>
public sealed class PoopSKU : PieceSKU { }
