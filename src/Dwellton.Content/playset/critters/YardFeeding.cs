/*
 * Wires up eating and what follows it, once the yard's pieces and critters exist under the root.
 * Add puts the shared maps and eat observers on the root, marks the pieces as things to look at,
 * and makes a hidden-until-ready mouthful object whose acceptor takes food to the mouths in the
 * EaterMap. Splats then builds the drop pool for meals, and Pooping builds the piece map, the list
 * of poopers and the driver. The existing falling socket and its driver are reused, so food and
 * poops drop by the same means as other pieces.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Sound;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Eating;
using PlaysetColorer = WendlePlayset.Effects.Color.MaterialColorer;
using WendlePlayset.Effects.Rain;
using WendlePlayset.Flooring;
using WendlePlayset.Looking;
using WendlePlayset.Pieces;
using WendlePlayset.Pooping;
using WendlePlayset.Sockets;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset.Critters;

/// <summary>
/// What the yard needs for its critters to notice, eat and poop: maps of held things and open mouths, the mouth
/// acceptor asked first, a splash of drops for every meal, and a clover patch on the lawn where a critter fed a
/// seed drops a sprout (and after three other meals, a little swirl).
/// </summary>
public static class YardFeeding
{
    /// <summary>
    /// The clover mesh reaches 1.7 to each side, so the patch spans about -2.9 to 0.5 and holds
    /// both the seed at -2.6 and the beetle at -1.55.
    /// </summary>
    public const float PatchX = -1.2f;
    public const float SeedX = -2.6f;
    /// <summary>
    /// Decides whether mouths get a dropped piece before the other acceptors do, so compare it with
    /// their priorities before changing it.
    /// </summary>
    public const int AcceptorPriority = 20;

    public static void Add(SceneObject root, Material material, Socket lawn)
    {
        root.AddComponent<LookTargetMap>();
        var mouths = root.AddComponent<EaterMap>();
        root.AddComponent<SplattingEatObserver>();
        root.AddComponent<PoopingEatObserver>();

        // Everything that can be picked up is worth a look; food is eaten where its middle is.
        foreach (var piece in root.GetComponentsInChildren<Piece>(includeInactive: true))
        {
            // A piece that already has a look target keeps it, so none gets a second one.
            if (piece.GetComponent<GrabbedLookTarget>() != null) continue;
            var target = piece.SceneObject.AddComponent<GrabbedLookTarget>();
            target.Grabbable = piece.GetComponent<Grabbable>();
        }

        // The acceptor, this socket and the DroppedPieceDriver used further down are all expected
        // on one object; if the acceptor is missing, this line throws.
        var falling = root.GetComponentInChildren<DroppedPieceAcceptor>(includeInactive: true)!.GetComponent<Socket>();
        var mouthful = new SceneObject("Mouthful");
        mouthful.Transform.SetParent(root.Transform, false);
        mouthful.AddComponent<Layer>();
        mouthful.AddComponent<Socket>();
        var eaten = mouthful.AddComponent<EdiblePieceSocket>();
        eaten.DetachedPieceSocket = falling;
        // The object is switched off while the acceptor is added and filled in, so that it wakes
        // with its priority, limits, socket and map already set.
        mouthful.SetActive(false);
        var acceptor = mouthful.AddComponent<EdiblePieceAcceptor>();
        acceptor.AcceptorPriority = AcceptorPriority;
        acceptor.DistanceLimit = 0.75f;
        acceptor.SpeedLimit = 0.5f;
        acceptor.EdiblePieceSocket = eaten;
        acceptor.EaterMap = mouths;
        mouthful.SetActive(true);

        // A seed lies on the clover, for the beetle.
        var snack = new SceneObject("SeedOnTheClover");
        snack.Transform.SetParent(root.Transform, false);
        var seed = snack.AddComponent<SupplyPlacement>();
        seed.Sku = YardPieces.SkuOf(typeof(SeedSKU));
        seed.Socket = lawn;
        // Half a piece above the grass line, so the seed's lower edge rests on the lawn.
        seed.Position = new Vector2(SeedX, PlaysetYard.GrassHeight + YardPieces.PieceSize * 0.5f);

        Splats(root, material);
        Pooping(root, material, lawn, falling!.GetComponent<DroppedPieceDriver>()!);
    }

    static void Splats(SceneObject root, Material material)
    {
        var obj = new SceneObject("FoodSplats");
        obj.Transform.SetParent(root.Transform, false);
        var driver = obj.AddComponent<FoodSplatDriver>();
        driver.Density = 7;
        driver.Directionality = 0.04f;
        driver.Impact = 0.06f;
        driver.ImpactDeviation = 0.4f;
        driver.AngleDeviation = 0.35f;
        driver.GravityStrength = 0.0025f;
        driver.Hold = 30;
        driver.Decay = 0.1f;
        var poolObj = new SceneObject("Drops");
        poolObj.Transform.SetParent(obj.Transform, false);
        // The template drop lives in here too, so it is not seen either.
        poolObj.SetActive(false); // drops in the pool are out of sight
        var pool = poolObj.AddComponent<RaindropPool>();
        pool.Maximum = 60;
        var template = new SceneObject("Drop");
        template.Transform.SetParent(poolObj.Transform, false);
        template.AddComponent<Moveable>();
        template.AddComponent<Stretchable>().UnstretchedSize = 0.2f;
        var wobble = template.AddComponent<StretchSpring>();
        wobble.Stiffness = 0.2f;
        wobble.Damping = 0.15f;
        wobble.StretchLimit = 0.5f;
        // The mesh sits on a child so that the drop can scale the shape through ScaleTransform
        // without scaling the object that carries the movement.
        var shape = ScenePart.MakeChild(template, "Shape", Vector3.Zero, DropMesh(), material);
        var colorer = template.AddComponent<PlaysetColorer>();
        // The colorer is on the parent but the renderer is on the shape, so it has to be pointed
        // there.
        colorer.Renderer = shape.GetComponent<MeshRenderer>();
        colorer.PropertyName = Material.ColorProperty;
        var drop = template.AddComponent<Raindrop>();
        drop.ScaleTransform = shape.Transform;
        drop.SizeDeviation = 0.5f;
        drop.StretchVelocity = 0.03f;
        driver.Pool = pool;
    }

    static void Pooping(SceneObject root, Material material, Socket lawn, DroppedPieceDriver falling)
    {
        // Depth 6 puts the clover well behind the critters at 0 and the props at 0.5.
        var patch = ScenePart.Make("CloverPatch", new Vector3(PatchX, PlaysetYard.GrassHeight, 6f), CloverMesh(), material);
        patch.Transform.SetParent(root.Transform, true);
        var obj = new SceneObject("Pooping");
        obj.Transform.SetParent(root.Transform, false);
        var spawner = obj.AddComponent<MapPieceSpawner>();
        var mapObj = new SceneObject("WhatComesOut");
        mapObj.Transform.SetParent(obj.Transform, false);
        var map = mapObj.AddComponent<PieceSKUMap>();
        var seed = new SceneObject("SeedToSprout");
        seed.Transform.SetParent(mapObj.Transform, false);
        // One child per rule: a seed eaten comes out as a sprout. Another pairing would be another
        // child with its own mapping under the same map.
        var mapping = seed.AddComponent<PieceSKUMapping>();
        mapping.InputSKU = YardPieces.SkuOf(typeof(SeedSKU));
        mapping.OutputSKU = YardPieces.SkuOf(typeof(SproutSKU));
        spawner.Map = map;

        var poopers = new SceneObject("Poopers");
        poopers.Transform.SetParent(obj.Transform, false);
        // Built from YardCritters.All, so a critter added there becomes a pooper without a change
        // here.
        foreach (var critter in YardCritters.All)
        {
            var sku = new SceneObject(critter.Name);
            sku.Transform.SetParent(poopers.Transform, false);
            sku.AddComponent<SerializedPieceSKU>().SKU = critter.Sku;
        }
        // Added after the loop, so the entries are already there when the list wakes.
        var list = poopers.AddComponent<PieceSKUList>();

        var plop = new SceneObject("Plop");
        plop.Transform.SetParent(obj.Transform, false);
        var source = plop.AddComponent<AudioSource>();
        source.Clip = Plop();
        source.Volume = 0.7f;

        var driver = obj.AddComponent<PoopDriver>();
        driver.Audio = plop;
        driver.Socket = lawn;
        // Poops fall and land like anything dropped.
        driver.Dropper = falling.Dropper;
        driver.Floorer = falling.Floorer;
        driver.PoopingPieceList = list;
        driver.PoopSKU = YardPieces.SkuOf(typeof(PoopSKU));
        driver.Rarity = 3;
        driver.Delay = 1.1f;
        driver.Force = 0.07f;
        driver.MinAngle = 25f;
        driver.MaxAngle = 60f;
    }

    /// <summary>A soft plop: a low wobbly bloop over a pat of noise.</summary>
    static AudioClip Plop()
    {
        var d = Synth.Buffer(0.3f);
        // Both layers start at zero and the longer lasts 0.22 of the buffer's 0.3, so a longer
        // glide would need a longer buffer.
        Synth.Glide(d, 0f, 0.22f, 330f, 120f, 0.35f, 12f);
        Synth.Noise(d, 0f, 0.06f, 0.12f, 0.85f, 5, 30f);
        return Synth.Clip("Plop", d);
    }

    static Mesh DropMesh()
    {
        var b = new ShapeBuilder();
        // Plain white, so that the colorer's tint shows as the food's own color. The small
        // circle's middle is about 0.11 from the center, inside the large one's 0.13, so the two
        // join into one uneven blob.
        b.Circle(Vector2.Zero, 0.13f, ShapeStyle.Flat(Color.White));
        b.Circle(new Vector2(0.05f, -0.1f), 0.06f, ShapeStyle.Flat(Color.White));
        return b.ToMesh("SplatDrop");
    }

    /// <summary>A patch of clover and tiny pink flowers on the lawn, lying on the grass line at its origin.</summary>
    static Mesh CloverMesh()
    {
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, -0.15f), new Vector2(1.7f, 0.32f), new ShapeStyle(Palette.Lighter(Palette.Grass, 0.18f), 0.04f, 0.2f));
        var leaf = new ShapeStyle(Palette.Darker(Palette.Leaf, 0.05f), 0.02f, 0.25f);
        for (int i = 0; i < 9; i++)
        {
            float x = -1.4f + 0.35f * i;
            // The sine scatters the clumps between about -0.27 and -0.09 without random numbers,
            // so the patch looks the same each time.
            float y = -0.18f + 0.09f * MathF.Sin(i * 2.3f);
            for (int k = 0; k < 3; k++)
            {
                // Three leaves at 90, 210 and 330 degrees. At 0.06 from the middle their centers
                // are about 0.104 apart, just under two radii of 0.055, so they touch.
                float a = MathF.PI / 2f + k * MathF.Tau / 3f;
                b.Circle(new Vector2(x, y) + 0.06f * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0.055f, leaf);
            }
            // Clumps 1, 4 and 7 of the nine get a flower, up and to the right of their leaves.
            if (i % 3 == 1) b.Circle(new Vector2(x + 0.14f, y + 0.06f), 0.05f, ShapeStyle.Flat(Palette.Blush));
        }
        return b.ToMesh("CloverPatch");
    }
}
