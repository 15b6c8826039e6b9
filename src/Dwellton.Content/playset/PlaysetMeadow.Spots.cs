/*
 * Builds the meadow's toys and puts the first pieces on them. Spots creates one snapping acceptor,
 * and the can, the pond and the tractor each add a proximity map to it. Each toy is switched off
 * while its objects are put together and switched on when its parts are wired. PondSpot and
 * Tractor return the sockets where the duck and the star begin, so they must run before those
 * pieces are placed. The picture methods near the end draw the meshes, and the SKU classes tell
 * the kinds of piece apart.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Effects;
using WendlePlayset.Panning;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendlePlayset.Spots.Trash;
using WendlePlayset.Spots.Vehicles;
using WendlePlayset.Spots.Water;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset;

/// <summary>The meadow's toys: a trash can that gulps, a pond where the duck floats and the core sinks, and a tractor.</summary>
public static partial class PlaysetMeadow
{
    /// <summary>
    /// CanX and TrackX are where the can and the tractor's track stand. WaterLine is the height of
    /// the pond's surface, where floating pieces rest.
    /// </summary>
    public const float CanX = -9.4f, TrackX = 12f, WaterLine = NearGround + 0.12f;
    /// <summary>
    /// CanHeight places the mouth and the puff and sets the squash size as well as the picture, but
    /// the face in CanTin has fixed heights. PieceHalf is the distance from a piece's middle to its
    /// foot, so a piece resting on a surface goes at that height plus 0.3.
    /// </summary>
    const float CanHeight = 1.25f, CanRadius = 0.6f, PieceHalf = 0.3f;

    /// <summary>
    /// The order matters: the acceptor comes first because each toy adds to its list, then the
    /// toys, then the pieces that need their sockets. Each piece is positioned by hand and also
    /// handed to the placement with the socket it belongs to, and the two must agree.
    /// </summary>
    static void Spots(SceneObject root, SceneObject play, Camera camera, Material material, MeadowClips sounds, MeadowStepper stepper,
        Socket road, Socket westRoad, Socket hand, Socket air, PanTargetTracker tracker, YardPlacement placement)
    {
        var snapping = root.AddComponent<SnappingPieceAcceptor>();
        snapping.AcceptorPriority = 8;
        // The pads float in front of the road, lower than a held piece can go: they reach up to one held just above it.
        snapping.DistanceLimit = 1.2f;
        snapping.SpeedLimit = 0.8f;
        Supplies(play, camera, material);

        var can = TrashCan(play, material, sounds, snapping);
        // The hand and both road sockets are watched for pieces falling into the water. A new
        // socket that pieces can fall from needs adding here too.
        var pond = PondSpot(play, material, sounds, snapping, new[] { hand, road, westRoad }, air);
        var seat = Tractor(play, camera, material, sounds, stepper, snapping, tracker);

        var core = Piece(play, camera, material, "AppleCore", PlaysetYard.SkuOf<AppleCoreSKU>(), AppleCore(), trashable: true);
        // The core lies right of the can at x = -7.3 and the peel left of it at -11.2, both with
        // their feet on the road.
        core.Transform.Position = new Vector3(CanX + 2.1f, RoadY + PieceHalf, 0f);
        placement.Add(westRoad, core);
        var peel = Piece(play, camera, material, "BananaPeel", PlaysetYard.SkuOf<BananaPeelSKU>(), BananaPeel(), trashable: true);
        peel.Transform.Position = new Vector3(CanX - 1.8f, RoadY + PieceHalf, 0f);
        placement.Add(westRoad, peel);
        var duck = Piece(play, camera, material, "RubberDuck", PlaysetYard.SkuOf<RubberDuckSKU>(), RubberDuck(), trashable: false);
        // The -0.6 repeats the offset of the first lily pad in PondSpot, the socket returned as
        // pond. Move one and the other must follow.
        duck.Transform.Position = new Vector3(PondX - 0.6f, WaterLine + PieceHalf, 0f);
        placement.Add(pond, duck);
        var star = Piece(play, camera, material, "Star", PlaysetYard.SkuOf<StarSKU>(), StarPiece(), trashable: false);
        // Read from the seat after the tractor is built, so the star follows if the seat is moved.
        // The seat is 1.2 above the road, which puts the star's middle at 1.5.
        star.Transform.Position = seat.Transform.Position + new Vector3(0f, PieceHalf, 0f);
        placement.Add(seat, star);
        Sparkles(star, sounds);
        _ = can;

        // A puff critter naps by the signpost: the day-and-night switch puts it to sleep and wakes it.
        root.AddComponent<RigManager>();
        var critter = Critters.CritterBuilder.Build(play, Critters.YardCritters.Puff, camera, material);
        var traits = Critters.YardCritters.Puff;
        // Subtracting FootY brings the feet, not the middle, to the road: a FootY of -0.4 would
        // raise the critter by 0.4.
        critter.Piece.Transform.Position = new Vector3(SignpostX + 3.6f, RoadY - traits.FootY, 0f);
        placement.Add(road, critter.Piece);
        critter.Piece.SceneObject.AddComponent<WendlePlayset.Time.TimeStateSleeper>();
    }

    /// <summary>
    /// Makes both the loose pieces and the ones under the supplies, so the two match. Pictures
    /// passed in should have their foot at -PieceHalf, the lower bound given to PieceObject.
    /// </summary>
    static Piece Piece(SceneObject play, Camera camera, Material material, string name, string sku, Mesh mesh, bool trashable)
    {
        var piece = PlaysetYard.PieceObject(play, name, sku, mesh, material, camera, -PieceHalf, PieceHalf + 0.05f, 0.5f);
        // Set for the core and the peel; the duck and the star pass false.
        piece.IsTrashable = trashable;
        // A seat on top: what lands on it rides along, and the can and the pond measure the piece by it.
        var top = Child(piece.SceneObject, "Top", new Vector3(0f, PieceHalf + 0.05f, 0f));
        top.AddComponent<Socket>();
        // The anchor type is given by name as a string. Taking it from typeof keeps it right when
        // the class is renamed or moved, and FullName is not null for an ordinary class like this
        // one.
        top.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        top.AddComponent<DetachOnGrab>();
        return piece;
    }

    /// <summary>Where taken pieces go back to: one supply per kind that the can and the pond swallow.</summary>
    static void Supplies(SceneObject play, Camera camera, Material material)
    {
        var manager = Child(play, "Pieces");
        manager.AddComponent<PieceManager>();
        var inventory = Child(manager, "Inventory");
        // Switched off until the entries are in, so that components that start on activation find
        // the inventory filled.
        inventory.SetActive(false);
        inventory.AddComponent<PieceInventory>();
        // A kind that can be swallowed needs a row here, with the same SKU and mesh as its loose
        // piece in Spots.
        foreach (var (name, sku, mesh) in new[]
        {
            ("AppleCore", PlaysetYard.SkuOf<AppleCoreSKU>(), AppleCore()),
            ("BananaPeel", PlaysetYard.SkuOf<BananaPeelSKU>(), BananaPeel()),
        })
        {
            var entryObj = Child(inventory, name + "Supply");
            // The count starts at zero because the one piece of this kind is already out in the
            // meadow.
            entryObj.AddComponent<PieceInventoryEntry>().Supply = 0;
            // This piece sits under its entry and is not handed to the placement, unlike the loose
            // one of the same kind.
            Piece(entryObj, camera, material, name, sku, mesh, trashable: true);
        }
        inventory.SetActive(true);
    }

    // ---- the trash can ----

    static TrashDriver TrashCan(SceneObject play, Material material, MeadowClips sounds, SnappingPieceAcceptor snapping)
    {
        var can = Child(play, "TrashCan", new Vector3(CanX, RoadY - 0.05f, 0f));
        // Off while it is built, so that nothing in the can starts before the driver has its
        // settings and effects.
        can.SetActive(false);
        can.AddComponent<SocketProximityMap>();
        // The acceptor's list is how the mouth becomes a place to snap to; the mouth itself
        // carries the matching proximity point.
        snapping.ProximityMaps.Add(can.GetComponent<SocketProximityMap>());

        var mouth = Child(can, "Mouth", new Vector3(0f, CanHeight, 0f));
        mouth.AddComponent<Moveable>();
        var socket = mouth.AddComponent<Socket>();
        mouth.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        mouth.AddComponent<SocketProximityPoint>();
        mouth.AddComponent<DetachOnGrab>();
        var clack = mouth.AddComponent<SocketAudio>();
        clack.AttachAudio = Sound(mouth, "Clack", sounds.Clack, 0.6f, false);
        // Smaller z is nearer the viewer: the piece is at 0, the tin at -0.2, the lid at -0.3 and
        // the puff at -0.4. The lid hangs under the mouth and moves with it.
        Part(mouth, "Lid", CanLid(), material, new Vector3(0f, 0f, -0.3f));

        // The tin is drawn after the mouth, so a sinking piece goes down inside it.
        var tin = Part(can, "Tin", CanTin(), material, new Vector3(0f, 0f, -0.2f));
        var squash = tin.AddComponent<Stretchable>();
        // Must equal the height at which CanTin draws the tin, so that the unstretched picture
        // keeps its own size.
        squash.UnstretchedSize = CanHeight;

        var puffObj = Child(can, "Puff", new Vector3(0f, CanHeight + 0.2f, -0.4f));
        var puff = puffObj.AddComponent<ParallaxParticles>();
        puff.ParticleSystem = EffectParticles(puffObj, "PaperPuff", Palette.Cream, Palette.Butter, 14, 0.08f, 0.2f, -0.05f, Vector3.Zero);

        var force = can.AddComponent<SnappingForce>();
        force.ForceClamp = 0.6f;
        var driver = can.AddComponent<TrashDriver>();
        driver.Configure(mass: 1.5f, stiffness: 0.25f, damping: 0.25f, delay: 0.5f, anticipationTime: 0.25f, anticipationDistance: 0.35f,
            principalTime: 0.35f, recoveryTime: 0.3f, stretchResponse: 0.4f, stretchLimit: 0.15f, teeterResponse: 0.4f);
        // The squash belongs to the tin alone. The mouth is its sibling, so a piece being
        // swallowed is not squashed with it.
        driver.SetEffects(Sound(can, "Gulp", sounds.Gulp, 0.7f, false), puff, squash);
        can.SetActive(true);
        return driver;
    }

    // ---- the pond ----

    /// <summary>The pond; a piece that leaves one of <paramref name="watched"/> (let go, or rolled off the road) and comes down in the water stays in it.</summary>
    static Socket PondSpot(SceneObject play, Material material, MeadowClips sounds, SnappingPieceAcceptor snapping, Socket[] watched, Socket air)
    {
        // The object sits on the water line, so a local y of 0 is the surface for everything
        // below: pads at 0, bubbles at 0.1, sunk pieces at -0.3.
        var pondObj = Child(play, "PondSpot", new Vector3(PondX, WaterLine, 0f));
        pondObj.SetActive(false);
        var pond = pondObj.AddComponent<PondDriver>();
        // The water catches a little past its banks: a piece thrown into it may drift that far as it comes down.
        pond.Configure(-PondCatch, PondCatch, 0f);

        // Sunk pieces fall behind the water, out of sight.
        var under = Child(pondObj, "Submerged", new Vector3(0f, -0.3f, 0.3f));
        var submerged = under.AddComponent<Socket>();

        var floats = Child(pondObj, "Floats", new Vector3(0f, 0f, -0.1f));
        floats.AddComponent<SocketProximityMap>();
        snapping.ProximityMaps.Add(floats.GetComponent<SocketProximityMap>());
        // Remembers the pad at -0.6, the first in the list, because the duck starts there.
        // Reordering the offsets changes which pad is returned.
        Socket? first = null;
        foreach (var x in new[] { -0.6f, 0.9f })
        {
            var padObj = Child(floats, "LilyPad", new Vector3(x, 0f, 0f));
            padObj.AddComponent<Moveable>();
            var pad = padObj.AddComponent<Socket>();
            padObj.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
            padObj.AddComponent<SocketProximityPoint>();
            padObj.AddComponent<DetachOnGrab>();
            Part(padObj, "Leaf", LilyPad(), material, new Vector3(0f, -0.02f, 0.05f));
            first ??= pad;
        }
        // The water's near half, drawn over the floats: a sinking piece goes down into it instead of over the bank.
        Part(pondObj, "NearWater", NearWater(), material, new Vector3(0f, NearGround - 0.1f - WaterLine, -0.2f));
        floats.AddComponent<SnappingForce>().ForceClamp = 0.5f;
        var driver = floats.AddComponent<PondSocketDriver>();
        driver.Configure(mass: 1f, gravity: 0.004f, floatWeightLimit: 0.02f, floatStiffness: 0.08f, floatDamping: 0.12f, sinkDelay: 1.2f,
            sinkWeightLimit: 0.01f, sinkDamping: 0.15f, submergedDepth: 0.5f);
        // Joins the two halves of the pond: the driver sits with the floats, while the socket for
        // sunk pieces hangs outside them, behind the water.
        driver.SubmergedSocket = submerged;

        // A float of its own for whatever is thrown into the water.
        var template = Child(pondObj, "FloatTemplate");
        // The template has its own off switch, so turning the pond on at the end leaves it off.
        template.SetActive(false);
        var inner = Child(template, "Float");
        inner.AddComponent<Moveable>();
        // Built like a lily pad but with no leaf and no proximity point, so it is not marked as a
        // place to snap to.
        inner.AddComponent<Socket>();
        inner.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        inner.AddComponent<DetachOnGrab>();
        driver.SetThrowCatching(template, impartVelocity: true, velocityLimit: 0.08f);
        // The watcher is added to sockets that belong to other parts of the meadow, and each gets
        // the same air socket and pond.
        foreach (var from in watched) from.SceneObject.AddComponent<AttachToPond>().Configure(air, pond);

        // Bubbles on whatever lands in the water.
        var bubbleObj = Child(pondObj, "Bubbles", new Vector3(0f, 0.1f, -0.3f));
        var bubbles = bubbleObj.AddComponent<ParallaxParticles>();
        bubbles.ParticleSystem = EffectParticles(bubbleObj, "BubbleBurst", Palette.Mint, Color.White, 8, 0.05f, 0.12f, -0.2f, Vector3.Zero);
        // The pond is still switched off here, so a search without includeInactive would miss the
        // pads. It covers the children of floats only, and the template hangs outside them.
        foreach (var pad in floats.GetComponentsInChildren<Socket>(includeInactive: true))
        {
            var giver = pad.SceneObject.AddComponent<ParticleGiver>();
            giver.OnAttach = ParticleGiver.TriggerType.Give;
            // Both pads share one bubble effect.
            giver.ParallaxParticles = bubbles;
        }
        var splash = floats.AddComponent<SocketAudio>();
        splash.AttachAudio = Sound(floats, "Splash", sounds.Plip, 0.5f, false);
        pondObj.SetActive(true);
        // Cannot be null, since the loop above runs over a fixed list of two.
        return first!;
    }

    /// <summary>The lower part of the pond's water, about the pond's middle, see-through enough to show a sinking piece faintly.</summary>
    static Mesh NearWater()
    {
        var b = new ShapeBuilder();
        // The flat upper edge and the radii, a little smaller than the pond's own 2.1 by 0.55 so
        // that the overlay stays inside its outline.
        const float top = -0.12f, rx = 2.03f, ry = 0.5f;
        // The angle at which the ellipse reaches the upper edge: asin(0.24), about 0.242 radians
        // or 14 degrees. The edge must stay within ry of the middle, or the arcsine is not a
        // number.
        float a = MathF.Asin(-top / ry);
        var points = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            // Sweeps the lower arc from about 194 to 346 degrees in 24 steps. It starts near
            // (-1.97, -0.12), passes the lowest point at y = -0.5 and ends near (1.97, -0.12);
            // closing the polygon draws the flat top.
            float t = MathF.PI + a + (MathF.PI - 2f * a) * i / 24f;
            points.Add(new Vector2(rx * MathF.Cos(t), ry * MathF.Sin(t)));
        }
        b.Polygon(points.ToArray(), ShapeStyle.Flat(Palette.Teal.WithAlpha(0.72f)));
        b.Ellipse(new Vector2(0.5f, -0.3f), new Vector2(0.45f, 0.05f), ShapeStyle.Flat(Palette.Mint.WithAlpha(0.45f)));
        return b.ToMesh("MeadowNearWater");
    }

    // ---- the tractor ----

    static Socket Tractor(SceneObject play, Camera camera, Material material, MeadowClips sounds, MeadowStepper stepper,
        SnappingPieceAcceptor snapping, PanTargetTracker tracker)
    {
        // The track stays where it is and the tractor drives inside it, so the tractor's own
        // position starts at 0.
        var track = Child(play, "TractorTrack", new Vector3(TrackX, RoadY, 0f));
        var tractor = Child(track, "Tractor");
        tractor.SetActive(false);
        var body = tractor.AddComponent<Moveable>();
        tractor.AddComponent<Grabbable>();
        var area = tractor.AddComponent<WendleTouch.TouchArea>();
        area.Camera = camera;
        area.Center = new Vector2(0f, 0.9f);
        // Half sizes about the centre: the touch area covers x from -1.3 to 1.3 and y from the
        // road up to 1.8, wheels and cab included.
        area.Extents = new Vector2(1.3f, 0.9f);
        area.Priority = 5;
        tractor.AddComponent<TouchAreaGrabber>();
        var mover = tractor.AddComponent<VehicleMover>();
        // The bounds are measured from the track, not from the meadow: with the track at 12, the
        // tractor runs from x = 5 to 23.
        mover.Configure(mass: 2f, friction: 0.06f, leftBound: -7f, rightBound: 11f);

        var chassis = Child(tractor, "Chassis");
        // The chassis moves apart from the tractor so that the suspension can bob the body, seats
        // and pipe. The wheels hang on the tractor itself and stay on the road.
        chassis.AddComponent<Moveable>();
        var suspension = chassis.AddComponent<VehicleSuspension>();
        suspension.Configure(upperLimit: 0.12f, lowerLimit: -0.22f, mass: 1f, stiffness: 0.12f, damping: 0.25f, gravity: 0.03f, recoil: 0.6f);
        Part(chassis, "TractorBody", TractorBody(), material, new Vector3(0f, 0f, -0.1f));
        chassis.AddComponent<SocketProximityMap>();
        snapping.ProximityMaps.Add(chassis.GetComponent<SocketProximityMap>());
        var seats = new List<Socket>();
        // The order counts: the first seat is the one returned, where the star begins.
        foreach (var x in new[] { -0.55f, 0.35f })
        {
            // Behind the body picture, which is at z -0.1, so the tractor is drawn over its
            // riders.
            var seatObj = Child(chassis, "Seat", new Vector3(x, 1.2f, 0.05f));
            var seat = seatObj.AddComponent<Socket>();
            seatObj.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
            seatObj.AddComponent<SocketProximityPoint>();
            // Unlike the pads and the can's mouth, which use DetachOnGrab, a seat lets go by a
            // pull distance.
            seatObj.AddComponent<DetachOnPluck>().Distance = 0.9f;
            seats.Add(seat);
        }
        chassis.AddComponent<SnappingForce>().ForceClamp = 0.4f;

        var wheels = new List<Rotatable>();
        foreach (var (x, r) in new[] { (-0.8f, 0.55f), (0.85f, 0.38f) })
        {
            // The centre is one radius above the road, so a wheel of any size touches the ground.
            var wheel = Part(tractor, "Wheel", Wheel(r), material, new Vector3(x, r, -0.3f));
            var arm = wheel.AddComponent<Rotatable>();
            // The end point lies on the rim, so the arm's length is the wheel's radius. A wheel
            // picture of another size needs the same r here.
            arm.LocalEndPoint = new Vector2(r, 0f);
            wheels.Add(arm);
        }
        mover.Wheels = wheels.ToArray();

        // The exhaust: a pipe drawn in as the tractor travels, its cap bouncing on top, a puff of smoke at each pop.
        var pipe = Child(chassis, "Pipe", new Vector3(0.75f, 1.05f, 0f));
        var pipePart = Part(pipe, "PipeTube", PipeTube(), material, new Vector3(0f, 0f, 0.02f));
        var stretch = pipePart.AddComponent<Stretchable>();
        // The height of the tube in PipeTube. The dock below uses the same 0.6, so change all
        // three together.
        stretch.UnstretchedSize = 0.6f;
        var spring = pipePart.AddComponent<StretchSpring>();
        spring.Stiffness = 0.3f;
        spring.Damping = 0.25f;
        spring.StretchLimit = 0.3f;
        var pipeDriver = pipe.AddComponent<VehiclePipeDriver>();
        pipeDriver.Configure(Sound(pipe, "PipePop", sounds.PipePop, 0.5f, false), audioDelay: 0f, freq: 0.35f, windupDist: 0.25f);
        // Marks the top of the resting pipe, the spot the cap returns to.
        var dock = Child(pipe, "CapDock", new Vector3(0f, 0.6f, 0f)).AddComponent<MoveableDock>();
        // Placed on the chassis at the dock's own spot: 1.05 + 0.6 = 1.65. It is not a child of
        // the pipe; its anchor ties it to the dock, which leaves it free to bounce.
        var cap = Part(chassis, "ExhaustCap", ExhaustCap(), material, new Vector3(0.75f, 1.65f, -0.05f));
        cap.AddComponent<Moveable>();
        var capAnchor = cap.AddComponent<VehiclePipeSocketAnchor>();
        capAnchor.Configure(dock, 0.02f);
        // Gives the suspension a link to the cap, which it could not reach through the pipe.
        suspension.PipeAnchor = capAnchor;
        var smokeObj = Child(pipe, "Smoke", new Vector3(0f, 0.75f, -0.2f));
        var smoke = smokeObj.AddComponent<ParallaxParticles>();
        smoke.ParticleSystem = EffectParticles(smokeObj, "SmokeRing", new Color(0.85f, 0.85f, 0.9f, 0.8f), Palette.Cream, 3, 0.18f, 0.32f, -0.1f, Vector3.Zero);

        var hum = tractor.AddComponent<MotionControlledAudio>();
        hum.Audio = Sound(tractor, "EngineHum", sounds.Hum, 0.35f, true);
        // Follows the tractor's own movement and not the chassis's, so bobbing on the suspension
        // does not count as driving.
        hum.Moveable = body;
        hum.Configure(new Vector2(0.002f, 0.12f), new Vector2(0.15f, 1f), 0.2f, new Vector2(0.8f, 1.5f), 0.15f);

        var dragger = tractor.AddComponent<VehicleDragger>();
        dragger.Response = 0.25f;
        dragger.PanTargetTracker = tracker;
        // Points 2.2 ahead of and behind the tractor's middle. As its children they travel with
        // it, and the tracker uses them while it is dragged.
        var front = Child(tractor, "FrontTarget", new Vector3(2.2f, 1f, 0f)).AddComponent<Moveable>();
        var back = Child(tractor, "BackTarget", new Vector3(-2.2f, 1f, 0f)).AddComponent<Moveable>();
        dragger.PanTargets = new[] { front, back };
        tractor.AddComponent<VehicleDriver>();
        tractor.SetActive(true);

        // The tractor is the only toy here that the stepper is told about. It gets the mover
        // together with the pipe's driver, spring, dock and smoke.
        stepper.AddVehicle(mover, pipeDriver, spring, dock, smoke);
        // The seat at x = -0.55, in the cab.
        return seats[0];
    }

    /// <summary>
    /// Gives the star a trail that runs while it is held: grabbing plays it and letting go stops
    /// it.
    /// </summary>
    static void Sparkles(Piece star, MeadowClips sounds)
    {
        var obj = Child(star.SceneObject, "Sparkles", new Vector3(0f, 0f, -0.3f));
        var effect = obj.AddComponent<ParallaxParticles>();
        // The burst count is 0 because this effect flows steadily instead, through the rate set
        // below.
        var system = EffectParticles(obj, "Sparkle", Palette.Butter, Color.White, 0, 0.05f, 0.13f, -0.02f, Vector3.Zero);
        var main = system.Main;
        main.Loop = true;
        main.Duration = 1f;
        main.StartLifetime = new MinMaxCurve(0.4f, 0.8f);
        main.StartSpeed = new MinMaxCurve(0.2f, 0.6f);
        // With lives of 0.4 to 0.8, averaging 0.6, about 14 sparkles are alive at a time.
        system.Emission.RateOverTime = 24f;
        system.Shape.ShapeType = ParticleShapeType.Circle;
        system.Shape.Radius = 0.3f;
        // Assigned only once the system is set up, because effects work on a clone of it and later
        // changes might not reach the clone.
        effect.ParticleSystem = system;
        effect.Socketable = star.Socketable;
        var onGrab = star.SceneObject.AddComponent<ParticlesOnGrab>();
        onGrab.Grabbable = star.Grabbable;
        onGrab.ParallaxParticles = effect;
        onGrab.TriggerOnGrab = ParticlesOnGrab.TriggerType.Play;
        onGrab.TriggerOnRelease = ParticlesOnGrab.TriggerType.Stop;
        _ = sounds;
    }

    // Effects clone their system under the depth tree, so the system's object needs a layer of its own.
    static ParticleSystem EffectParticles(SceneObject parent, string name, Color a, Color b, int count, float minSize, float maxSize, float gravity, Vector3 local)
    {
        var system = Particles(parent, name, a, b, count, minSize, maxSize, gravity, local);
        system.SceneObject.AddComponent<Layer>();
        return system;
    }

    // ---- pictures ----

    static Mesh CanTin()
    {
        // Stands on its origin, with its top at CanHeight, where the mouth is. The face comes
        // after the stripes because the middle stripe runs behind it.
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(CanRadius * 1.2f, 0.12f));
        var tin = new ShapeStyle(Palette.Teal, 0.06f, 0.25f, Palette.OutlineOf(Palette.Teal));
        b.RoundedRect(new Vector2(0f, CanHeight * 0.5f), new Vector2(CanRadius * 2f, CanHeight), 0.16f, tin);
        for (int i = -1; i <= 1; i++)
            b.RoundedRect(new Vector2(i * 0.34f, CanHeight * 0.5f), new Vector2(0.09f, CanHeight - 0.3f), 0.045f, ShapeStyle.Flat(Palette.Mint.WithAlpha(0.55f)));
        b.RoundedRect(new Vector2(0f, CanHeight - 0.06f), new Vector2(CanRadius * 2.15f, 0.14f), 0.07f, new ShapeStyle(Palette.Lighter(Palette.Teal, 0.2f), 0.05f, 0.2f));
        // A hungry little face.
        b.Circle(new Vector2(-0.17f, 0.72f), 0.06f, ShapeStyle.Flat(Palette.Ink));
        b.Circle(new Vector2(0.17f, 0.72f), 0.06f, ShapeStyle.Flat(Palette.Ink));
        b.Circle(new Vector2(-0.15f, 0.74f), 0.02f, ShapeStyle.Flat(Color.White));
        b.Circle(new Vector2(0.19f, 0.74f), 0.02f, ShapeStyle.Flat(Color.White));
        b.Arc(new Vector2(0f, 0.58f), 0.14f, 0.035f, 200f, 340f, Palette.Ink);
        b.Ellipse(new Vector2(-0.33f, 0.58f), new Vector2(0.07f, 0.04f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        b.Ellipse(new Vector2(0.33f, 0.58f), new Vector2(0.07f, 0.04f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        return b.ToMesh("MeadowCanTin");
    }

    /// <summary>
    /// Drawn about the mouth, not the can's foot. The dark inner ellipse is the opening.
    /// </summary>
    static Mesh CanLid()
    {
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, 0.02f), new Vector2(CanRadius * 1.08f, 0.16f), new ShapeStyle(Palette.Lighter(Palette.Teal, 0.3f), 0.05f, 0.25f));
        b.Ellipse(new Vector2(0f, 0.04f), new Vector2(CanRadius * 0.8f, 0.09f), ShapeStyle.Flat(Palette.Ink.WithAlpha(0.55f)));
        return b.ToMesh("MeadowCanLid");
    }

    /// <summary>
    /// The red ends are drawn first so that the pale middle covers their inner edges. The lower end
    /// stops at -0.29, just above the foot line.
    /// </summary>
    static Mesh AppleCore()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -PieceHalf), new Vector2(0.25f, 0.06f));
        var flesh = new ShapeStyle(Palette.Cream, 0.05f, 0.2f, Palette.OutlineOf(Palette.Peach));
        b.Ellipse(new Vector2(0f, 0.17f), new Vector2(0.22f, 0.12f), new ShapeStyle(Palette.Berry, 0.05f, 0.25f));
        b.Ellipse(new Vector2(0f, -0.17f), new Vector2(0.22f, 0.12f), new ShapeStyle(Palette.Berry, 0.05f, 0.25f));
        b.RoundedRect(Vector2.Zero, new Vector2(0.22f, 0.4f), 0.1f, flesh);
        b.Ellipse(new Vector2(-0.03f, 0.02f), new Vector2(0.03f, 0.05f), ShapeStyle.Flat(Palette.Bark));
        b.RoundedRect(new Vector2(0.02f, 0.33f), new Vector2(0.04f, 0.12f), 0.02f, ShapeStyle.Flat(Palette.Bark));
        return b.ToMesh("MeadowAppleCore");
    }

    /// <summary>
    /// Two mirrored flaps, then the middle over their inner edges; a change to one flap needs the
    /// opposite x in the other.
    /// </summary>
    static Mesh BananaPeel()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -PieceHalf), new Vector2(0.3f, 0.06f));
        var skin = new ShapeStyle(Palette.Butter, 0.05f, 0.25f, Palette.OutlineOf(Palette.Tangerine));
        b.Polygon(new[] { new Vector2(-0.3f, -0.28f), new Vector2(-0.1f, -0.05f), new Vector2(-0.05f, 0.2f), new Vector2(-0.16f, -0.28f) }, skin);
        b.Polygon(new[] { new Vector2(0.3f, -0.28f), new Vector2(0.1f, -0.05f), new Vector2(0.05f, 0.2f), new Vector2(0.16f, -0.28f) }, skin);
        b.RoundedRect(new Vector2(0f, -0.05f), new Vector2(0.2f, 0.5f), 0.1f, skin);
        b.RoundedRect(new Vector2(0f, 0.24f), new Vector2(0.06f, 0.08f), 0.03f, ShapeStyle.Flat(Palette.Bark));
        return b.ToMesh("MeadowBananaPeel");
    }

    /// <summary>
    /// The body's lowest edge is at -0.29, so the duck sits on its pad at the same height as the
    /// other pieces sit on theirs.
    /// </summary>
    static Mesh RubberDuck()
    {
        var b = new ShapeBuilder();
        var yellow = new ShapeStyle(Palette.Sun, 0.05f, 0.25f, Palette.OutlineOf(Palette.Tangerine));
        b.Ellipse(new Vector2(0f, -0.1f), new Vector2(0.32f, 0.19f), yellow);
        b.Circle(new Vector2(0.12f, 0.15f), 0.15f, yellow);
        b.Ellipse(new Vector2(0.3f, 0.12f), new Vector2(0.09f, 0.04f), new ShapeStyle(Palette.Tangerine, 0.03f, 0.2f));
        b.Circle(new Vector2(0.16f, 0.2f), 0.03f, ShapeStyle.Flat(Palette.Ink));
        b.Ellipse(new Vector2(-0.08f, -0.06f), new Vector2(0.13f, 0.07f), ShapeStyle.Flat(Palette.Lighter(Palette.Sun, 0.4f)));
        return b.ToMesh("MeadowRubberDuck");
    }

    static Mesh StarPiece()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -PieceHalf), new Vector2(0.25f, 0.06f));
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, starting straight up. Even ones are tips at 0.32 and
            // odd ones notches at 0.14, so corner 0 is (0, 0.32) and the star has five points.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.32f : 0.14f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        b.Polygon(points, new ShapeStyle(Palette.Butter, 0.05f, 0.25f, Palette.OutlineOf(Palette.Tangerine)));
        b.Circle(new Vector2(-0.05f, 0.03f), 0.025f, ShapeStyle.Flat(Palette.Ink));
        b.Circle(new Vector2(0.05f, 0.03f), 0.025f, ShapeStyle.Flat(Palette.Ink));
        return b.ToMesh("MeadowStar");
    }

    /// <summary>
    /// Half a width is 0.42 and the pads are 1.5 apart, so their leaves do not touch.
    /// </summary>
    static Mesh LilyPad()
    {
        var b = new ShapeBuilder();
        b.Ellipse(Vector2.Zero, new Vector2(0.42f, 0.1f), new ShapeStyle(Palette.Leaf, 0.04f, 0.25f));
        return b.ToMesh("MeadowLilyPad");
    }

    /// <summary>
    /// Measured from the road: the bonnet spans y 0.4 to 1.1 and the cab reaches 1.75. The seats at
    /// 1.2 and the pipe at x = 0.75 are set to fit these numbers.
    /// </summary>
    static Mesh TractorBody()
    {
        var b = new ShapeBuilder();
        var red = new ShapeStyle(Palette.Coral, 0.07f, 0.25f, Palette.OutlineOf(Palette.Berry));
        b.RoundedRect(new Vector2(0.1f, 0.75f), new Vector2(2.2f, 0.7f), 0.18f, red);
        b.RoundedRect(new Vector2(-0.45f, 1.35f), new Vector2(0.95f, 0.8f), 0.14f, red);
        b.RoundedRect(new Vector2(-0.45f, 1.4f), new Vector2(0.6f, 0.45f), 0.1f, ShapeStyle.Flat(Palette.SkyBottom));
        b.RoundedRect(new Vector2(0.6f, 0.82f), new Vector2(0.5f, 0.1f), 0.05f, ShapeStyle.Flat(Palette.Darker(Palette.Coral, 0.25f)));
        b.Circle(new Vector2(1.12f, 0.8f), 0.08f, ShapeStyle.Flat(Palette.Butter));
        return b.ToMesh("MeadowTractor");
    }

    /// <summary>
    /// Everything scales with r, so both wheels share one drawing. The off-centre bar is what shows
    /// the wheel turning; the circles alone look the same at every angle.
    /// </summary>
    static Mesh Wheel(float r)
    {
        var b = new ShapeBuilder();
        b.Circle(Vector2.Zero, r, new ShapeStyle(Palette.Ink, 0.05f, 0.2f));
        b.Circle(Vector2.Zero, r * 0.55f, new ShapeStyle(Palette.Butter, 0.04f, 0.2f));
        b.RoundedRect(new Vector2(0f, r * 0.3f), new Vector2(r * 0.18f, r * 0.45f), r * 0.08f, ShapeStyle.Flat(Palette.Tangerine));
        b.Circle(Vector2.Zero, r * 0.12f, ShapeStyle.Flat(Palette.Ink));
        return b.ToMesh("MeadowWheel");
    }

    /// <summary>
    /// Stands on its origin so that stretching can lengthen it upwards from the bonnet.
    /// </summary>
    static Mesh PipeTube()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0.3f), new Vector2(0.16f, 0.6f), 0.06f, new ShapeStyle(Palette.Darker(Palette.Cream, 0.35f), 0.04f, 0.2f));
        return b.ToMesh("MeadowPipe");
    }

    /// <summary>
    /// Centred on its origin, which is the point the dock holds.
    /// </summary>
    static Mesh ExhaustCap()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(Vector2.Zero, new Vector2(0.26f, 0.09f), 0.04f, new ShapeStyle(Palette.Darker(Palette.Cream, 0.45f), 0.04f, 0.2f));
        return b.ToMesh("MeadowExhaustCap");
    }
}

/// <summary>
/// An empty class is enough, since SkuOf takes only the type: the type itself is what sets this
/// kind apart. Sharing one class between two kinds would make them the same kind.
/// </summary>
public sealed class AppleCoreSKU : PieceSKU { }

public sealed class BananaPeelSKU : PieceSKU { }

/// <summary>
/// The duck has no row in Supplies, and neither does the star; both are also marked as not
/// trashable.
/// </summary>
public sealed class RubberDuckSKU : PieceSKU { }

public sealed class StarSKU : PieceSKU { }
