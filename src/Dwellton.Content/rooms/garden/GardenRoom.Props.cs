/*
 * Builds what surrounds the plant: the seed kinds and the fruit they yield, the packets to drag
 * onto the pot, the sun, the hose, the soil and two friends. Each builder creates objects through
 * w and connects their components, and the interactive ones get a state graph that runs them from
 * then on. Kinds has to run before Packets, because the packet labels read the configs it stores
 * on the manager, and Sun needs a finished Plant. Packets, drops and splashes are inactive
 * templates, held by the manager, the hose and the drop in turn.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Characters;
using Dwellton.Content.Graphs;
using Dwellton.Content.Strings;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Puppet;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>Seed kinds and packets, the sun and its beams, the hose and its water, the soil and the friends.</summary>
public static partial class GardenRoom
{
    /// <summary>
    /// Fills the manager's PlantConfigs and SeedPlantCombos. The configs keep the order of
    /// SeedKinds, so the same index means the same seed in both.
    /// </summary>
    static void Kinds(Built w, PlantManager manager)
    {
        var kindsObj = w.Empty(manager.SceneObject, "SeedKinds", Vector3.Zero);
        var kinds = new PlantConfig[SeedKinds.Length];
        for (int k = 0; k < SeedKinds.Length; k++)
        {
            // The object's name is more than a label for debugging: PacketTemplate builds each
            // packet's text key from it.
            var obj = w.Empty(kindsObj, SeedKinds[k].Name, Vector3.Zero);
            var seed = w.Empty(obj, "Seed", Vector3.Zero).AddComponent<MeshAnimationSource>();
            seed.Animation = w.Ctx.Get<MeshAnimation>(SeedAnimationPath(k));
            var packet = w.Empty(obj, "Packet", Vector3.Zero).AddComponent<MeshAnimationSource>();
            packet.Animation = w.Ctx.Get<MeshAnimation>(PacketAnimationPath(k));
            kinds[k] = obj.AddComponent<PlantConfig>();
            kinds[k].Configure(seed, packet);
        }
        var fruitObj = w.Empty(manager.SceneObject, "FruitKinds", Vector3.Zero);
        // Keyed by the names in FruitKinds. The fruit named by each seed kind, and Rainbow, must
        // be in that list, or the lookups below throw.
        var fruit = new Dictionary<string, PlantFruitConfig>();
        foreach (var name in FruitKinds)
        {
            var config = w.Empty(fruitObj, name, Vector3.Zero).AddComponent<PlantFruitConfig>();
            config.MeshAnimation = w.Ctx.Get<MeshAnimation>(FruitAnimationPath(name));
            var food = w.Empty(config.SceneObject, "Food", Vector3.Zero).AddComponent<Dwellton.Puppet.Food.FoodColor>();
            food.EdibleKeyName = SubclassAttribute.GetSerializedName(typeof(Dwellton.Puppet.Food.NormalEdible));
            food.EdibleColors = FruitColours(name);
            config.Food = food;
            fruit[name] = config;
        }

        // One seed gives its own fruit; any two different seeds give the rainbow berry; anything else, a surprise.
        var combos = new List<FruitSeedPlantCombo>();
        // One recipe for each kind, pairing it with the fruit that SeedKinds names for it.
        for (int k = 0; k < SeedKinds.Length; k++)
            combos.Add(new FruitSeedPlantCombo { RequiredSeeds = new[] { kinds[k] }, PlantFruit = new[] { fruit[SeedKinds[k].Fruit] } });
        // Starting b at a + 1 lists each pair once and never pairs a seed with itself. Four kinds,
        // for example, would give 3 + 2 + 1 = 6 recipes.
        for (int a = 0; a < kinds.Length; a++)
            for (int b = a + 1; b < kinds.Length; b++)
                combos.Add(new FruitSeedPlantCombo { RequiredSeeds = new[] { kinds[a], kinds[b] }, PlantFruit = new[] { fruit["Rainbow"] } });
        // Requires no seeds at all, so it names no particular mix, and it is added after the
        // specific recipes. Its choices are the seeds' own fruits, and a fruit shared by two kinds
        // would be listed twice.
        combos.Add(new FruitSeedPlantCombo { RequiredSeeds = Array.Empty<PlantConfig>(), PlantFruit = SeedKinds.Select(s => fruit[s.Fruit]).ToArray() });
        manager.PlantConfigs = kinds;
        manager.SeedPlantCombos = combos.ToArray();
    }

    /// <summary>The colours a bitten fruit's crumbs fly in.</summary>
    static Color[] FruitColours(string fruit)
    {
        // The colour is found by the fruit's position in FruitKinds, so both lists must keep the
        // same order. Rainbow needs an entry too, although its colour is not used here, because
        // the lookup comes before the test.
        var main = s_FruitColors[Array.IndexOf(FruitKinds, fruit)];
        return fruit == "Rainbow"
            ? new[] { Palette.Berry, Palette.Tangerine, Palette.Butter, Palette.Mint, Palette.Lilac }
            : new[] { main, Palette.Lighter(main, 0.4f), Palette.Cream };
    }

    /// <summary>
    /// Gives the manager one spawn layer for each entry of PacketPlaces, and then the packet
    /// template.
    /// </summary>
    static void Packets(Built w, PlantManager manager, PlantPot pot)
    {
        var spawns = new Layer[PacketPlaces.Length];
        for (int i = 0; i < spawns.Length; i++)
            spawns[i] = w.Empty(manager.SceneObject, "PacketPlace" + i, PacketPlaces[i] + new Vector3(0f, 0f, 3.2f)).AddComponent<Layer>();
        manager.SpawnPositions = spawns;
        // The layer hangs under the manager and not under the packet, so a seed moved into it
        // outlives the packet, which is destroyed soon after planting.
        var seedLayer = w.Empty(manager.SceneObject, "SeedLayer", PotAt + new Vector3(0f, 0f, 9.4f)).AddComponent<Layer>();
        manager.Prefab_SeedPacket = PacketTemplate(w, manager, pot, seedLayer);
    }

    /// <summary>
    /// Builds a packet and its machine. An offered packet can be picked up and dragged; a release
    /// over or towards the pot plants its seed, and another release puts it back. Used packets fly
    /// up and unused ones sink away, and both are then destroyed.
    /// </summary>
    static SceneObject PacketTemplate(Built w, PlantManager manager, PlantPot pot, Layer seedLayer)
    {
        var obj = w.Empty(manager.SceneObject, "PacketTemplate", Vector3.Zero);
        obj.SetActive(false);
        var packet = obj.AddComponent<PlantSeedPacket>();
        packet.PlantPot = pot;
        obj.AddComponent<PacketBench>();
        packet.Layer_PlantSeed = seedLayer;
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        mover.Acceleration = 200f;
        mover.Damper = 16f;
        var bounds = obj.AddComponent<MoverBounds>();
        bounds.BoundDirection = MoverBoundsDirection.Left;
        bounds.Horizon = 0.7f;
        packet.MoverBounds = bounds;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        // A trigger on a kinematic body: it reports overlap with the pot without pushing anything
        // aside.
        var trigger = obj.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(0.8f, 1.0f);
        obj.AddComponent<TriggerController>();
        obj.AddComponent<ColliderMovementDisplacementCollider>();
        w.Touchable(obj, Vector2.Zero, new Vector2(0.5f, 0.62f), priority: 15);

        // The spring turns this child, which holds the art and the seed's exit, while the collider
        // and touch area on the packet itself stay upright.
        var tilt = w.Empty(obj, "Tilt", Vector3.Zero);
        var rotator = tilt.AddComponent<RotatorSpring>();
        rotator.Acceleration = 1.2f;
        rotator.Damper = 9f;
        rotator.AtRotation_Distance = 4f;
        rotator.AtRotation_Speed = 1.5f;
        packet.Rotator = rotator;
        // Art and label start out as seed kind 0. The packet keeps the animation source and the
        // label gets the full list of kinds below, so a copy can show another kind.
        var art = w.Animated(tilt, "Art", Vector3.Zero, w.Ctx.Get<MeshAnimation>(PacketAnimationPath(0)));
        packet.MeshAnimationSource = art.SceneObject.GetComponent<MeshAnimationSource>();
        var name = RoomSigns.Text(art.SceneObject, "Label", new Vector3(GardenArt.PacketLabelAt, -0.05f), 0.22f, 0.8f, Palette.Ink, RoomStrings.Garden, "Seed." + SeedKinds[0].Name);
        var label = art.SceneObject.AddComponent<SeedPacketLabel>();
        label.Packet = packet;
        label.Text = name;
        // Two arrays in the same order: the configs, and a text key for each made of "Seed." and
        // its object's name. PlantConfigs must be filled by now.
        label.SetKinds(manager.PlantConfigs.ToArray<Component?>(), manager.PlantConfigs.Select(k => "Seed." + k.SceneObject.Name).ToArray());
        var pop = art.SceneObject.AddComponent<BounceScale>();
        pop.Configure(Vector3.One, false, 1f);
        packet.SeedExitPosition = w.Empty(tilt, "SeedExit", new Vector3(0f, 0.6f, 0f)).Transform;
        Seed(w, obj, pop);

        var rustle = w.Sound(obj, "RustleSound", GardenSounds.Rustle, 0.6f);
        var arc = w.Sound(obj, "ArcSound", GardenSounds.SeedArc, 0.5f);
        var graph = StateGraph.Create("PacketMachine", obj.Transform);
        var offered = graph.State("Offered");
        var dragging = graph.State("Dragging");
        var planting = graph.State("Planting");
        var flying = graph.State("FlyingOff");
        var leaving = graph.State("Leaving");
        // Offered is entered again after a drop, so a returned packet also bounces and goes
        // through the bench placing, on top of the placing with Return set that Dropped does.
        offered.OnEnter(offered.Action<SA_Bounce>(a => { a.Bounce = pop; a.BounceForce = 0.5f; }), offered.Action<SA_PacketBenchPlace>());
        offered.Transition("Hidden", leaving).Flag<SF_PlantSeedPacketIsHidden>();
        offered.Transition("Discarded", leaving).Flag<SF_DiscardPlantSeedPacket>();
        offered.Transition("Picked", dragging).Flag<SF_Dragging>().Action<SA_PlayAudio>(a => a.Audio = rustle);

        dragging.OnUpdate(dragging.Action<SA_DragMover>(a => a.UseOffset = true));
        // Needs both a release and a trigger overlap. The condition component added to this
        // transition's own object narrows the overlap to the pot.
        var overPot = dragging.Transition("OverPot", planting);
        overPot.Flag<SF_DragRelease>().Flag<SF_Trigger>();
        overPot.Object.AddComponent<TriggerCheckCondition_PlantPot>().TrueIfNotTrigger = true;
        overPot.Action<SA_PlantSeed>().Action<SA_UnregisterPlantSeedPacket>().Action<SA_PlayAudio>(a => a.Audio = arc);
        // Catches a release while the packet is not yet over the pot but is heading there, with
        // the same actions as OverPot. Both stand before Dropped, whose single condition, the
        // release, is met in these cases too.
        dragging.Transition("Flicked onto the pot", planting).Flag<SF_DragRelease>().Flag<SF_HeadingOverPot>()
            .Action<SA_PlantSeed>().Action<SA_UnregisterPlantSeedPacket>().Action<SA_PlayAudio>(a => a.Audio = arc);
        dragging.Transition("Dropped", offered).Flag<SF_DragRelease>().Action<SA_PacketBenchPlace>(a => a.Return = true);
        dragging.Transition("Hidden", leaving).Flag<SF_PlantSeedPacketIsHidden>();

        // The packet stays for 1.1 seconds while its seed flies, then moves up by 7, and is
        // destroyed 1.2 seconds later, 2.3 seconds after planting began.
        planting.Transition("Emptied", flying).Flag<SF_Timer>(f => f.TimeDelay = 1.1f)
            .Action<SA_MoveMover>(a => a.MoveAmount = new Vector3(0f, 7f, 0f));
        flying.Transition("Away", flying).Flag<SF_Timer>(f => f.TimeDelay = 1.2f).Action<SA_DestroyGameObject>(a => a.Target = obj);
        // A hidden or discarded packet moves down by 5 instead, and gets one second to do so
        // before it is destroyed.
        leaving.OnEnter(leaving.Action<SA_MoveMover>(a => a.MoveAmount = new Vector3(0f, -5f, 0f)));
        leaving.Transition("Gone", leaving).Flag<SF_Timer>(f => f.TimeDelay = 1f).Action<SA_DestroyGameObject>(a => a.Target = obj);
        return obj;
    }

    /// <summary>The seed inside a packet: thrown along an arc into the pot, where it lands and waits to grow.</summary>
    static void Seed(Built w, SceneObject packet, BounceScale packetPop)
    {
        var obj = w.Empty(packet, "Seed", Vector3.Zero);
        // The seed is switched off on its own account, so activating a copy of the packet does not
        // yet bring out the seed.
        obj.SetActive(false);
        obj.AddComponent<PlantSeed>();
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        // The throw path moves this transform directly while the seed flies; a running mover would
        // pull against it.
        mover.Enabled = false;
        mover.Acceleration = 40f;
        mover.Damper = 10f;
        w.Animated(obj, "Art", Vector3.Zero, w.Ctx.Get<MeshAnimation>(SeedAnimationPath(0)));
        var path = w.ThrowPath(obj, 0.6f, 1.2f);

        var thud = w.Sound(obj, "ThudSound", GardenSounds.SeedThud, 0.7f);
        var graph = StateGraph.Create("SeedMachine", obj.Transform);
        var flying = graph.State("Flying");
        var landed = graph.State("Landed");
        var updater = flying.Action<SA_ThrowPathUpdater>(a =>
        {
            a.MoveTransform = obj.Transform;
            a.Speed = 1.5f;
            a.ThrowPath = path;
        });
        flying.OnUpdate(updater);
        // The flag watches the updater action, not the path object, because the updater is what
        // travels along it. Landed has no transition out, so the seed is marked ready to grow, and
        // the thud played, once.
        flying.Transition("Arrived", landed).Flag<SF_PathComplete>(f => f.ThrowPath = updater)
            .Action<SA_ActivatePlantSeedIsReadyToGrow>().Action<SA_PlayAudio>(a => a.Audio = thud);
    }

    /// <summary>
    /// Builds the sun with two faces, five beams and a machine that a tap switches between shining
    /// and resting. It is returned inactive, so it stays out of sight until it is activated.
    /// </summary>
    static SceneObject Sun(Built w, Plant plant)
    {
        var obj = w.Empty(w.Root, "TheSun", SunAt + new Vector3(0f, 0f, 36f));
        obj.SetActive(false);
        var sun = obj.AddComponent<TheSun>();
        sun.Plant = plant;
        sun.GrowSpeed = 0.09f;
        sun.AttractForce = 0.11f;
        sun.Radius = 0.8f;

        var face = w.Empty(obj, "Face", new Vector3(0f, 0f, -0.5f));
        var bounce = face.AddComponent<BounceScale>();
        bounce.Configure(Vector3.One, false, 1f);
        // Both faces are built and the machine shows one at a time. They share a parent that
        // carries the bounce, so whichever is showing bounces.
        var awake = w.Part(face, "Awake", Vector3.Zero, GardenArt.SunDisc(true));
        var asleep = w.Part(face, "Asleep", Vector3.Zero, GardenArt.SunDisc(false));
        asleep.SetActive(false);
        w.Touchable(obj, Vector2.Zero, new Vector2(1.1f, 1.1f), priority: 5);

        var beamMaterial = new Material { Name = "GardenSunbeam", Color = Palette.Butter.WithAlpha(0.8f) };
        // Degrees from positive X, 22 apart: from nearly level on the right to just past straight
        // down, so the beams fan out over the lower right.
        float[] angles = { -8f, -30f, -52f, -74f, -96f };
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i] * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            // The beam's direction turned a quarter turn. For the first beam, at -8 degrees, dir
            // is about (0.99, -0.14) and across about (0.14, 0.99).
            var across = new Vector3(-dir.Y, dir.X, 0f);
            // Beams with an even index reach 3.4 and those with an odd one 4.0, which gives the
            // fan an uneven edge.
            float reach = 3.4f + 0.6f * (i % 2);
            var beamObj = w.Empty(obj, "Beam" + i, new Vector3(0f, 0f, 0.4f));
            var beam = beamObj.AddComponent<SunshineBeam>();
            beam.TheSun = sun;
            beam.SizePercent = 1f;
            beam.WaveEase = 3f;
            beam.MinActiveGlow = 0.1f;
            // These three points mark the beam's far end. Left and right lie on the mesh's far
            // corners, so reach and the 0.7 have to change in both places together.
            beam.Sunbeam_Center = w.Empty(obj, "BeamCenter" + i, dir * reach).Transform;
            beam.Sunbeam_Left = w.Empty(obj, "BeamLeft" + i, dir * reach + across * 0.7f).Transform;
            beam.Sunbeam_Right = w.Empty(obj, "BeamRight" + i, dir * reach - across * 0.7f).Transform;
            // A mesh for each beam, so changing one beam's mesh leaves the others alone. The
            // material is a single one shared by all five.
            var mesh = new Mesh("GardenSunbeam");
            mesh.SetVertices(new[] { across * 0.8f, dir * reach - across * 0.7f, dir * reach + across * 0.7f, -across * 0.8f });
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
            // Alpha is 0 at the two corners by the sun and 26 of 255, about 0.1, at the two far
            // ones.
            mesh.SetColors(new Color32[] { new(255, 255, 255, 0), new(255, 255, 255, 26), new(255, 255, 255, 26), new(255, 255, 255, 0) });
            mesh.RecalculateBounds();
            beam.MeshFilter = beamObj.AddComponent<MeshFilter>();
            beam.MeshFilter.SharedMesh = mesh;
            beamObj.AddComponent<MeshRenderer>().SharedMaterial = beamMaterial;
        }

        var on = w.Sound(obj, "OnSound", GardenSounds.SunOn, 0.6f);
        var off = w.Sound(obj, "OffSound", GardenSounds.SunOff, 0.5f);
        var graph = StateGraph.Create("SunMachine", obj.Transform);
        var shining = graph.State("Shining");
        var resting = graph.State("Resting");
        // The work is done on entering a state, so the first state sets the sun, the faces, the
        // sound and the bounce just as a tap does. Each state sets both faces, so the result does
        // not depend on which was showing before.
        shining.OnEnter(
            shining.Action<SA_ToggleTheSun>(a => a.ToggleOn = true),
            shining.Action<SA_ToggleGameObject>(a => a.ToggleObjects = new[] { new ToggleGameObjectConfig { GameObject = awake, ToggleOn = true }, new ToggleGameObjectConfig { GameObject = asleep, ToggleOn = false } }),
            shining.Action<SA_PlayAudio>(a => a.Audio = on),
            shining.Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.4f; }));
        resting.OnEnter(
            resting.Action<SA_ToggleTheSun>(a => a.ToggleOn = false),
            resting.Action<SA_ToggleGameObject>(a => a.ToggleObjects = new[] { new ToggleGameObjectConfig { GameObject = awake, ToggleOn = false }, new ToggleGameObjectConfig { GameObject = asleep, ToggleOn = true } }),
            resting.Action<SA_PlayAudio>(a => a.Audio = off),
            resting.Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.3f; }));
        shining.Transition("Tapped", resting).Flag<SF_Tap>();
        resting.Transition("Tapped", shining).Flag<SF_Tap>();
        return obj;
    }

    /// <summary>
    /// Builds the hose with two separate machines: one on the nozzle, which only drags it, and one
    /// on the tap, which turns water and sound on and off. The nozzle can therefore be aimed
    /// whether or not the water runs. The hose is returned inactive.
    /// </summary>
    static SceneObject Hose(Built w)
    {
        var obj = w.Empty(w.Root, "WaterHose", HoseAt + new Vector3(0f, 0f, 4f));
        obj.SetActive(false);
        var hose = obj.AddComponent<WaterHose>();
        w.Part(obj, "Reel", new Vector3(-0.9f, 0f, 0.3f), GardenArt.Reel());

        var nozzle = w.Empty(obj, "Nozzle", NozzleLocal);
        // A turn of -35 degrees leans the nozzle to the right: its up direction becomes about
        // (0.57, 0.82), which puts the spout, 0.5 along it, at about (0.29, 0.41) from the nozzle.
        nozzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -35f * MathF.PI / 180f);
        var nozzleMover = nozzle.AddComponent<Mover>();
        nozzleMover.Acceleration = 220f;
        nozzleMover.Damper = 18f;
        // Sets a lower limit 0.4 above GroundY, so that a drag does not take the nozzle into the
        // ground.
        var floor = nozzle.AddComponent<MoverBounds>();
        floor.BoundDirection = MoverBoundsDirection.Down;
        floor.Horizon = GardenArt.GroundY + 0.4f;
        w.Touchable(nozzle, new Vector2(0f, 0.1f), new Vector2(0.4f, 0.45f), priority: 12);
        var nozzleArt = w.Part(nozzle, "Art", new Vector3(0f, 0f, -0.1f), GardenArt.Nozzle());
        var squash = nozzleArt.AddComponent<BounceScale>();
        // Opposite signs on X and Y make the nozzle grow narrower as it lengthens; Z takes no
        // part.
        squash.Configure(new Vector3(-0.4f, 1f, 0f), false, 1f);
        hose.Hose = nozzle.Transform;
        hose.HoseBounceScale = squash;
        hose.WaterSpawnPosition = w.Empty(nozzle, "Spout", new Vector3(0f, 0.5f, 0f)).Transform;
        // The tube's end point. As a child of the nozzle it follows every move and turn directly,
        // so this end of the tube needs no mover.
        var joint = w.Empty(nozzle, "Joint", new Vector3(0f, -0.18f, 0f));
        var held = StateGraph.Create("NozzleMachine", nozzle.Transform).State("Held");
        held.OnUpdate(held.Action<SA_DragMover>(a => a.UseOffset = true));

        var tubeObj = w.Empty(obj, "Tube", new Vector3(0f, 0f, 0.1f));
        var tube = tubeObj.AddComponent<KnobAndTubeBezierRenderer>();
        tube.SampleCount = 18;
        tube.KnobVertCount = 10;
        tube.SetThickness(BezierRenderer.ThicknessMode.Constant, 0.16f, new Vector2(0.16f, 0.16f));
        tube.SetColour(BezierRenderer.ColourMode.Constant, new Color(0.3f, 0.65f, 0.32f, 1f));
        tube.SharedMaterial = w.Material;
        // Makes a curve point that moves within the tube's own space. At 60 and 6 it is much
        // softer than the nozzle's 220 and 18, so the tube trails behind when the nozzle is
        // dragged.
        Mover TubeMover(string name, Vector3 at)
        {
            var m = w.Empty(tubeObj, name, at).AddComponent<Mover>();
            m.MoveSpace = MoverSpace.Self;
            m.Acceleration = 60f;
            m.Damper = 6f;
            return m;
        }
        hose.Mover_StartPoint = TubeMover("StartPoint", new Vector3(NozzleLocal.X, 0f, 0f));
        hose.Mover_StartControl = TubeMover("StartControl", new Vector3(NozzleLocal.X, 0.66f * NozzleLocal.Y, 0f));
        hose.Mover_EndControl = TubeMover("EndControl", new Vector3(NozzleLocal.X, 0.33f * NozzleLocal.Y, 0f));
        // The curve uses the movers' transforms themselves, so whatever the hose does to its three
        // movers shows at once in the tube's shape.
        tube.StartPoint = hose.Mover_StartPoint.Transform;
        tube.StartControl = hose.Mover_StartControl.Transform;
        tube.EndControl = hose.Mover_EndControl.Transform;
        tube.EndPoint = joint.Transform;
        hose.Bezier = tube;
        // The length of hose lying on the grass from the reel to where it rises.
        w.Part(obj, "Lying", new Vector3(0f, 0f, 0.2f), LyingHose());

        // Placed under the room's root and not under the hose, so drops put in this layer do not
        // move with the hose or disappear when it is switched off.
        hose.Layer_WaterDrop = w.Empty(w.Root, "WaterDropLayer", new Vector3(0f, 0f, 1f)).AddComponent<Layer>();
        hose.Prefab_Water = DropTemplate(w, obj);

        var tap = w.Part(obj, "Tap", new Vector3(-0.9f, 0.95f, 0f), GardenArt.Tap());
        var tapBounce = tap.AddComponent<BounceScale>();
        tapBounce.Configure(Vector3.One, false, 1f);
        w.Touchable(tap, new Vector2(0f, 0.1f), new Vector2(0.45f, 0.35f), priority: 12);
        var sprayObj = w.Empty(nozzle, "SpraySound", Vector3.Zero);
        var spray = sprayObj.AddComponent<WendleAudio.AudioSetElementCollection>();
        var sprayElement = sprayObj.AddComponent<WendleAudio.AudioSetElement>();
        sprayElement.AudioClip = w.Ctx.Get<AudioClip>(GardenSounds.Spray);
        // The spray loops, so it runs until something stops it. The Off state does that.
        sprayElement.Loop = true;
        sprayElement.Volume = 0.25f;
        var graph = StateGraph.Create("TapMachine", tap.Transform);
        var running = graph.State("Running");
        var off = graph.State("Off");
        // Water and sound are set on entering a state, so they also match the machine's first
        // state, before any tap. The tap's bounce belongs to the transitions and so answers only a
        // tap.
        running.OnEnter(running.Action<SA_ToggleHoseWater>(a => { a.WaterHose = hose; a.ToggleOn = true; }), running.Action<SA_PlayAudio>(a => a.Audio = spray));
        off.OnEnter(off.Action<SA_ToggleHoseWater>(a => { a.WaterHose = hose; a.ToggleOn = false; }), off.Action<SA_StopAudio>(a => a.Audio = spray));
        running.Transition("Tapped", off).Flag<SF_Tap>().Action<SA_Bounce>(a => { a.Bounce = tapBounce; a.BounceForce = 0.4f; });
        off.Transition("Tapped", running).Flag<SF_Tap>().Action<SA_Bounce>(a => { a.Bounce = tapBounce; a.BounceForce = 0.4f; });
        return obj;
    }

    /// <summary>
    /// Uses the same green and the same 0.16 thickness as the tube, so the two pieces look like one
    /// hose; change them together. The corner radius is half the thickness, which rounds the ends.
    /// </summary>
    static Mesh LyingHose()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0.3f, 0.06f), new Vector2(2.4f, 0.16f), 0.08f, new ShapeStyle(new Color(0.3f, 0.65f, 0.32f, 1f), 0.04f, 0.2f));
        return b.ToMesh("GardenLyingHose");
    }

    /// <summary>
    /// Builds a drop that flies until it hits something solid or leaves the view, and is then
    /// spent. It also carries the template of the splash it makes.
    /// </summary>
    static SceneObject DropTemplate(Built w, SceneObject hose)
    {
        var obj = w.Empty(hose, "DropTemplate", Vector3.Zero);
        obj.SetActive(false);
        var drop = obj.AddComponent<WaterDrop>();
        obj.AddComponent<Layer>();
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = 1f;
        // A solid collider, not a trigger. The leaves, the soil lumps and the friends' heads use
        // trigger areas, which do not cause a collision, so passing through them does not by
        // itself move the drop to Landed.
        obj.AddComponent<CircleCollider2D>().Radius = 0.07f;
        obj.AddComponent<Collision2DController>();
        w.Part(obj, "Art", Vector3.Zero, GardenArt.Drop());
        drop.Prefab_WaterImpact = SplashTemplate(w, hose);

        var graph = StateGraph.Create("DropMachine", obj.Transform);
        var flying = graph.State("Flying");
        var landed = graph.State("Landed");
        // A state of its own: a machine refuses (and logs) a change to the state it is in.
        var spent = graph.State("Spent");
        // Set on entering Flying, so the drop moves from the outset. The velocity has a length of
        // about 6.9 and rises at about 48 degrees.
        flying.OnEnter(flying.Action<SA_SetRigidbody2DVelocity>(a => a.Velocity = new Vector2(4.6f, 5.2f)));
        // Leaving the view spends the drop at once, while a landed one lies for two seconds first.
        // Spent has no transition out, so SA_SpendWaterDrop runs once on either path.
        flying.Transition("OutOfView", spent).Flag<SF_OutOfView>(f => f.Target = obj.Transform).Action<SA_SpendWaterDrop>();
        flying.Transition("Landed", landed).Flag<SF_OnCollisionEnter2D>();
        landed.Transition("Soaked", spent).Flag<SF_Timer>(f => f.TimeDelay = 2f).Action<SA_SpendWaterDrop>();
        return obj;
    }

    /// <summary>
    /// Builds the short splash. It has no state graph: WaterSplash is given its time and pop force
    /// as plain values, and the sound does not start by itself.
    /// </summary>
    static SceneObject SplashTemplate(Built w, SceneObject hose)
    {
        var obj = w.Part(hose, "SplashTemplate", Vector3.Zero, GardenArt.Splash());
        obj.SetActive(false);
        var pop = obj.AddComponent<BounceScale>();
        pop.Configure(Vector3.One, false, 1f);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = w.Ctx.Get<AudioClip>(GardenSounds.Splash);
        source.Volume = 0.2f;
        source.PlayOnAwake = false;
        var splash = obj.AddComponent<WaterSplash>();
        splash.Time = 0.35f;
        splash.PopForce = 0.3f;
        return obj;
    }

    /// <summary>
    /// Lays a row of lumps that give way when touched, each linked to its neighbours so that a push
    /// can be passed along.
    /// </summary>
    static void Soil(Built w)
    {
        var soil = w.Empty(w.Root, "Soil", Vector3.Zero);
        var lumps = new Dirt[7];
        for (int i = 0; i < lumps.Length; i++)
        {
            // Seven lumps, 2.3 apart, run from X -6.9 to 6.9 with the fourth at 0. A new count or
            // spacing needs a new starting X to stay centred.
            var lump = w.Part(soil, "Lump" + i, new Vector3(-6.9f + 2.3f * i, SoilTop - 0.3f, 7f), GardenArt.Lump(i));
            var scale = lump.AddComponent<BounceScale>();
            // Signs opposite to each other again, but here the lump widens as it flattens.
            scale.Configure(new Vector3(0.6f, -1f, 0f), false, 1f);
            var area = lump.AddComponent<BoxCollider2D>();
            area.IsTrigger = true;
            area.Size = new Vector2(1.8f, 0.6f);
            // The lump's origin is 0.3 below the soil's top, so this offset centres the area 0.05
            // above it, and it spans from 0.25 below the top to 0.35 above. At 1.8 wide, it leaves
            // a gap of 0.5 to the next one.
            area.Offset = new Vector2(0f, 0.35f);
            lumps[i] = lump.AddComponent<Dirt>();
            lumps[i].BounceForce = 0.12f;
        }
        // A second pass, because a lump's right neighbour does not exist yet while the first is
        // running. The first lump has no left neighbour and the last no right one; those stay
        // null, and code that walks the row has to stop there.
        for (int i = 0; i < lumps.Length; i++)
        {
            lumps[i].Dirt_Left = i > 0 ? lumps[i - 1] : null;
            lumps[i].Dirt_Right = i < lumps.Length - 1 ? lumps[i + 1] : null;
        }
    }

    /// <summary>Two friends on the lawn; water bounces off their heads and makes them smile.</summary>
    static void Friends(Built w)
    {
        // The floor runs from X -12 to 12 at the soil's top, the same height at which the friends
        // are placed below, so their feet and the floor agree as long as both use SoilTop.
        var floors = w.Empty(w.Root, "Floors", Vector3.Zero);
        floors.AddComponent<FloorManager>();
        var segment = w.Empty(floors, "Lawn", Vector3.Zero);
        var left = w.Empty(segment, "LawnLeft", new Vector3(-12f, SoilTop, 0f));
        var right = w.Empty(segment, "LawnRight", new Vector3(12f, SoilTop, 0f));
        var floor = segment.AddComponent<FloorSegment>();
        floor.LeftTransform = left.Transform;
        floor.RightTransform = right.Transform;

        var room = w.Empty(w.Root, "Friends", Vector3.Zero);
        room.AddComponent<Dwellton.Puppet.Behaviours.BehaviourKey>().SceneKeyName = "";
        var cast = new[] { (CharacterCast.Rabbit, new Vector3(-2.35f, SoilTop, 2f)), (CharacterCast.Bear, new Vector3(2.35f, SoilTop, 2.5f)) };
        for (int i = 0; i < cast.Length; i++)
        {
            var (traits, at) = cast[i];
            var friend = EngineObject.Instantiate(w.Ctx.Get<ObjectTemplate>(traits.TemplatePath));
            friend.Name = traits.Name;
            // Parent first and position second: the position is set in world space, so it holds
            // wherever the parent lies.
            friend.Transform.SetParent(room.Transform, false);
            friend.Transform.Position = at;
            // The template must carry a touch area on its root object, since the lines below use
            // it without a check.
            var area = friend.GetComponent<WendleTouch.TouchArea>()!;
            area.Camera = w.Camera;
            // The friends get 8 and 9, so the two do not tie where they overlap, and both lie
            // between the sun's 5 and the nozzle's 12.
            area.Priority = 8 + i;
            // The nudge is named after the friend, which keeps the two apart. The arms take
            // opposite amounts, 0.8 and -0.8, while hips and torso take positive ones.
            friend.AddComponent<GardenPuppet>().ThrowNudge = new Nudge
            {
                Name = traits.Name + "GardenThrow",
                Elements = new[]
                {
                    new NudgeElement(typeof(HipsVertical), 1.2f), new NudgeElement(typeof(TorsoStretch), 0.5f),
                    new NudgeElement(typeof(ArmLeft), 0.8f), new NudgeElement(typeof(ArmRight), -0.8f),
                },
            };
            // Inactive children are searched as well. A friend without a head attach point gets
            // the water trigger on its root instead, so the trigger exists in either case.
            var head = friend.GetComponentsInChildren<PuppetAttachPoint>(true).FirstOrDefault(p => p.Part == PuppetAttachPart.Head);
            var headObj = w.Empty(head != null ? head.SceneObject : friend, "HoseWaterTrigger", Vector3.Zero);
            var trigger = headObj.AddComponent<PuppetHeadHoseWaterDropInteractionTrigger>();
            trigger.DeflectForce = new Vector2(1.4f, 1.6f);
            trigger.Puppet = friend.GetComponent<PuppetMaster>();
            var circle = headObj.AddComponent<CircleCollider2D>();
            // As a trigger, the circle does not bounce drops by physics; the push comes from the
            // DeflectForce set above.
            circle.IsTrigger = true;
            circle.Radius = 0.7f;
        }
    }
}
