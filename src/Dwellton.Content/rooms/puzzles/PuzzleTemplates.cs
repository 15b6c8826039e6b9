/*
 * Fills empty scene objects with the components, children and state machines that make up the
 * puzzle game. Config lays out one puzzle's picture, hint and piece places; Box, Board and Piece
 * each build a thing the player touches and wire its StateGraph; Burst builds a particle effect
 * that the box and the board refer to by template path. Clips, animations and templates come from
 * BakeContext.Current, so these methods must run during a bake, with the assets registered under
 * the paths used here. A round goes from the opened gift to thrown pieces, to pieces snapped into
 * the board, to the board driving off and asking for a new puzzle.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Graphs;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Content.Rooms.Puzzles;

/// <summary>The room's templates: a puzzle as authored, the gift box, the board, the loose piece and two bursts.</summary>
public static class PuzzleTemplates
{
    /// <summary>
    /// One material shared by the art made through Art. A change to its colour would tint the gift
    /// and the board's frame alike, which is why the hint gets a separate one.
    /// </summary>
    static readonly Material s_Art = new() { Name = "PuzzleArt" };

    static SceneObject Child(SceneObject parent, string name, Vector3 local = default)
    {
        var obj = PuzzleRoom.Child(parent, name);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    static SceneObject Art(SceneObject parent, string name, Vector3 local, Mesh mesh)
    {
        var obj = ScenePart.MakeChild(parent, name, local, mesh, s_Art);
        return obj;
    }

    /// <summary>
    /// Puts the collection and its single element on one child object and returns the collection,
    /// which is what the SA_PlayAudio actions take. The clip must be registered under clipPath in
    /// the current bake.
    /// </summary>
    static AudioSetElementCollection Sound(SceneObject parent, string name, string clipPath)
    {
        var obj = Child(parent, name);
        var set = obj.AddComponent<AudioSetElementCollection>();
        obj.AddComponent<AudioSetElement>().AudioClip = BakeContext.Current!.Get<AudioClip>(clipPath);
        return set;
    }

    /// <summary>
    /// Animation may be null: the gift's label and the loose piece start without a picture, and the
    /// returned source is kept on their component so that one can be set later. The animator starts
    /// by itself and plays once, without looping.
    /// </summary>
    static MeshAnimationSource Picture(SceneObject parent, string name, Vector3 local, MeshAnimation? animation)
    {
        var obj = Child(parent, name, local);
        var source = obj.AddComponent<MeshAnimationSource>();
        source.Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        animator.AutoPlay = true;
        animator.IsLoop = false;
        return source;
    }

    /// <summary>One puzzle: the board's picture of places, the glowing hint, the tap note and a place per piece.</summary>
    public static void Config(SceneObject root, PuzzleArt puzzle)
    {
        var ctx = BakeContext.Current!;
        var config = root.AddComponent<PuzzleConfig>();
        config.LabelMeshAnimation = ctx.Get<MeshAnimation>(PuzzleRoom.LabelPath(puzzle.Name));
        // A puzzle of three pieces or fewer gets 1.8, and one of four or more gets 1.5.
        config.SpreadDistance = puzzle.Pieces.Length > 3 ? 1.5f : 1.8f;
        config.MainAsset = Picture(root, "Picture", Vector3.Zero, ctx.Get<MeshAnimation>(PuzzleRoom.PlacesPath(puzzle.Name)));

        // The small negative z puts the hint just in front of the picture, which lies at z 0.
        var help = Child(root, "Help", new Vector3(0f, 0f, -0.01f)).AddComponent<PuzzleHelp>();
        var glow = Child(help.SceneObject, "Glow");
        glow.AddComponent<MeshFilter>().SharedMesh = PuzzleArtBook.Hint(puzzle);
        // Its own material, since the fader eases this material's colour.
        glow.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = puzzle.Name + "Hint", Color = new Color(1f, 1f, 1f, 0f) };
        var fader = glow.AddComponent<LerpToColor>();
        // The target equals the material's starting colour, with alpha 0, so the hint is invisible
        // at rest and whatever colour a tap gives it fades away again.
        fader.GoToColor = new Color(1f, 1f, 1f, 0f);
        fader.Ease = 5f;
        help.MeshRenderer = glow.GetComponent<MeshRenderer>();

        Sound(root, "TapSound", PuzzleSounds.NotePath(puzzle.Note));

        for (int i = 0; i < puzzle.Pieces.Length; i++)
        {
            var art = puzzle.Pieces[i];
            // One place per piece, at the position the art gives relative to the puzzle's root. It
            // carries the piece's picture, the anchor that decides how near a release must be, and
            // the piece's collision shape.
            var place = Child(root, "Place" + i, new Vector3(art.At, 0f));
            place.AddComponent<MeshAnimationSource>().Animation = ctx.Get<MeshAnimation>(PuzzleRoom.PicturePath(art.Picture));
            var anchor = place.AddComponent<PuzzleAnchor>();
            anchor.IsWheel = art.Wheel;
            // A piece let go farther than this from its place does not snap and falls back to the
            // floor.
            anchor.MaximunSnapDistance = 0.6f;
            // The shape sits on a child of its own, apart from the picture and the anchor, and
            // uses the same layer as the loose piece's root.
            var shape = Child(place, "Shape");
            shape.Layer = PuzzleRoom.PieceLayer;
            // For a wheel only the width counts: a Size.X of 1 gives a radius of 0.5. Other pieces
            // use their full size as a box.
            if (art.Wheel) shape.AddComponent<CircleCollider2D>().Radius = art.Size.X / 2f;
            else shape.AddComponent<BoxCollider2D>().Size = art.Size;
        }
    }

    /// <summary>The wrapped gift: a tap bounces it, rustles and opens it.</summary>
    public static void Box(SceneObject root)
    {
        root.AddComponent<Layer>();
        var box = root.AddComponent<PuzzleBox>();
        var bounce = root.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        var area = root.AddComponent<TouchArea>();
        // Extents are half sizes, so the touch area covers x from -1 to 1 and y from -0.1 to 1.8,
        // measured from the foot of the gift.
        area.Center = new Vector2(0f, 0.85f);
        area.Extents = new Vector2(1f, 0.95f);
        // Touch priorities are set relative to one another: 5 for the board, 20 for the gift and
        // 40 for a loose piece. Check the other two before changing one.
        area.Priority = 20;
        root.AddComponent<TouchController>();
        Art(root, "Gift", Vector3.Zero, PuzzleArtBook.GiftBox());
        // No picture yet, because one template serves different puzzles; each PuzzleConfig brings
        // its own LabelMeshAnimation.
        box.LabelMeshAnimationSource = Picture(root, "Label", new Vector3(0f, 0.58f, -0.02f), null);
        box.SpawnPosition_OpenParticles = Child(root, "OpenSpot", new Vector3(0f, 0.8f, 0f)).Transform;
        box.Prefab_OpenParticles = BakeContext.Current!.Get<ObjectTemplate>(PuzzleRoom.OpenParticlesPath);
        var rustle = Sound(root, "Rustle", PuzzleSounds.Rustle);

        var graph = StateGraph.Create("BoxMachine", root.Transform);
        var closed = graph.State("Closed");
        // No transition leads out of this state, so a second tap on the opened gift does nothing
        // and the puzzle opens once.
        var opening = graph.State("Opening");
        closed.Transition("Tapped", opening).Flag<SF_Tap>()
            .Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.25f; })
            .Action<SA_PlayAudio>(a => a.Audio = rustle)
            .Action<SA_OpenPuzzleBox>();
        // Left inactive, so the machine and the touch area do not run until the copy is activated.
        root.SetActive(false);
    }

    /// <summary>
    /// The board: a wooden frame, its picture layer (which springs to full size once pieces may snap), the holder of
    /// the placed pieces' shapes, and its machine: taps play the note and switch the hint; once solved the friends
    /// wave, and the board rolls down to the floor and off to the right before the next gift comes.
    /// </summary>
    public static void Board(SceneObject root)
    {
        root.AddComponent<Layer>();
        var mover = root.AddComponent<Mover>();
        // The cap of 7 also governs how long the rides at the end take; see the delays in the
        // machine below.
        mover.UseMaximunVelocity = true;
        mover.MaximunVelocity = 7f;
        var body = root.AddComponent<Rigidbody2D>();
        // Kinematic, so gravity and collisions do not push the board; it moves only when its mover
        // is given a position.
        body.BodyType = RigidbodyType2D.Kinematic;
        root.AddComponent<TriggerForward>();
        var puzzle = root.AddComponent<Puzzle>();
        var bounce = root.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        puzzle.PuzzleCompleteBounceScale = bounce;
        var area = root.AddComponent<TouchArea>();
        // Extents are half sizes. The touch area reaches 0.25 beyond the inside of the board on
        // each side: an inside width of 4 would give (4 + 0.5) / 2 = 2.25.
        area.Extents = (PuzzleArtBook.BoardInside + new Vector2(0.5f, 0.5f)) / 2f;
        area.Priority = 5;
        root.AddComponent<TouchController>();

        // The frame springs to full size when pieces may snap; the layer of the picture and the placed pieces keeps
        // scale 1, so a piece sits exactly on its place whenever it snaps.
        var frame = Art(root, "Frame", new Vector3(0f, 0f, 0.05f), PuzzleArtBook.Board());
        var grow = frame.AddComponent<BounceScale>();
        grow.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        // The spring's target and the actual scale both start at 0.94. If they differed, the frame
        // would begin to move as soon as the board appears.
        grow.GoToScale = new Vector3(0.94f, 0.94f, 1f);
        frame.Transform.LocalScale = new Vector3(0.94f, 0.94f, 1f);
        puzzle.AssetBounceScale = grow;
        // Sits at z -0.02 while the frame is at 0.05, so the picture and the placed pieces appear
        // in front of the wood.
        var asset = Child(root, "Asset", new Vector3(0f, 0f, -0.02f));
        puzzle.AssetLayer = asset.AddComponent<Layer>();
        puzzle.CollisionHolder = Child(root, "Collisions").Transform;
        puzzle.AudioContainer = Child(root, "Audio").Transform;
        puzzle.Audio_SolvedPuzzle = Sound(root, "Fanfare", PuzzleSounds.Fanfare);
        puzzle.Prefab_PuzzleCompleteParticles = BakeContext.Current!.Get<ObjectTemplate>(PuzzleRoom.CompleteParticlesPath);
        // The stars share the picture's layer, so AssetLayer has to be assigned before this line.
        puzzle.Layer_PuzzleCompleteParticles = puzzle.AssetLayer;

        var graph = StateGraph.Create("BoardMachine", root.Transform);
        var waiting = graph.State("Waiting");
        var cheering = graph.State("Cheering");
        var parking = graph.State("Parking");
        var driving = graph.State("Driving");
        var gone = graph.State("Gone");
        waiting.Transition("Solved", cheering).Flag<SF_PuzzleSolved>()
            .Action<SA_SendMessageToPuppet>(a =>
            {
                a.Target = SA_SendMessageToPuppet.MessageTargetType.All;
                a.MessageToSend = SA_SendMessageToPuppet.MessageType.Wave;
            });
        // Returns to the same state, so the player may tap as often as they like until the puzzle
        // is solved.
        var tapped = waiting.Transition("Tapped", waiting).Flag<SF_Tap>();
        // The action is added directly to the transition's object so that the puzzle can hold on
        // to it. Its Audio is left unset here because the note depends on the puzzle.
        puzzle.SA_PlayAudio_Tap = tapped.Object.AddComponent<SA_PlayAudio>();
        tapped.Action<SA_ShowPuzzleHelp>(a => a.ShowColor = Color.White)
            .Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.04f; });
        // From solving to the next gift the fixed delays add up: 2 to cheer, 1.2 to roll down and
        // 2.2 to drive off, 5.4 seconds in all.
        cheering.Transition("Cheered", parking).Flag<SF_Timer>(f => f.TimeDelay = 2f);
        float rideY = PuzzleRoom.FloorTop + 0.6f + 1.25f;
        // Only the height changes here, as x stays at the board's spot. The next state keeps rideY
        // and changes x, so the board goes straight down first and then level to the right.
        parking.OnEnter(parking.Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.Position = new Vector3(PuzzleRoom.BoardSpot.X, rideY, 0f); }));
        parking.Transition("Parked", driving).Flag<SF_Timer>(f => f.TimeDelay = 1.2f);
        driving.OnEnter(driving.Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.Position = new Vector3(16f, rideY, 0f); }));
        // At a top speed of 7 the board covers at most 15.4 units in 2.2 seconds. Look at the
        // speed cap, the target x and this delay together when changing one of them.
        driving.Transition("Away", gone).Flag<SF_Timer>(f => f.TimeDelay = 2.2f);
        // Asking for the new puzzle comes first, because destroying root also takes away the
        // machine that runs these actions.
        gone.OnEnter(gone.Action<SA_GetNewPuzzle>(), gone.Action<SA_DestroyGameObject>(a => a.Target = root));
    }

    /// <summary>
    /// A loose piece: thrown from the box onto the floor, dragged about (the friends watch it), and on release either
    /// snapped into the board or dropped back to the floor with a soft miss.
    /// </summary>
    public static void Piece(SceneObject root)
    {
        root.Layer = PuzzleRoom.PieceLayer;
        root.AddComponent<Layer>();
        var mover = root.AddComponent<Mover>();
        // The mover drives the rigidbody rather than the transform. It stays off until a drag
        // starts, since it would otherwise work against the throw and the fall.
        mover.MoveRigidbody = true;
        mover.Enabled = false;
        var body = root.AddComponent<Rigidbody2D>();
        // Collisions must not turn the piece, so it is still upright when it is dragged to its
        // place.
        body.FreezeRotation = true;
        root.AddComponent<Collision2DController>();
        var piece = root.AddComponent<PuzzlePiece>();
        var area = root.AddComponent<TouchArea>();
        // One touch size for pieces of different shapes: 1.5 wide and 1.1 high, as these are half
        // sizes.
        area.Extents = new Vector2(0.75f, 0.55f);
        area.Priority = 40;
        root.AddComponent<TouchController>();
        // Off until the piece is picked up; the dragging state turns it on, and both ways out of
        // dragging turn it off again.
        root.AddComponent<LookTarget>().Enabled = false;
        piece.MeshAnimationSource = Picture(root, "Picture", Vector3.Zero, null);

        var sparkles = Child(root, "PlaceSparkles");
        var ps = sparkles.AddComponent<ParticleSystem>();
        sparkles.AddComponent<ParticleSystemRenderer>();
        var main = ps.Main;
        // With no automatic start, a rate of 0 and no burst set, these sparkles show nothing by
        // themselves. The attached state triggers them through its spawn action.
        main.PlayOnAwake = false;
        main.Loop = false;
        main.StartLifetime = new MinMaxCurve(0.35f, 0.6f);
        main.StartSpeed = new MinMaxCurve(0.8f, 1.6f);
        main.StartSize = new MinMaxCurve(0.2f, 0.32f);
        main.StartColor = new MinMaxGradient(Palette.Sun, Palette.Cream);
        ps.Emission.RateOverTime = 0f;
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.5f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));

        var whoosh = Sound(root, "Whoosh", PuzzleSounds.Whoosh);
        var tap = Sound(root, "FloorTap", PuzzleSounds.FloorTap);
        var pickUp = Sound(root, "PickUp", PuzzleSounds.PickUp);
        var snap = Sound(root, "Snap", PuzzleSounds.Snap);
        var miss = Sound(root, "Miss", PuzzleSounds.Miss);

        var graph = StateGraph.Create("PieceMachine", root.Transform);
        var thrown = graph.State("Thrown");
        var lying = graph.State("Lying");
        var dragging = graph.State("Dragging");
        var attached = graph.State("Attached");
        var falling = graph.State("Falling");

        // The body must stop being kinematic before the throw, because a kinematic body does not
        // respond to forces or gravity.
        thrown.OnEnter(
            thrown.Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = false),
            thrown.Action<SA_ThrowToPosition>(a => { a.UpForce_Min = 1.2f; a.UpForce_Max = 2f; a.Clearance = 0.5f; }),
            thrown.Action<SA_PlayAudio>(a => a.Audio = whoosh));
        thrown.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        thrown.Transition("Landed", lying).Flag<SF_OnCollisionEnter2D>().Action<SA_PlayAudio>(a => a.Audio = tap);

        lying.Transition("Grabbed", dragging).Flag<SF_Dragging>();

        // While held, the body is kinematic so that gravity does not pull it away from the finger,
        // and the mover is switched on to carry it.
        dragging.OnEnter(
            dragging.Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = true),
            dragging.Action<SA_ToggleMover>(a => a.ToggleOn = true),
            dragging.Action<SA_PlayAudio>(a => a.Audio = pickUp),
            dragging.Action<SA_LookTarget>(a => { a.Reset(); a.EnableLookTarget = true; a.NotifyPuppets = true; }));
        dragging.OnUpdate(dragging.Action<SA_DragMover>());
        // Read on release only: reading the attach flag is itself the attempt.
        dragging.Transition("Snapped", attached).Flag<SF_DragRelease>().Flag<SF_AttachPuzzlePiece>();
        // Needs only the release, which Snapped needs as well. It is therefore declared second and
        // catches the releases where the attempt to attach failed.
        dragging.Transition("Dropped", falling).Flag<SF_DragRelease>();

        // Ends the piece's life as a loose object. The mover goes off before the rigidbody it
        // drives is removed, and the touch area is disabled so the piece cannot be grabbed again.
        // No transition leaves this state.
        attached.OnEnter(
            attached.Action<SA_ToggleMover>(a => a.ToggleOn = false),
            attached.Action<SA_RemoveRigidbody2D>(a => a.Rigidbody2D = body),
            attached.Action<SA_ToggleTouchArea>(a => { a.TouchArea = area; a.Enable = false; }),
            attached.Action<SA_PlayAudio>(a => a.Audio = snap),
            attached.Action<SA_PlacePuzzlePieceParticlesSpawn>(a => a.ParticleSystem = ps),
            attached.Action<SA_LookTarget>(a => { a.Reset(); a.EnableLookTarget = false; a.NotifyPuppets = true; }));

        // Undoes what dragging set up: the mover lets go first, then the body becomes dynamic
        // again and drops under gravity.
        falling.OnEnter(
            falling.Action<SA_ToggleMover>(a => a.ToggleOn = false),
            falling.Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = false),
            falling.Action<SA_PlayAudio>(a => a.Audio = miss),
            falling.Action<SA_LookTarget>(a => { a.Reset(); a.EnableLookTarget = false; a.NotifyPuppets = true; }));
        falling.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        falling.Transition("Landed", lying).Flag<SF_OnCollisionEnter2D>().Action<SA_PlayAudio>(a => a.Audio = tap);
        // A fallback for a piece that reports no new collision, for instance because it already
        // touched the floor when it was let go. After 3 seconds it counts as lying.
        falling.Transition("Settled", lying).Flag<SF_Timer>(f => f.TimeDelay = 3f);
        // Loose pieces pass through one another, but one knocked or flung off the side still comes back into the room.
        foreach (var loose in new[] { thrown, lying, falling })
            loose.Transition("Off the side", loose)
                .Flag<SF_OutOfView>(f => { f.Target = root.Transform; f.OutOfViewDiretion = OutOfViewDirection.Horizontal; })
                .Action<SA_BounceRigidbody2DBackToView>();
        // Copies wake only once the board has placed them and set their throw, so the throw starts from there.
        root.SetActive(false);
    }

    /// <summary>A one-shot burst that tidies itself away: confetti when a gift opens, stars when a board is finished.</summary>
    public static void Burst(SceneObject root, bool stars)
    {
        root.AddComponent<Layer>();
        var ps = root.AddComponent<ParticleSystem>();
        root.AddComponent<ParticleSystemRenderer>();
        var main = ps.Main;
        main.PlayOnAwake = true;
        main.Loop = false;
        main.Duration = 0.5f;
        main.StartLifetime = new MinMaxCurve(0.8f, 1.4f);
        main.StartSpeed = stars ? new MinMaxCurve(2f, 4f) : new MinMaxCurve(2.5f, 4.5f);
        main.StartSize = stars ? new MinMaxCurve(0.35f, 0.6f) : new MinMaxCurve(0.25f, 0.42f);
        main.StartColor = stars ? new MinMaxGradient(Palette.Sun, Palette.Butter) : new MinMaxGradient(Palette.Blush, Palette.Butter);
        main.GravityModifier = stars ? 0.3f : 0.6f;
        // Nothing streams out over time; the whole effect is the single burst at time 0, with 30
        // or 40 particles.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, stars ? 30 : 40));
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = stars ? 1.2f : 0.5f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
        // The delay must outlast the effect. Particles are born at time 0 and live at most 1.4
        // seconds, and the sound's buffer is 0.7 long, so both have ended well before 2.5.
        root.AddComponent<SelfDestructTimedOnEnable>().Delay = 2.5f;
        var pop = root.AddComponent<AudioSource>();
        pop.Clip = BakeContext.Current!.Get<AudioClip>(PuzzleSounds.Sparkle);
        // Sound and particles both start on waking, so creating an active copy is enough to play
        // the burst.
        pop.PlayOnAwake = true;
        pop.Loop = false;
    }
}
