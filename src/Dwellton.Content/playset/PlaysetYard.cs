/*
 * Builds a playable yard scene and synthesises the sounds and meshes it uses. Declare registers a
 * factory for each sound path and Build for the scene path; when Build runs, it fetches the clips
 * back by those paths from the current bake. Build then works in dependency order: scenery and
 * tappable props, the pan rig with its confiner, the floors, the hand and air sockets, the shelf
 * with its snapping acceptor, and finally the pieces placed in those sockets. Small helpers make
 * the recurring groups of components, and the art methods draw each mesh about the point where its
 * object is placed or turns. The size and position constants are shared between layout, physics
 * and drawing, so a change to one moves them together.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Panning;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Spots.Air;
using WendleTouch;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset;

/// <summary>
/// A sunny yard to play in: a sunflower that never stops swaying, a jelly box that squashes, a balloon that swells,
/// a tyre swing, each kicked by a tap with a boing; a springy shelf whose sockets take blocks that snap in with a
/// click, and a grass floor, flat then sloping, where a dropped ball lands with a thud and rolls.
/// </summary>
public static class PlaysetYard
{
    /// <summary>
    /// This path and the sound paths below are keys as well as names: Declare registers under them
    /// and Build looks the clips up by the same constants, so the two sides can't drift apart.
    /// </summary>
    public const string Path = "Assets/Dwellton/Scenes/PlaysetYard.scene";
    public const string BoingPath = "Assets/Dwellton/Sounds/Boing.wav";
    public const string ClickPath = "Assets/Dwellton/Sounds/Click.wav";
    public const string ThudPath = "Assets/Dwellton/Sounds/Thud.wav";
    public const string PopPath = "Assets/Dwellton/Sounds/Pop.wav";
    public const string ClunkPath = "Assets/Dwellton/Sounds/Clunk.wav";
    public const string DingPath = "Assets/Dwellton/Sounds/Ding.wav";

    /// <summary>The flat grass; from <see cref="SlopeStart"/> the grass rises to the right, up to the hilltop at <see cref="SlopeEnd"/>.</summary>
    public const float GrassHeight = -3.2f;
    /// <summary>
    /// The slope is 3 units wide at a gradient of 0.22, so it climbs 0.66 and the hilltop lies at
    /// -3.2 + 0.66 = -2.54.
    /// </summary>
    public const float SlopeStart = 9.6f;
    public const float SlopeEnd = 12.6f;
    public const float SlopeRise = 0.22f;

    /// <summary>The yard is three screens wide: the view starts on the middle one and pans one screen either way.</summary>
    public const float Reach = 17.8f;
    /// <summary>
    /// At 1280 × 720 the view is about 17.8 units wide, so panned one Reach aside it shows up to
    /// about x = 26.7. The floor's ends at ±29 lie a little beyond that, out of sight.
    /// </summary>
    public const float YardLeft = -29f, YardRight = 29f;

    /// <summary>The sandbox on the left screen.</summary>
    public const float SandboxStart = -20.2f;
    /// <summary>
    /// Both sandbox ends are also the ends of the neighbouring grass segments in Build, and the
    /// frame's mesh takes its width from them.
    /// </summary>
    public const float SandboxEnd = -14f;
    public const float BushX = 2.75f;
    /// <summary>
    /// Lies past SlopeEnd, so GrassAt(TreeX) gives the hilltop's height. The tyre swing is placed
    /// relative to this value and follows the tree when it moves.
    /// </summary>
    public const float TreeX = 20.8f;
    public const float BlockStackX = -5.4f;

    /// <summary>
    /// Lies on the flat grass straight below the first shelf seat, which has the same x.
    /// </summary>
    public const float CupX = 0.2f;
    public const float CupHeight = 0.8f;

    /// <summary>
    /// Feeds the mesh, the foot, the touch area and the starting height alike, so the ball rests on
    /// the grass whatever its size. At 0.55 its middle starts at -3.2 + 0.55 = -2.65.
    /// </summary>
    public const float BallRadius = 0.55f;
    /// <summary>
    /// The edge length of a block. Half of it is the distance from a block's middle to its foot and
    /// to the seat on its top, so stacked blocks have their middles exactly one BlockSize apart.
    /// </summary>
    public const float BlockSize = 0.9f;

    /// <summary>The ball's starting place; seen from the middle at 1280 × 720 its middle is window pixel (928, 551) from the top left.</summary>
    public static readonly Vector2 BallStart = new(4.0f, GrassHeight + BallRadius);

    /// <summary>The shelf's three seats in the scene; blocks stand on the first and the last.</summary>
    public static readonly Vector2[] ShelfSeats = { new(0.2f, -0.79f), new(1.4f, -0.79f), new(2.6f, -0.79f) };

    /// <summary>
    /// The clamp makes one formula serve all the ground: left of the slope it adds nothing, right
    /// of it the full rise. Halfway up, at x = 11.1, it gives -3.2 + 1.5 × 0.22 = -2.87. The floor
    /// segments, the drawn grass and the things standing on it take their heights from here, so
    /// they agree.
    /// </summary>
    public static float GrassAt(float x) => GrassHeight + (Math.Clamp(x, SlopeStart, SlopeEnd) - SlopeStart) * SlopeRise;

    /// <summary>
    /// Registers factories rather than finished assets: each lambda makes its clip when the
    /// catalogue calls it, and Build is handed over as a method. A new sound needs a line here
    /// before Build can ask the bake for its path.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(BoingPath, _ => Boing());
        c.Asset(ClickPath, _ => Click());
        c.Asset(ThudPath, _ => Thud());
        c.Asset(PopPath, _ => Pop());
        c.Asset(ClunkPath, _ => Clunk());
        c.Asset(DingPath, _ => Ding());
        c.Scene(Path, Build);
    }

    /// <summary>
    /// Adds everything beneath one root object. The order of the steps matters, because later ones
    /// take the camera, confiner, sockets and acceptors that earlier ones return.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = new SceneObject("PlaysetYard");
        var camera = ScenePart.MainCamera(Palette.SkyTop);
        camera.Transform.SetParent(root.Transform, true);
        var material = new Material { Name = "PlaysetYard" };
        // Build has to run while a bake is current, since its clips come through this context. The
        // exclamation mark only silences the compiler and checks nothing.
        var bake = BakeContext.Current!;
        var boing = bake.Get<AudioClip>(BoingPath);
        var click = bake.Get<AudioClip>(ClickPath);
        var thud = bake.Get<AudioClip>(ThudPath);
        root.AddComponent<SocketManager>();
        root.AddComponent<SpotManager>();

        // A larger z lies further back. The sky is at 40, clouds at 25, hills at 20, the tree at
        // 12 and the grass at 8; the toys stand in front of these, and loose pieces come nearest
        // with z of zero or less.
        Under(root, ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), Sky(), material));
        YardToys.Sun(root, camera, material, Sun());
        Under(root, ScenePart.Make("Clouds", new Vector3(0f, 0f, 25f), Clouds(), material));
        Under(root, ScenePart.Make("Hills", new Vector3(0f, 0f, 20f), Hills(), material));
        Under(root, ScenePart.Make("Tree", new Vector3(TreeX, GrassAt(TreeX), 12f), Tree(), material));
        Under(root, ScenePart.Make("Grass", new Vector3(0f, 0f, 8f), Grass(), material));

        Props(root, camera, material, boing);
        YardProps.Add(root, material);

        // The pan: a finger on the open yard drags the view across its three screens, far things moving slower.
        var (pan, confiner) = YardPan.Rig(root, camera);

        // The ground: grass by the gate, a sandbox, flat grass, a slope and the hilltop, landed on through one floorer that thuds.
        var gateGrass = Floor(root, "GateGrass", new Vector2(YardLeft, GrassHeight), new Vector2(SandboxStart, GrassHeight), confiner);
        // Each segment starts at the exact point where the one before it ends: -29, -20.2, -14,
        // 9.6, 12.6 and 29. Keep the shared end points when adding or moving a segment, or the
        // ground gets a gap or a step.
        var sandbox = Floor(root, "Sandbox", new Vector2(SandboxStart, GrassHeight), new Vector2(SandboxEnd, GrassHeight), confiner);
        var flat = Floor(root, "FlatGrass", new Vector2(SandboxEnd, GrassHeight), new Vector2(SlopeStart, GrassHeight), confiner);
        var slope = Floor(root, "SlopedGrass", new Vector2(SlopeStart, GrassHeight), new Vector2(SlopeEnd, GrassAt(SlopeEnd)), confiner);
        var hilltop = Floor(root, "Hilltop", new Vector2(SlopeEnd, GrassAt(SlopeEnd)), new Vector2(YardRight, GrassAt(YardRight)), confiner);
        // Turns the sandbox's floor socket into a spot that reports arrivals, which the SandRoute
        // of each piece made by PieceObject listens for.
        var spot = sandbox.SceneObject.AddComponent<SandboxSpot>();
        spot.NotifyAttachedDetached = true;
        // Switching the spot off and on makes its enabling happen with NotifyAttachedDetached
        // already set, rather than only at the moment the component was added.
        spot.Enabled = false;
        spot.Enabled = true;
        // The mesh is drawn about its own middle, so it is placed midway between the sandbox's
        // ends: (-14 - 20.2) / 2 = -17.1.
        Under(root, ScenePart.Make("SandboxFrame", new Vector3((SandboxEnd + SandboxStart) * 0.5f, GrassHeight, 7f), SandboxMesh(), material));
        var groundObj = new SceneObject("Ground");
        groundObj.Transform.SetParent(root.Transform, false);
        var ground = groundObj.AddComponent<YardGround>();
        // Listed from left to right, in the order in which the segments meet.
        ground.Segments.AddRange(new[] { gateGrass, sandbox, flat, slope, hilltop });
        var floorer = groundObj.AddComponent<Floorer>();
        floorer.Floor = ground;
        // Floor creates each leaver before the joined ground exists, so the reference back to it
        // can be filled in only now.
        foreach (var segment in ground.Segments) segment!.GetComponent<YardFloorLeaver>()!.Ground = ground;
        var thudSound = new SceneObject("Thud");
        thudSound.Transform.SetParent(groundObj.Transform, false);
        thudSound.AddComponent<AudioSource>().Clip = thud;
        floorer.AttachAudio = thudSound;

        // Where loose pieces are: in the hand, in the air, on the ground.
        var hand = SocketObject(root, "Hand", new Vector3(0f, 0f, -3f));
        // The acceptors rank the hand at 10, snapping at 8, the floor at 5 and the air at 0. These
        // numbers are spread over several places in this method, so check all four before giving
        // another acceptor a priority.
        hand.SceneObject.AddComponent<GrabbedPieceAcceptor>().AcceptorPriority = 10;
        hand.SceneObject.AddComponent<DetachOnRelease>();
        var dragger = hand.SceneObject.AddComponent<Dragger>();
        dragger.Stiffness = 0.35f;
        dragger.GrabOffsetDecayRate = 0.04f;
        var dragging = hand.SceneObject.AddComponent<PieceDragger>();
        // The hand, the air and the floor drivers share one confiner, so a piece meets the same
        // bounds whether it is held, falling or rolling.
        dragging.Confiner = confiner;
        dragging.Dragger = dragger;
        dragging.Floorer = floorer;
        // The hand is at z = -3, the air at -2 and the floors at -1, so a held piece is in front
        // of a falling one, and that in front of those lying on the grass.
        var air = SocketObject(root, "Air", new Vector3(0f, 0f, -2f));
        air.SceneObject.AddComponent<AirSpot>();
        air.SceneObject.AddComponent<DroppedPieceAcceptor>().AcceptorPriority = 0;
        air.SceneObject.AddComponent<AttachToFloor>();
        air.SceneObject.AddComponent<TossedPieceDiscarder>().Camera = camera;
        var dropper = air.SceneObject.AddComponent<Dropper>();
        dropper.GravityStrength = 0.012f;
        var falling = air.SceneObject.AddComponent<DroppedPieceDriver>();
        falling.Confiner = confiner;
        falling.Dropper = dropper;
        // This is the same floorer that the hand uses, so a drop and a drag are tested against the
        // same joined ground and share its thud.
        falling.Floorer = floorer;
        falling.BoundaryBounciness = 0.5f;
        falling.OffscreenFriction = 0.3f;
        falling.OffscreenGravityScale = 2f;
        root.AddComponent<FlooredPieceAcceptor>().AcceptorPriority = 5;
        air.SceneObject.AddComponent<StartAboveFloor>().Floorer = floorer;

        // The shelf bounces on a spring when something lands on it; its seats snap blocks in by their feet. A bush
        // stands in front of its last seat, so nothing can be put there.
        var stand = new SceneObject("ShelfStand");
        // The stand is the common parent of the shelf and the bush and carries the blocker map.
        // The bush hangs from the stand and not from the shelf, so it stays still while the shelf
        // tilts.
        stand.Transform.SetParent(root.Transform, false);
        stand.Transform.Position = new Vector3(1.4f, -0.8f, 2f);
        stand.AddComponent<Layer>();
        var blockers = stand.AddComponent<SocketBlockerMap>();
        var shelf = ScenePart.Make("Shelf", new Vector3(1.4f, -0.8f, 2f), ShelfBoard(), material);
        shelf.Transform.SetParent(stand.Transform, true);
        shelf.AddComponent<Layer>();
        var tilt = shelf.AddComponent<Rotatable>();
        // The arm is measured from the shelf's middle, where it turns, and ends at 1.8, just
        // inside the board's edge at 3.9 / 2 = 1.95.
        tilt.LocalEndPoint = new Vector2(1.8f, 0f);
        tilt.Mass = 3f;
        var bounce = shelf.AddComponent<RotationSpring>();
        bounce.Stiffness = 0.03f;
        bounce.Damping = 0.06f;
        bounce.RotationLimit = 8f;
        shelf.AddComponent<SocketProximityMap>();
        Under(root, ScenePart.Make("ShelfPost", new Vector3(1.4f, GrassHeight, 2.5f), ShelfPost(), material));
        // Keeps the seats in the order of ShelfSeats, because later steps pick the first one by
        // index.
        var seats = new List<Socket>();
        foreach (var p in ShelfSeats)
        {
            // The seats are children of the shelf and so tilt with it, though their positions are
            // given in scene coordinates. Their z of 1.5 puts them between the board at 2 and the
            // bush at 1.
            var seat = SocketObject(shelf, $"Seat{seats.Count + 1}", new Vector3(p, 1.5f));
            // The snapper names its anchor type as text. Taking the text from typeof keeps it in
            // step with the FootAnchor that PieceObject puts at the bottom of each piece, even if
            // that class is renamed.
            seat.SceneObject.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
            seat.SceneObject.AddComponent<SocketProximityPoint>();
            seat.SceneObject.AddComponent<DetachOnGrab>();
            var sound = seat.SceneObject.AddComponent<YardSocketSound>();
            sound.Clip = click;
            // The count is read before the seat is added, so the seats from left to right click at
            // pitches 1, 1.12 and 1.24.
            sound.Pitch = 1f + 0.12f * seats.Count;
            seats.Add(seat);
        }
        var bush = ScenePart.Make("Bush", new Vector3(BushX, GrassAt(BushX), 1f), BushMesh(), material);
        bush.Transform.SetParent(stand.Transform, true);
        // The bush is inactive while its parts are added, so the blocker first becomes active with
        // the collider already sized and in place. Activating it sooner would start it with a
        // collider still being set up.
        bush.SetActive(false);
        bush.AddComponent<Layer>();
        var leaves = bush.AddComponent<BoxCollider2D>();
        leaves.Size = new Vector2(1.3f, 1.2f);
        // The bush's origin is on the grass, so the box is raised by -0.79 + 3.2 = 2.41 to centre
        // it on the last seat's height. Across, it covers x from 2.1 to 3.4: the last seat at 2.6
        // is inside, the middle one at 1.4 well outside.
        leaves.Offset = new Vector2(0f, ShelfSeats[2].Y - GrassAt(BushX));
        bush.AddComponent<SocketBlocker>();
        bush.SetActive(true);
        // A snap reaches the shelf in two steps: the force component takes it up, with a clamp of
        // 0.6, and the router passes it to the rotation spring. Without the router's two
        // references the board would not bounce.
        var force = shelf.AddComponent<SnappingForce>();
        force.ForceClamp = 0.6f;
        var router = shelf.AddComponent<SnappingForceRouter>();
        router.SnappingForce = force;
        router.Target = bounce;
        var snapping = root.AddComponent<SnappingPieceAcceptor>();
        snapping.AcceptorPriority = 8;
        snapping.DistanceLimit = 1f;
        snapping.SpeedLimit = 0.6f;
        // The acceptor has to be told of each proximity map. The shelf's goes in here and the
        // press's is added below, once the press has been built.
        snapping.ProximityMaps.Add(shelf.GetComponent<SocketProximityMap>());
        snapping.BlockerMap = blockers;

        // The berry bush regrows what is picked; the press turns berries into jam and acorns into cookies.
        YardPieces.Supplies(root, camera, material);
        YardPieces.BerryBush(root, material, bake.Get<AudioClip>(PopPath));
        var funnel = YardPieces.Press(root, material, bake.Get<AudioClip>(ClunkPath), bake.Get<AudioClip>(DingPath));
        // The map is on the funnel's parent, so Press has to return something that is parented to
        // an object carrying a SocketProximityMap.
        snapping.ProximityMaps.Add(funnel.Transform.Parent!.SceneObject.GetComponent<SocketProximityMap>());

        // Soft rings mark the free seats a piece could snap into.
        var hints = camera.SceneObject.AddComponent<SnappingSocketHintRenderer>();
        // The hints read the same acceptor that does the snapping, so the rings follow its limits,
        // maps and blockers instead of repeating them.
        hints.SnappingPieceAcceptor = snapping;
        hints.Material = material;
        hints.Mesh = HintRing();
        hints.MeshScale = 0.5f;

        // Two blocks start on the shelf's first seat and on a block on the grass; one more, a cup and a ball on the grass.
        var placement = root.AddComponent<YardPlacement>();
        var colours = new[] { Palette.Coral, Palette.Butter, Palette.Teal };
        var blocks = new List<Piece>();
        for (int i = 0; i < 3; i++) blocks.Add(Block(root, $"Block{i + 1}", colours[i], camera, material, click));
        // Floor puts the socket and the segment on the same object, which is why the socket can be
        // fetched from the segment.
        var flatSocket = flat.GetComponent<Socket>()!;
        placement.Add(seats[0], blocks[0]);
        // A block's origin is its middle, so it stands half a block above the seat: -0.79 + 0.45 =
        // -0.34.
        blocks[0].Transform.Position = new Vector3(ShelfSeats[0] + new Vector2(0f, BlockSize * 0.5f), 0f);
        placement.Add(flatSocket, blocks[2]);
        blocks[2].Transform.Position = new Vector3(BlockStackX, GrassHeight + BlockSize * 0.5f, 0f);
        // The third block is the base of the stack and the second goes into the seat on its top.
        // Their middles are at -3.2 + 0.45 = -2.75 and -3.2 + 1.35 = -1.85, one BlockSize apart.
        placement.Add(blocks[2].Socket!, blocks[1]);
        blocks[1].Transform.Position = new Vector3(BlockStackX, GrassHeight + BlockSize * 1.5f, 0f);
        var cup = Cup(root, camera, material, click);
        placement.Add(flatSocket, cup);
        var ball = Ball(root, camera, material);
        placement.Add(flatSocket, ball);
        // These builders take the floor sockets, the hand, the air and the snapping acceptor, so
        // they can't move above the steps that make those.
        Critters.YardCritters.Build(root, camera, material, flatSocket, slope.GetComponent<Socket>()!, snapping, click);
        YardToys.Add(root, camera, material, hand, air, snapping, click);
        YardToys.Tune(root, bake.Get<AudioClip>(MeadowSounds.DayTunePath));
        YardToys.DuckRide(root, camera, material, boing);
        YardStagings.Add(root, pan, seats[0], sandbox.GetComponent<Socket>()!, hilltop.GetComponent<Socket>()!, material);

        // What was built stands in the play plane; the sky, clouds and hills go to slower layers behind it.
        YardPan.Spread(root, pan, material);

        // The playset's run loop at the root; the props' springs and the swing step in its spot pass.
        root.AddComponent<WendlePlayset.Scene.PlaysetSceneController>();
        root.AddComponent<YardStepper>();
        Shell.HomeButtonTemplate.AddTo(root);
    }

    /// <summary>
    /// Each prop gets the same three things: a part that can turn, stretch or scale, something that
    /// drives it, and a Kick that sets it off. The meshes have their origin at the point that stays
    /// put, so the motion needs no extra pivot object.
    /// </summary>
    static void Props(SceneObject root, Camera camera, Material material, AudioClip boing)
    {
        // The sunflower sways on a soft spring that a keeper never lets settle.
        var flower = Under(root, ScenePart.Make("Sunflower", new Vector3(-12.4f, GrassHeight + 0.05f, 4f), Sunflower(), material));
        var stem = flower.AddComponent<Rotatable>();
        // The arm reaches to the middle of the flower's head, which Sunflower draws at the same
        // height of 3.6. Change both together.
        stem.LocalEndPoint = new Vector2(0f, 3.6f);
        var sway = flower.AddComponent<RotationSpring>();
        sway.Stiffness = 0.0025f;
        sway.Damping = 0.01f;
        sway.RotationLimit = 28f;
        var keeper = flower.AddComponent<MinRotationSpringEnergy>();
        keeper.Spring = sway;
        keeper.MinEnergy = 0.00012f;
        keeper.Damping = 0.01f;
        // The flower is kicked by a twist with no push; the other props here get a push with no
        // twist. One boing clip serves them all, told apart by pitch, from 0.65 for the heavy tyre
        // to 1.6 for the balloon.
        Kick(flower, camera, sway, Vector2.Zero, 0.012f, boing, 1.25f);

        // The jelly box squashes from its bottom.
        var jelly = Under(root, ScenePart.Make("JellyBox", new Vector3(-3.7f, GrassHeight + 0.02f, 3f), Jelly(), material));
        // Equals the height at which Jelly draws the box, from its origin up to 1.5.
        jelly.AddComponent<Stretchable>().UnstretchedSize = 1.5f;
        var wobble = jelly.AddComponent<StretchSpring>();
        wobble.Stiffness = 0.06f;
        wobble.Damping = 0.07f;
        wobble.StretchLimit = 0.6f;
        Kick(jelly, camera, wobble, new Vector2(0f, -0.3f), 0f, boing, 0.8f);

        // The balloon swells and shrinks about its middle.
        var balloon = Under(root, ScenePart.Make("Balloon", new Vector3(-2.6f, 1.9f, 3f), Balloon(), material));
        balloon.AddComponent<Scaleable>().UnscaledSize = 1.6f;
        var puff = balloon.AddComponent<ScaleSpring>();
        puff.Stiffness = 0.05f;
        puff.Damping = 0.06f;
        puff.ScaleLimit = 0.7f;
        Kick(balloon, camera, puff, new Vector2(0f, 0.3f), 0f, boing, 1.6f);

        // The tyre swing hangs from the tree's branch.
        var swing = Under(root, ScenePart.Make("TyreSwing", new Vector3(TreeX - 1.65f, GrassAt(TreeX) + 5.15f, 10f), TyreSwing(), material));
        var rope = swing.AddComponent<Rotatable>();
        rope.LocalEndPoint = new Vector2(0f, -4f);
        var pendulum = swing.AddComponent<Pendulum>();
        pendulum.GravityStrength = 0.004f;
        pendulum.Damping = 0.004f;
        // The target is the rope's Rotatable and not the Pendulum: the kick moves the rope, and
        // the pendulum's gravity and damping then carry the swing on and bring it to rest.
        Kick(swing, camera, rope, new Vector2(0.06f, 0f), 0f, boing, 0.65f);
    }

    /// <summary>
    /// The object already stands at its scene position when it is parented, and passing true keeps
    /// it there. Returning it lets a caller make, parent and keep an object in one expression.
    /// </summary>
    static SceneObject Under(SceneObject root, SceneObject obj)
    {
        obj.Transform.SetParent(root.Transform, true);
        return obj;
    }

    /// <summary>
    /// The position is set after parenting and is therefore a scene position, even under a parent
    /// that is itself moved. Callers that want a place relative to the parent set LocalPosition
    /// afterwards, as Block and Cup do.
    /// </summary>
    static Socket SocketObject(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = position;
        obj.AddComponent<Layer>();
        return obj.AddComponent<Socket>();
    }

    /// <summary>A floor segment between two end points, with the socket its pieces lie in and the driver that slides them.</summary>
    static FloorSegment Floor(SceneObject root, string name, Vector2 left, Vector2 right, Confiner confiner)
    {
        // The socket's object also carries the segment, the driver and the leaver, so the rest of
        // the code can get from any one of them to the others.
        var socket = SocketObject(root, name, new Vector3(0f, 0f, -1f));
        var obj = socket.SceneObject;
        var segment = obj.AddComponent<FloorSegment>();
        foreach (var (end, at) in new[] { ("Left", left), ("Right", right) })
        {
            // The ends become children named Left and Right, made in that order. The segment is
            // given no reference to them here, so keep the names and the order as they are.
            var point = new SceneObject(end);
            point.Transform.SetParent(obj.Transform, false);
            point.Transform.Position = new Vector3(at, -1f);
            point.AddComponent<Moveable>();
        }
        obj.AddComponent<DetachOnGrab>().Mode = DetachOnGrab.DetachMode.Immediate;
        var driver = obj.AddComponent<FlooredPieceDriver>();
        driver.Confiner = confiner;
        driver.Friction = 0.03f;
        driver.BoundaryBounciness = 0.5f;
        obj.AddComponent<YardFloorLeaver>();
        return segment;
    }

    /// <summary>The parts every piece of the yard has: body, seat side, depth, grab, anchors and floor.</summary>
    internal static Piece PieceObject(SceneObject root, string name, string sku, Mesh mesh, Material material, Camera camera, float footY, float halfSize, float mass)
    {
        // Expects a mesh drawn about its middle, with footY measured down from there. The piece is
        // made at the scene's origin, and the caller moves it to where it belongs.
        var obj = Under(root, ScenePart.Make(name, Vector3.Zero, mesh, material));
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        obj.AddComponent<Grabbable>();
        var area = obj.AddComponent<TouchArea>();
        area.Camera = camera;
        area.Extents = new Vector2(halfSize, halfSize);
        // Pieces ask for touch priority 10, while the areas that Kick adds to props keep the
        // default, so the two kinds are ranked apart where they overlap.
        area.Priority = 10;
        obj.AddComponent<TouchAreaGrabber>();
        obj.AddComponent<Alignable>();
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(obj.Transform, false);
        // The foot is the point that snappers line up with a seat. With footY at minus half the
        // height, a snapped piece stands on the seat instead of being centred on it.
        foot.Transform.LocalPosition = new Vector3(0f, footY, 0f);
        foot.AddComponent<FootAnchor>();
        obj.AddComponent<Floorable>();
        // Landing in the sandbox makes a piece wriggle into the sand.
        obj.AddComponent<SpotMessageRouter>();
        var wiggle = obj.AddComponent<SandWiggle>();
        var route = new SceneObject("SandRoute");
        route.Transform.SetParent(obj.Transform, false);
        var routing = route.AddComponent<SpotMessageRouting>();
        // The route matches on both names: when the sandbox's spot sends an AttachedMessage to the
        // piece's router, it goes on to SandWiggle. The names come from typeof, so they follow a
        // renamed class.
        routing.SpotTypeName = typeof(SandboxSpot).FullName!;
        routing.MessageTypeName = typeof(AttachedMessage).FullName!;
        routing.ReceiverComponent = wiggle;
        var piece = obj.AddComponent<Piece>();
        // The other parts are found on first use; a piece's router is only ever the one it is given.
        piece.SetReferences(router: obj.GetComponent<SpotMessageRouter>());
        piece.SKU = sku;
        piece.Mass = mass;
        return piece;
    }

    static Piece Block(SceneObject root, string name, Color colour, Camera camera, Material material, AudioClip click)
    {
        float half = BlockSize * 0.5f;
        // SkuOf turns the marker class into text, its full name, a comma and the assembly's simple
        // name. Renaming the class or moving it to another namespace or assembly therefore changes
        // the SKU of the pieces that carry it.
        var piece = PieceObject(root, name, SkuOf<WoodenBlockSKU>(), BlockMesh(colour), material, camera, -half, half, 1f);
        // Blocks stack: a seat on top that snaps the next block in and lets it be taken off again.
        var top = SocketObject(piece.SceneObject, "Top", new Vector3(0f, half, 0f));
        // Sets the seat relative to the block, replacing the scene position that SocketObject has
        // just given it, so that it moves with the block.
        top.Transform.LocalPosition = new Vector3(0f, half, 0f);
        top.SceneObject.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        top.SceneObject.AddComponent<SocketProximityPoint>();
        top.SceneObject.AddComponent<DetachOnGrab>();
        var sound = top.SceneObject.AddComponent<YardSocketSound>();
        sound.Clip = click;
        sound.Pitch = 1.4f;
        var prune = top.SceneObject.AddComponent<PruneStackSize>();
        prune.MaxSize = 3;
        return piece;
    }

    /// <summary>A cup that stands on the grass; a block or another cup snaps into it from above.</summary>
    static Piece Cup(SceneObject root, Camera camera, Material material, AudioClip click)
    {
        // The same half height is used in CupMesh, so the foot is at the drawn bottom and the rim
        // at the drawn top.
        const float half = CupHeight * 0.5f;
        var piece = PieceObject(root, "Cup", SkuOf<CupSKU>(), CupMesh(), material, camera, -half, half, 0.8f);
        piece.Transform.Position = new Vector3(CupX, GrassHeight + half, 0f);
        var top = SocketObject(piece.SceneObject, "Top", new Vector3(0f, half, 0f));
        // The cup already stands on the grass here, so the scene position given by SocketObject is
        // far from its rim and this line is what puts the seat right. At 0.4 - 0.12 = 0.28 it lies
        // inside the cup, so whatever snaps in sinks a little below the rim.
        top.Transform.LocalPosition = new Vector3(0f, half - 0.12f, 0f);
        top.SceneObject.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        top.SceneObject.AddComponent<SocketProximityPoint>();
        top.SceneObject.AddComponent<DetachOnGrab>();
        var sound = top.SceneObject.AddComponent<YardSocketSound>();
        sound.Clip = click;
        sound.Pitch = 1.7f;
        top.SceneObject.AddComponent<PruneStackSize>().MaxSize = 3;
        return piece;
    }

    static Piece Ball(SceneObject root, Camera camera, Material material)
    {
        // The foot is one radius below the middle and the touch area reaches one radius each way,
        // a square around the round ball.
        var ball = PieceObject(root, "Ball", SkuOf<BallSKU>(), BallMesh(), material, camera, -BallRadius, BallRadius, 0.6f);
        ball.Transform.Position = new Vector3(BallStart, 0f);
        return ball;
    }

    /// <summary>The stored form of a SKU: the marker class's full name and its module.</summary>
    public static string SkuOf<T>() where T : PieceSKU => typeof(T).FullName + ", " + typeof(T).Assembly.GetName().Name;

    /// <summary>
    /// Makes a prop answer to a tap. The target may be a spring or a Rotatable, which is why it is
    /// a plain Component; push and twist say how it is set moving, and a zero leaves that part out.
    /// </summary>
    internal static void Kick(SceneObject prop, Camera camera, Component target, Vector2 push, float twist, AudioClip boing, float pitch)
    {
        var area = prop.AddComponent<TouchArea>();
        area.Camera = camera;
        // The touch area follows the bounds of the drawn mesh, so a prop needs no extents of its
        // own, unlike a piece.
        area.UseRendererBounds = true;
        var kick = prop.AddComponent<YardKick>();
        kick.Target = target;
        kick.Push = push;
        kick.Twist = twist;
        kick.Boing = boing;
        kick.Pitch = pitch;
    }

    /// <summary>A short wooden knock.</summary>
    static AudioClip Click()
    {
        const int Rate = 48000;
        var data = new float[(int)(Rate * 0.12f)];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            // The sound rises from silence in half a millisecond, or 24 samples, then dies away.
            // After 0.12 seconds the decay is down to exp(-7.2), less than a thousandth, so the
            // clip can end without a separate fade.
            float envelope = MathF.Min(1f, t * 2000f) * MathF.Exp(-t * 60f);
            data[i] = 0.4f * envelope * (MathF.Sin(MathF.Tau * 1250f * t) + 0.5f * MathF.Sin(MathF.Tau * 2150f * t));
        }
        return AudioClip.Create("Click", data, 1, Rate);
    }

    /// <summary>A soft rising pop of something growing in.</summary>
    static AudioClip Pop()
    {
        const int Rate = 48000;
        var data = new float[(int)(Rate * 0.18f)];
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch climbs from 380 to 1280 Hz over the clip, so the phase is summed sample by
            // sample. Multiplying the changing pitch by t instead would make the tone climb faster
            // than intended.
            phase += MathF.Tau * (380f + 900f * t / 0.18f) / Rate;
            float envelope = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 24f);
            data[i] = 0.35f * envelope * (float)Math.Sin(phase);
        }
        return AudioClip.Create("Pop", data, 1, Rate);
    }

    /// <summary>A wooden clunk of the press taking something in.</summary>
    static AudioClip Clunk()
    {
        const int Rate = 48000;
        var data = new float[(int)(Rate * 0.2f)];
        // A fixed seed gives the same noise on each bake, so the clip doesn't change when the yard
        // is built again.
        var noise = new Random(11);
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            float envelope = MathF.Min(1f, t * 1500f) * MathF.Exp(-t * 30f);
            data[i] = envelope * (0.4f * MathF.Sin(MathF.Tau * 180f * t) + 0.25f * MathF.Sin(MathF.Tau * 410f * t) + 0.1f * ((float)noise.NextDouble() * 2f - 1f));
        }
        return AudioClip.Create("Clunk", data, 1, Rate);
    }

    /// <summary>A bright little bell of something ready.</summary>
    static AudioClip Ding()
    {
        const int Rate = 48000;
        var data = new float[(int)(Rate * 0.7f)];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            float envelope = MathF.Min(1f, t * 600f) * MathF.Exp(-t * 5f);
            // The second tone is an octave above the first and the third close to three times its
            // pitch, each weaker than the last. The weights add up to 1.6, so the loudest possible
            // sample is 0.25 × 1.6 = 0.4, far from clipping.
            data[i] = 0.25f * envelope * (MathF.Sin(MathF.Tau * 1318.5f * t) + 0.4f * MathF.Sin(MathF.Tau * 2637f * t) + 0.2f * MathF.Sin(MathF.Tau * 3950f * t));
        }
        return AudioClip.Create("Ding", data, 1, Rate);
    }

    /// <summary>A soft low bump of something landing on grass.</summary>
    static AudioClip Thud()
    {
        const int Rate = 48000;
        var data = new float[(int)(Rate * 0.25f)];
        var noise = new Random(7);
        float low = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            // A simple low-pass filter: low moves 8 percent of the way towards each new random
            // sample, which dulls the hiss to a rumble. It stays between -1 and 1, as the samples
            // do.
            low += 0.08f * ((float)noise.NextDouble() * 2f - 1f - low);
            float envelope = MathF.Min(1f, t * 800f) * MathF.Exp(-t * 22f);
            // With t inside the bracket as well, the tone really falls by 80 Hz a second, not 40:
            // it starts at 95 Hz and has sunk to 75 when the clip ends at a quarter of a second.
            data[i] = envelope * (0.35f * MathF.Sin(MathF.Tau * (95f - 40f * t) * t) + 0.6f * low);
        }
        return AudioClip.Create("Thud", data, 1, Rate);
    }

    /// <summary>A springy boing: a tone that drops from high and wobbles as it fades.</summary>
    static AudioClip Boing()
    {
        const int Rate = 48000;
        var data = new float[(int)(Rate * 0.55f)];
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch starts at 170 × 2.2 = 374 Hz and drops quickly towards 170, while the last
            // factor makes it waver by 9 percent eleven times a second. As it varies, the phase is
            // summed, as in Pop.
            float hz = 170f * (1f + 1.2f * MathF.Exp(-t * 14f)) * (1f + 0.09f * MathF.Sin(MathF.Tau * 11f * t));
            phase += MathF.Tau * hz / Rate;
            // The decay alone still leaves about 4 percent at the end, enough for a click, so the
            // last factor fades the final 900 samples, about 19 milliseconds, down to almost
            // nothing.
            float envelope = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 6f) * MathF.Min(1f, (data.Length - i) / 900f);
            data[i] = 0.32f * envelope * (float)(Math.Sin(phase) + 0.25 * Math.Sin(2 * phase));
        }
        return AudioClip.Create("Boing", data, 1, Rate);
    }

    // ---- art ----

    static Mesh Sky()
    {
        // At 28 by 16 the box is larger than the view, which is about 17.8 by 10. The corners run
        // from the bottom left anticlockwise.
        Span<Vector2> box = stackalloc Vector2[] { new(-14f, -8f), new(14f, -8f), new(14f, 8f), new(-14f, 8f) };
        return new ShapeBuilder().Gradient(box, Palette.SkyTop, Palette.SkyBottom).ToMesh("Sky");
    }

    static Mesh Sun()
    {
        var b = new ShapeBuilder();
        b.Glow(Vector2.Zero, new Vector2(2.0f), Palette.Cream, 0.55f);
        b.Circle(Vector2.Zero, 1.05f, new ShapeStyle(Palette.Sun, 0.08f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        var ink = ShapeStyle.Flat(Palette.Ink);
        b.Ellipse(new Vector2(-0.32f, 0.17f), new Vector2(0.08f, 0.12f), ink);
        b.Ellipse(new Vector2(0.32f, 0.17f), new Vector2(0.08f, 0.12f), ink);
        b.Ellipse(new Vector2(-0.55f, -0.1f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        b.Ellipse(new Vector2(0.55f, -0.1f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        // Angles run anticlockwise from the right, so an arc from 210 to 330 degrees passes
        // through the bottom and makes a smile. The other faces are drawn the same way.
        b.Arc(new Vector2(0f, -0.05f), 0.28f, 0.08f, 210f, 330f, Palette.Ink);
        return b.ToMesh("Sun");
    }

    static Mesh Clouds()
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(Palette.Cloud, 0.05f, 0.08f, Palette.OutlineOf(Palette.SkyBottom));
        foreach (var c in new[] { new Vector2(-12.5f, 3.3f), new Vector2(-6.8f, 4.1f), new Vector2(-1.8f, 3.7f), new Vector2(3.6f, 3.1f), new Vector2(9.2f, 3.9f), new Vector2(14.1f, 3.2f) })
        {
            // The three overlapping puffs go into a single Blob, so that they share one style and
            // make one cloud.
            ReadOnlySpan<(Vector2, float)> puffs = [(c + new Vector2(-0.8f, 0f), 0.55f), (c + new Vector2(0f, 0.3f), 0.75f), (c + new Vector2(0.8f, 0f), 0.55f)];
            b.Blob(puffs, style);
        }
        return b.ToMesh("Clouds");
    }

    /// <summary>
    /// Returns a closed outline: the two bottom corners from left to right, then the surface from
    /// right back to left in steps of 0.25. Walking the surface the other way would make the
    /// outline cross itself.
    /// </summary>
    static Vector2[] Land(Func<float, float> top, float half)
    {
        var points = new List<Vector2> { new(-half, -8f), new(half, -8f) };
        // The small margin keeps the leftmost point when rounding leaves x a hair below -half.
        // With half = 19 the surface has 153 points.
        for (float x = half; x >= -half - 1e-3f; x -= 0.25f) points.Add(new Vector2(x, top(x)));
        return points.ToArray();
    }

    static Mesh Hills()
    {
        var b = new ShapeBuilder();
        // The land is 19 wide each way against the 31 of the grass, which is enough for a layer
        // that pans more slowly.
        b.Polygon(Land(x => -0.6f + 0.9f * MathF.Sin(x * 0.38f + 1.2f) + 0.25f * MathF.Sin(x * 0.9f), 19f), new ShapeStyle(Palette.HillFar, 0.07f, 0.12f));
        return b.ToMesh("Hills");
    }

    static Mesh Grass()
    {
        var b = new ShapeBuilder();
        // The drawn surface ripples by up to 0.05 about GrassAt, while the floor that pieces land
        // on is straight. A larger ripple would make them seem to float or sink. It runs to ±31,
        // past the floor's ends at ±29.
        b.Polygon(Land(x => GrassAt(x) + 0.05f * MathF.Sin(x * 1.7f), 31f), new ShapeStyle(Palette.Grass, 0.08f, 0.18f));
        // Tufts and daisies for a finished lawn.
        for (float x = -28.4f; x < 28.6f; x += 1.35f)
        {
            // Scatters the tufts in a wave between -5 and -4, well below the surface, so they lie
            // on the face of the lawn and need no allowance for the slope.
            float y = GrassHeight - 1.3f - 0.5f * MathF.Sin(x * 2.1f);
            Vector2[] tuft = { new(x - 0.18f, y), new(x - 0.1f, y + 0.28f), new(x, y + 0.08f), new(x + 0.1f, y + 0.3f), new(x + 0.2f, y) };
            b.Polygon(tuft, ShapeStyle.Flat(Palette.Darker(Palette.Grass, 0.12f)));
            // Picks tufts whose x in tenths, cut to a whole number, is even: about -27.05 gives
            // -270 and a daisy, about -24.35 gives -243 and none. The choice looks irregular but
            // is the same on each bake.
            if (((int)(x * 10f) & 1) == 0) Daisy(b, new Vector2(x + 0.55f, y - 0.35f));
        }
        return b.ToMesh("Grass");
    }

    static void Daisy(ShapeBuilder b, Vector2 c)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            b.Ellipse(c + 0.1f * new Vector2(MathF.Cos(a), MathF.Sin(a)), new Vector2(0.07f, 0.07f), ShapeStyle.Flat(Palette.Cream));
        }
        // Drawn last, so it covers the inner ends of the six petals.
        b.Circle(c, 0.06f, ShapeStyle.Flat(Palette.Sun));
    }

    /// <summary>A tree whose bottom is at its origin, with a long branch to the left for the swing.</summary>
    static Mesh Tree()
    {
        var b = new ShapeBuilder();
        var bark = new ShapeStyle(Palette.Bark, 0.07f, 0.15f);
        b.SoftShadow(new Vector2(0f, 0.05f), new Vector2(1.6f, 0.28f), 0.25f);
        Span<Vector2> trunk = stackalloc Vector2[] { new(-0.45f, 0f), new(0.45f, 0f), new(0.3f, 5.2f), new(-0.3f, 5.2f) };
        b.Polygon(trunk, bark);
        // The swing hangs near this branch's tip. Its place in Props is written out as numbers, so
        // moving the branch means changing them too.
        Span<Vector2> branch = stackalloc Vector2[] { new(-0.2f, 4.95f), new(-0.2f, 5.45f), new(-1.9f, 5.3f), new(-1.95f, 5.0f) };
        b.Polygon(branch, bark);
        ReadOnlySpan<(Vector2, float)> crown = [(new(0.2f, 6.3f), 1.5f), (new(1.5f, 5.8f), 1.1f), (new(-0.6f, 7.2f), 1.2f), (new(1.0f, 7.2f), 1.1f)];
        b.Blob(crown, new ShapeStyle(Palette.Leaf, 0.08f, 0.2f));
        foreach (var apple in new[] { new Vector2(0.9f, 6.2f), new Vector2(-0.3f, 6.9f), new Vector2(1.7f, 5.5f) })
            b.Circle(apple, 0.16f, new ShapeStyle(Palette.Berry, 0.04f, 0.3f));
        return b.ToMesh("Tree");
    }

    /// <summary>Built with the root of its stem at the origin, so it sways about the ground.</summary>
    static Mesh Sunflower()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0f), new Vector2(0.7f, 0.16f), 0.25f);
        b.RoundedRect(new Vector2(0f, 1.8f), new Vector2(0.2f, 3.6f), 0.1f, new ShapeStyle(Palette.Leaf, 0.05f, 0.1f));
        b.Ellipse(new Vector2(0.42f, 1.4f), new Vector2(0.45f, 0.18f), new ShapeStyle(Palette.Leaf, 0.05f, 0.2f));
        b.Ellipse(new Vector2(-0.42f, 2.1f), new Vector2(0.45f, 0.18f), new ShapeStyle(Palette.Leaf, 0.05f, 0.2f));
        // The same height as the end of the stem's arm in Props.
        var head = new Vector2(0f, 3.6f);
        var petal = new ShapeStyle(Palette.Sun, 0.05f, 0.2f, Palette.OutlineOf(Palette.Tangerine));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p = head + dir * 0.72f;
            // Each petal is a triangle with its base 0.35 from the head's middle and its tip at
            // 0.72 + 0.22 = 0.94. The base corners are about 0.4 out, so the dark disc of radius
            // 0.5, drawn afterwards, hides them.
            Vector2[] leaf = { head + dir * 0.35f + new Vector2(-dir.Y, dir.X) * 0.2f, p + dir * 0.22f, head + dir * 0.35f - new Vector2(-dir.Y, dir.X) * 0.2f };
            b.Polygon(leaf, petal);
        }
        b.Circle(head, 0.5f, new ShapeStyle(Palette.Bark, 0.06f, 0.25f));
        var ink = ShapeStyle.Flat(Palette.Ink);
        b.Ellipse(head + new Vector2(-0.17f, 0.1f), new Vector2(0.06f, 0.09f), ink);
        b.Ellipse(head + new Vector2(0.17f, 0.1f), new Vector2(0.06f, 0.09f), ink);
        b.Arc(head + new Vector2(0f, -0.02f), 0.17f, 0.05f, 210f, 330f, Palette.Ink);
        b.Ellipse(head + new Vector2(-0.3f, -0.1f), new Vector2(0.09f, 0.05f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        b.Ellipse(head + new Vector2(0.3f, -0.1f), new Vector2(0.09f, 0.05f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        return b.ToMesh("Sunflower");
    }

    /// <summary>A wobbly jelly cube standing on its origin.</summary>
    static Mesh Jelly()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.95f, 0.18f), 0.25f);
        b.RoundedRect(new Vector2(0f, 0.75f), new Vector2(1.6f, 1.5f), 0.35f, new ShapeStyle(Palette.Lilac, 0.08f, 0.25f));
        b.RoundedRect(new Vector2(-0.42f, 1.1f), new Vector2(0.22f, 0.5f), 0.11f, ShapeStyle.Flat(Palette.Lighter(Palette.Lilac, 0.6f).WithAlpha(0.8f)));
        var ink = ShapeStyle.Flat(Palette.Ink);
        b.Ellipse(new Vector2(-0.25f, 0.85f), new Vector2(0.09f, 0.13f), ink);
        b.Ellipse(new Vector2(0.25f, 0.85f), new Vector2(0.09f, 0.13f), ink);
        b.Circle(new Vector2(-0.22f, 0.9f), 0.03f, ShapeStyle.Flat(Color.White));
        b.Circle(new Vector2(0.28f, 0.9f), 0.03f, ShapeStyle.Flat(Color.White));
        b.Arc(new Vector2(0f, 0.62f), 0.16f, 0.06f, 200f, 340f, Palette.Ink);
        return b.ToMesh("Jelly");
    }

    /// <summary>A round balloon about its middle, with a curly string.</summary>
    static Mesh Balloon()
    {
        var b = new ShapeBuilder();
        // Two half circles make the curl: the first bulges left and ends at (0.25, -1.5), where
        // the second starts and bulges right.
        b.Arc(new Vector2(0.25f, -1.25f), 0.25f, 0.04f, 90f, 270f, Palette.Ink);
        b.Arc(new Vector2(0.25f, -1.75f), 0.25f, 0.04f, -90f, 90f, Palette.Ink);
        Span<Vector2> knot = stackalloc Vector2[] { new(-0.1f, -1.02f), new(0.1f, -1.02f), new(0f, -0.86f) };
        b.Polygon(knot, new ShapeStyle(Palette.Coral, 0.03f, 0f));
        b.Ellipse(Vector2.Zero, new Vector2(0.78f, 0.92f), new ShapeStyle(Palette.Coral, 0.07f, 0.22f));
        b.Ellipse(new Vector2(-0.3f, 0.35f), new Vector2(0.14f, 0.24f), ShapeStyle.Flat(Palette.Lighter(Palette.Coral, 0.6f).WithAlpha(0.85f)));
        return b.ToMesh("Balloon");
    }

    /// <summary>Rope from the origin (the branch) down to a tyre.</summary>
    static Mesh TyreSwing()
    {
        var b = new ShapeBuilder();
        // The rope ends at -3.4, inside the band of the tyre, which is drawn over it so that the
        // end doesn't show. The tyre's middle at -4 matches the arm's end in Props.
        b.RoundedRect(new Vector2(0f, -1.7f), new Vector2(0.07f, 3.4f), 0.035f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.2f)));
        var tyre = new Vector2(0f, -4f);
        b.Arc(tyre, 0.52f, 0.34f, 0f, 360f, Palette.Darker(Palette.Ink, 0.1f));
        b.Arc(tyre + new Vector2(0f, 0.02f), 0.52f, 0.1f, 110f, 170f, Palette.Lighter(Palette.Ink, 0.35f));
        return b.ToMesh("TyreSwing");
    }

    static Mesh BallMesh()
    {
        var b = new ShapeBuilder();
        float r = BallRadius;
        b.Circle(Vector2.Zero, r, new ShapeStyle(Palette.Teal, 0.07f, 0.2f));
        // The stripe is 0.98 long in a ball 1.1 across, so it stops short of the outline on both
        // sides.
        b.RoundedRect(new Vector2(0f, 0f), new Vector2(2f * r - 0.12f, 0.22f), 0.11f, ShapeStyle.Flat(Palette.Butter));
        b.Circle(new Vector2(0f, 0f), 0.16f, ShapeStyle.Flat(Palette.Coral));
        b.Ellipse(new Vector2(-0.2f, 0.28f), new Vector2(0.13f, 0.08f), ShapeStyle.Flat(Color.White.WithAlpha(0.75f)));
        return b.ToMesh("Ball");
    }

    /// <summary>A wooden board about its middle, with three little seat marks.</summary>
    static Mesh ShelfBoard()
    {
        var b = new ShapeBuilder();
        // The board's top is at -0.12 + 0.13 = 0.01 above its origin, which in the scene is -0.79,
        // the height of the seats. Changing the thickness or offset alone would leave blocks
        // floating or sunk.
        b.RoundedRect(new Vector2(0f, -0.12f), new Vector2(3.9f, 0.26f), 0.1f, new ShapeStyle(Palette.Bark, 0.06f, 0.25f));
        // The seats are scene positions, so the shelf's own place, (1.4, -0.8), is taken off to
        // get them relative to the board: the first becomes (-1.2, 0.01). That pair has to match
        // the position used in Build.
        foreach (var seat in ShelfSeats)
            b.Ellipse(seat - new Vector2(1.4f, -0.8f) + new Vector2(0f, -0.09f), new Vector2(0.3f, 0.04f), ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.25f)));
        return b.ToMesh("ShelfBoard");
    }

    /// <summary>The post the shelf turns on, standing on the grass.</summary>
    static Mesh ShelfPost()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.6f, 0.12f), 0.25f);
        // At 2.4 high, the post reaches from the grass at -3.2 exactly to the shelf's pivot at
        // -0.8.
        b.RoundedRect(new Vector2(0f, 1.2f), new Vector2(0.28f, 2.4f), 0.1f, new ShapeStyle(Palette.Darker(Palette.Bark, 0.1f), 0.06f, 0.2f));
        return b.ToMesh("ShelfPost");
    }

    /// <summary>A ring of soft light marking a free seat.</summary>
    static Mesh HintRing()
    {
        var b = new ShapeBuilder();
        // Build draws the ring at a mesh scale of 0.5, so the glow of 0.9 reaches 0.45 from the
        // seat, half a block.
        b.Glow(Vector2.Zero, new Vector2(0.9f, 0.9f), Palette.Cream, 0.35f);
        b.Arc(Vector2.Zero, 0.62f, 0.12f, 0f, 360f, Palette.Cream.WithAlpha(0.9f));
        b.Arc(Vector2.Zero, 0.62f, 0.05f, 0f, 360f, Palette.Butter);
        return b.ToMesh("HintRing");
    }

    /// <summary>A wooden frame of sand, its sand level with the grass at the origin.</summary>
    static Mesh SandboxMesh()
    {
        var b = new ShapeBuilder();
        // The frame is 0.2 wider than the sandbox floor, 6.4 against 6.2, so its wooden ends
        // overlap the grass by 0.1 on each side.
        const float w = SandboxEnd - SandboxStart + 0.2f;
        b.SoftShadow(new Vector2(0f, -0.55f), new Vector2(w * 0.55f, 0.2f), 0.2f);
        b.RoundedRect(new Vector2(0f, -0.35f), new Vector2(w, 0.7f), 0.12f, new ShapeStyle(Palette.Bark, 0.07f, 0.25f));
        b.RoundedRect(new Vector2(0f, -0.22f), new Vector2(w - 0.3f, 0.5f), 0.1f, new ShapeStyle(Palette.Butter, 0.04f, 0.3f, Palette.OutlineOf(Palette.Peach)));
        foreach (var (x, r) in new[] { (-0.7f, 0.32f), (0.5f, 0.24f), (0.95f, 0.16f) })
            b.Ellipse(new Vector2(x, 0.02f), new Vector2(r, r * 0.45f), new ShapeStyle(Palette.Lighter(Palette.Butter, 0.3f), 0.03f, 0.3f, Palette.OutlineOf(Palette.Peach)));
        b.Circle(new Vector2(-1.05f, -0.2f), 0.06f, ShapeStyle.Flat(Palette.Darker(Palette.Peach, 0.15f)));
        b.Circle(new Vector2(0.15f, -0.3f), 0.05f, ShapeStyle.Flat(Palette.Darker(Palette.Peach, 0.15f)));
        return b.ToMesh("Sandbox");
    }

    /// <summary>A round leafy bush standing on its origin, with a few berries.</summary>
    static Mesh BushMesh()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.05f), new Vector2(1.15f, 0.22f), 0.25f);
        // The upper puffs are what hide the last shelf seat: with the bush standing on the grass
        // they reach to about y = -0.25, close to the top of the blocking box set up in Build.
        ReadOnlySpan<(Vector2, float)> puffs = [(new(-0.55f, 0.65f), 0.6f), (new(0.55f, 0.7f), 0.62f), (new(0f, 1.35f), 0.78f),
            (new(-0.4f, 2.05f), 0.55f), (new(0.35f, 2.1f), 0.58f), (new(0f, 2.5f), 0.45f)];
        b.Blob(puffs, new ShapeStyle(Palette.Darker(Palette.Leaf, 0.05f), 0.08f, 0.22f));
        foreach (var leaf in new[] { new Vector2(-0.5f, 1.2f), new Vector2(0.45f, 1.7f), new Vector2(-0.1f, 2.3f), new Vector2(0.3f, 0.8f) })
            b.Ellipse(leaf, new Vector2(0.16f, 0.08f), ShapeStyle.Flat(Palette.Lighter(Palette.Leaf, 0.3f)));
        foreach (var berry in new[] { new Vector2(-0.2f, 1.0f), new Vector2(0.6f, 1.3f), new Vector2(-0.6f, 1.8f), new Vector2(0.15f, 2.0f) })
            b.Circle(berry, 0.11f, new ShapeStyle(Palette.Berry, 0.03f, 0.3f));
        return b.ToMesh("Bush");
    }

    /// <summary>A spotted cup about its middle, open at the top.</summary>
    static Mesh CupMesh()
    {
        var b = new ShapeBuilder();
        // Matches the half height in Cup, so the drawn bottom stands on the grass. The body widens
        // from 0.38 to 0.46 towards the rim.
        const float h = CupHeight * 0.5f;
        Span<Vector2> body = stackalloc Vector2[] { new(-0.38f, -h), new(0.38f, -h), new(0.46f, h), new(-0.46f, h) };
        b.Polygon(body, new ShapeStyle(Palette.Lilac, 0.07f, 0.25f));
        // A darker ellipse across the top edge reads as the cup's opening. It is drawn after the
        // body so that it lies over it.
        b.Ellipse(new Vector2(0f, h), new Vector2(0.46f, 0.1f), new ShapeStyle(Palette.Darker(Palette.Lilac, 0.3f), 0.05f, 0f));
        b.Arc(new Vector2(0.5f, 0.02f), 0.2f, 0.07f, -80f, 80f, Palette.Darker(Palette.Lilac, 0.15f));
        foreach (var dot in new[] { new Vector2(-0.18f, -0.1f), new Vector2(0.15f, 0.12f), new Vector2(0.05f, -0.25f) })
            b.Circle(dot, 0.07f, ShapeStyle.Flat(Palette.Cream));
        return b.ToMesh("Cup");
    }

    /// <summary>A toy block about its middle: a painted square with a letter-like dot pattern.</summary>
    static Mesh BlockMesh(Color colour)
    {
        var b = new ShapeBuilder();
        // The square fills the whole BlockSize, so blocks stacked one BlockSize apart touch
        // without a gap.
        float s = BlockSize;
        b.RoundedRect(Vector2.Zero, new Vector2(s, s), 0.12f, new ShapeStyle(colour, 0.07f, 0.25f));
        b.RoundedRect(Vector2.Zero, new Vector2(s * 0.62f, s * 0.62f), 0.08f, ShapeStyle.Flat(Palette.Lighter(colour, 0.45f)));
        b.Circle(Vector2.Zero, s * 0.14f, ShapeStyle.Flat(Palette.Darker(colour, 0.2f)));
        return b.ToMesh("Block");
    }
}

/// <summary>The kind of a wooden toy block.</summary>
public sealed class WoodenBlockSKU : PieceSKU
{
}

/// <summary>The kind of a cup.</summary>
public sealed class CupSKU : PieceSKU
{
}

/// <summary>The kind of a ball.</summary>
public sealed class BallSKU : PieceSKU
{
}
