/*
 * Registers a scene and its sounds with the content catalog and, when the catalog builds the
 * scene, puts it together in code. Build makes the root, camera, scenery, floor and friends first,
 * then calls one method for each prop. Such a method makes the object with Prop and its sounds
 * with Sound, then describes its behaviour as a StateGraph of states, actions and flagged
 * transitions. The methods only wire components together; the machines do the work once the scene
 * runs. Sound and Friends read BakeContext.Current, so Build has to run inside a bake.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Characters;
using Dwellton.Content.Graphs;
using Dwellton.Content.Rooms.Puzzles;
using Dwellton.Content.Sound;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleTouch;

namespace Dwellton.Content.Rooms;

/// <summary>
/// A playroom whose every prop runs on machines made only of the room library and the character bridge: a ball to
/// drag and throw, a toy box that chimes and lets a star fly to the shelf, an apple for a friend's mouth, a party hat
/// for the nearest free head and a bean bag that a tap throws into the basket (the friends wave). After ten quiet
/// seconds both friends pull a face.
/// </summary>
public static class RoomKitCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/RoomKitCheck.scene";
    /// <summary>
    /// Declare and Sound both put this in front of a bare file name, so a clip passed to Sound must
    /// be one that Declare has registered.
    /// </summary>
    const string Sounds = "Assets/Dwellton/Sounds/RoomKit/";

    /// <summary>
    /// Props lie at z -2 and the friends at about -0.5; a smaller z is nearer the viewer, so props
    /// pass in front of the friends. AppleHome and BagHome are also the places their machines send
    /// the prop back to.
    /// </summary>
    public static readonly Vector3 BallHome = new(1.0f, -3.3f, -2f);
    public static readonly Vector3 AppleHome = new(2.5f, -3.35f, -2f);
    public static readonly Vector3 HatHome = new(3.7f, -3.4f, -2f);
    public static readonly Vector3 BagHome = new(4.9f, -3.55f, -2f);
    public static readonly Vector3 Basket = new(-0.7f, -3.45f, -2f);
    public static readonly Vector3 ToyBox = new(-5.3f, -1.55f, -2f);
    public static readonly Vector3 ShelfSpot = new(6.9f, 2.85f, -2f);

    /// <summary>
    /// One material for the scenery, the props and their parts; a change to it shows on them all.
    /// </summary>
    static readonly Material s_Material = new() { Name = "RoomKit" };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(Sounds + "Pop.wav", _ => Synth.Pop("KitPop"));
        c.Asset(Sounds + "Puff.wav", _ => Synth.Puff("KitPuff"));
        c.Asset(Sounds + "Twinkle.wav", _ => Synth.Twinkle("KitTwinkle"));
        c.Asset(Sounds + "Click.wav", _ => Synth.Click("KitClick"));
        for (int i = 0; i < 3; i++)
        {
            // The lambda captures the variable, not its value. Without a copy per turn, a lambda
            // run after the loop would see i as 3 and Note would read past its three pitches.
            int n = i;
            c.Asset(Sounds + $"Note{n}.wav", _ => Note(n));
        }
        c.Scene(Path, Build);
    }

    /// <summary>
    /// Makes one chime, with n from 0 to 2. The pitches are C, E and G, so successive notes climb a
    /// major chord, and the tone of 0.55 seconds ends inside the 0.6 second buffer.
    /// </summary>
    static AudioClip Note(int n)
    {
        float[] hz = { 523.25f, 659.25f, 783.99f };
        var data = Synth.Buffer(0.6f);
        Synth.Tone(data, 0f, 0.55f, hz[n], 0.25f, 6f);
        return Synth.Clip($"KitNote{n}", data);
    }

    /// <summary>
    /// Puts the collection and one element for each clip on a single new child object. The order of
    /// the arguments is the order of play, and the clips come from the current bake, so a call
    /// outside a bake fails on the null context.
    /// </summary>
    static AudioSetElementCollection Sound(SceneObject parent, string name, params string[] clips)
    {
        var obj = Child(parent, name);
        var set = obj.AddComponent<AudioSetElementCollection>();
        // Cycle makes each play take the next clip: three taps on the toy box give Note0, Note1
        // and Note2, and the fourth gives Note0 again. With a single clip it makes no difference.
        set.Mode = AudioSetElementCollection.Modes.Cycle;
        foreach (var clip in clips) obj.AddComponent<AudioSetElement>().AudioClip = BakeContext.Current!.Get<AudioClip>(Sounds + clip);
        return set;
    }

    /// <summary>
    /// Parents without keeping the world position and then sets the local one, so the position is
    /// read relative to the parent. Left out, it puts the child on the parent's origin.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 local = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    /// <summary>
    /// Makes an object that can be touched, at a world position: the parent is set with the world
    /// position kept, unlike in Child. The touch extents are half sizes measured from the centre.
    /// </summary>
    static SceneObject Prop(SceneObject parent, string name, Vector3 at, Mesh mesh, Vector2 touchExtents)
    {
        var obj = ScenePart.Make(name, at, mesh, s_Material);
        obj.Transform.SetParent(parent.Transform, true);
        var area = obj.AddComponent<TouchArea>();
        area.Extents = touchExtents;
        // The friends get 10 and 11, so a prop held over a friend never ties with it for a touch.
        area.Priority = 30;
        obj.AddComponent<TouchController>();
        return obj;
    }

    /// <summary>
    /// Builds the whole scene under one root. The camera comes before Friends, which hands it to
    /// their touch areas, and the maps for look targets and eaters are on the root before any
    /// friend or food exists.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = new SceneObject("RoomKitCheck");
        root.AddComponent<BehaviourKey>().SceneKeyName = "";
        root.AddComponent<LookTargetMap>();
        root.AddComponent<EaterMap>();
        var camera = ScenePart.MainCamera(Palette.Cream);
        camera.Transform.SetParent(root.Transform, false);
        camera.SceneObject.AddComponent<GameCamera>();
        PuzzleScenery.Build(root, s_Material);

        // The box is 1 high and its centre lies 0.5 below FloorTop, so its upper edge is exactly
        // FloorTop. It reaches from x -20 to 20 and is what the ball and the bean bag, the two
        // props with rigid bodies, come down on.
        var floor = Child(root, "Floor", new Vector3(0f, PuzzleRoom.FloorTop - 0.5f, 0f));
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        Friends(root, camera);

        Ball(root);
        ToyBoxProp(root);
        Apple(root);
        Hat(root);
        BeanBag(root);
        IdleReaction(root);
    }

    /// <summary>
    /// Makes the friends' walking floor and two friends from their baked templates, each with a
    /// mouth that can be fed. The apple, hat, bean bag and quiet machines find the friends at run
    /// time; nothing is passed to them from here.
    /// </summary>
    static void Friends(SceneObject root, Camera camera)
    {
        var ctx = BakeContext.Current!;
        var floors = Child(root, "Floors");
        floors.AddComponent<FloorManager>();
        // The friends' floor is a segment between two marker objects at FriendFloor, apart from
        // the collider that the thrown props land on. Moving one does not move the other.
        var left = Child(floors, "FloorLeft", new Vector3(-12f, PuzzleRoom.FriendFloor, 0f));
        var right = Child(floors, "FloorRight", new Vector3(12f, PuzzleRoom.FriendFloor, 0f));
        var segment = floors.AddComponent<FloorSegment>();
        segment.LeftTransform = left.Transform;
        segment.RightTransform = right.Transform;
        // The index into this array also picks the place in FriendSpots, the depth and the touch
        // priority, so a third friend would need a third spot.
        var cast = new[] { CharacterCast.All[0], CharacterCast.All[2] };
        for (int i = 0; i < cast.Length; i++)
        {
            var friend = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(cast[i].TemplatePath));
            friend.Name = cast[i].Name;
            friend.Transform.SetParent(root.Transform, false);
            // The second friend stands at z -0.6 against -0.5 for the first, so the two do not
            // fight over the same depth if they overlap.
            friend.Transform.Position = new Vector3(PuzzleRoom.FriendSpots[i], PuzzleRoom.FriendFloor, -0.5f - 0.1f * i);
            var area = friend.GetComponent<TouchArea>()!;
            area.Camera = camera;
            area.Priority = 10 + i;
            // A mouth on the face, always open, that takes its time over a meal.
            var head = friend.GetComponentsInChildren<PuppetAttachPoint>(true).First(p => p.Part == PuppetAttachPart.Head && p.LayerGroup == PuppetAttachLayerGroup.PuppetFront);
            // The mouth is a child of the head's attach point, 0.22 above it, so it moves with the
            // head. The search above throws when a template has no front attach point on its head,
            // so each template in the cast needs one.
            var mouthObject = Child(head.SceneObject, "EatingMouth", new Vector3(0f, 0.22f, 0f));
            var mouth = mouthObject.AddComponent<EatingMouth>();
            mouth.EatDelay = 1f;
            var activator = friend.AddComponent<EatingMouthActivator>();
            activator.Mouth = mouth;
            activator.DoNotDeactivateMouth = true;
        }
    }

    static AudioSetElementCollection Clicks(SceneObject prop) => Sound(prop, "Click", "Click.wav");

    /// <summary>Dragged, thrown on release, squashed by its speed and bounced back into view at the sides.</summary>
    static void Ball(SceneObject root)
    {
        var mesh = new ShapeBuilder().SoftShadow(new Vector2(0f, -0.42f), new Vector2(0.4f, 0.08f), 0.2f)
            .Circle(Vector2.Zero, 0.42f, new ShapeStyle(Palette.Berry, 0.06f, 0.25f))
            .Ellipse(new Vector2(0f, 0f), new Vector2(0.42f, 0.12f), ShapeStyle.Flat(Palette.Cream))
            .Circle(new Vector2(-0.14f, 0.16f), 0.08f, ShapeStyle.Flat(Palette.Lighter(Palette.Berry, 0.6f))).ToMesh("KitBall");
        var ball = Prop(root, "Ball", BallHome, mesh, new Vector2(0.5f, 0.5f));
        // The mover starts off and works only during a drag. Left on, it would go on steering the
        // body that physics should carry while the ball rests or flies.
        var mover = ball.AddComponent<Mover>();
        mover.MoveRigidbody = true;
        mover.Enabled = false;
        var body = ball.AddComponent<Rigidbody2D>();
        var shape = ball.AddComponent<CircleCollider2D>();
        // The same radius as the drawn circle, so the ball touches the floor where its picture
        // does; the touch area, at 0.5, is a little more generous.
        shape.Radius = 0.42f;
        shape.SharedMaterial = new PhysicsMaterial2D { Name = "Bouncy", Bounciness = 0.6f, Friction = 0.3f };
        var squash = ball.AddComponent<BounceScale>();
        squash.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        var pop = Sound(ball, "Pop", "Pop.wav");
        var renderer = ball.GetComponent<MeshRenderer>()!;

        // Resting leads to Dragging and Dragging to Flying. Flying has no way back to Resting: a
        // ball that has come to a stop is still in Flying and is picked up from there.
        var graph = StateGraph.Create("BallMachine", ball.Transform);
        var resting = graph.State("Resting");
        var dragging = graph.State("Dragging");
        var flying = graph.State("Flying");
        resting.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        // The body turns kinematic so that gravity does not pull against the finger while the
        // mover carries it.
        dragging.OnEnter(
            dragging.Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = true),
            dragging.Action<SA_ToggleMover>(a => a.ToggleOn = true));
        dragging.OnUpdate(dragging.Action<SA_DragMover>());
        // The order counts. The body becomes dynamic again so that it can take a velocity, then
        // gets the mover's speed at full scale, and only after that is the mover switched off.
        dragging.Transition("Thrown", flying).Flag<SF_DragRelease>()
            .Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = false)
            .Action<SA_TransferMoverVelocityToRigidbody2D>(a => a.VelocityTransferScaler = 1f)
            .Action<SA_ToggleMover>(a => a.ToggleOn = false)
            .Action<SA_PlayAudio>(a => a.Audio = pop);
        // The stretch grows with the speed and is full at 8 units a second. There the ball is 1.25
        // wide and 0.8 high, and as 1.25 times 0.8 is 1, it keeps its drawn area.
        flying.OnUpdate(flying.Action<SA_ScaleRelativeToRigidbody2DVelocity>(a =>
        {
            a.BounceScale = squash;
            a.MaximunVelocity = 8f;
            a.Scale_Min = new Vector3(1f, 1f, 1f);
            a.Scale_Max = new Vector3(1.25f, 0.8f, 1f);
        }));
        flying.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        // Leads back into Flying, so the ball can be turned round any number of times. Only the
        // horizontal direction is checked: a ball thrown high above the view is left to fall back
        // by itself.
        flying.Transition("Away", flying).Flag<SF_BoundsOutOfView>(f =>
        {
            f.Targets = new[] { renderer };
            f.OutOfViewDirection = SF_BoundsOutOfView.DirectionMode.Horizontal;
        }).Action<SA_BounceRigidbody2DBackToView>();
    }

    /// <summary>
    /// A tap bounces the lid, chimes the next of three notes and hands over to the star's machine: the star flies
    /// from the box to the shelf, vanishes there and hands back, so the box can be tapped again.
    /// </summary>
    static void ToyBoxProp(SceneObject root)
    {
        var body = new ShapeBuilder().SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.95f, 0.16f), 0.25f)
            .RoundedRect(new Vector2(0f, 0.5f), new Vector2(1.7f, 1f), 0.12f, new ShapeStyle(Palette.Teal, 0.07f, 0.22f))
            .Circle(new Vector2(0f, 0.5f), 0.22f, new ShapeStyle(Palette.Butter, 0.05f, 0.2f)).ToMesh("KitToyBox");
        var box = Prop(root, "ToyBox", ToyBox, body, new Vector2(0.95f, 0.8f));
        // The box is drawn upward from its origin, so the area is raised to match. With a half
        // height of 0.8 it covers y -0.2 to 1.4, which takes in the lid, whose top is at 1.27.
        box.GetComponent<TouchArea>()!.Center = new Vector2(0f, 0.6f);
        var lidMesh = new ShapeBuilder().RoundedRect(new Vector2(0f, 0.12f), new Vector2(1.9f, 0.3f), 0.12f, new ShapeStyle(Palette.Coral, 0.07f, 0.22f)).ToMesh("KitLid");
        // The lid's origin is on the top edge of the box, so it bounces from there and not from
        // its own middle; the small step in z keeps it in front of the box.
        var lid = ScenePart.MakeChild(box, "Lid", new Vector3(0f, 1f, -0.01f), lidMesh, s_Material);
        var lidBounce = lid.AddComponent<BounceScale>();
        lidBounce.Configure(new Vector3(0f, 1f, 0f), false, 1f);
        var notes = Sound(box, "Notes", "Note0.wav", "Note1.wav", "Note2.wav");

        // The star waits inside the box, behind its front, until a tap lets it out.
        var star = Child(root, "Star", ToyBox + new Vector3(0f, 0.5f, 0.5f));
        var twinkle = Sound(star, "Twinkle", "Twinkle.wav");
        var shelf = Child(root, "ShelfSpot", ShelfSpot);
        var boxGraph = StateGraph.Create("ToyBoxMachine", box.Transform);
        var starGraph = StateGraph.Create("StarMachine", star.Transform);
        // The box and the star take turns, and the box goes first. While the star flies, the box's
        // machine is off, so taps on the box do nothing until the star hands back.
        starGraph.Machine.Enabled = false;

        var waiting = boxGraph.State("Waiting");
        // The switch comes last because it passes control away from this machine; the bounce and
        // the note have to be started before it.
        waiting.Transition("Tapped", waiting).Flag<SF_Tap>()
            .Action<SA_Bounce>(a => { a.Bounce = lidBounce; a.BounceForce = 0.6f; })
            .Action<SA_PlayAudio>(a => a.Audio = notes)
            .Action<SA_SwitchFiniteStateMachine>(a => a.ToFiniteStateMachine = starGraph.Machine);

        var flying = starGraph.State("Flying");
        // The star's picture hangs under the Flying state and not under the star itself, so it
        // shows only while that state is on. That is how the star vanishes on arrival without an
        // action to hide it.
        ScenePart.MakeChild(flying.Child("Look"), "StarArt", Vector3.Zero, PuzzleArtBook.Star(0.35f), s_Material);
        // Kept in a variable because two places need the same action: Flying runs it on update,
        // and the Arrived flag asks it whether the spot is reached.
        var fly = flying.Action<SA_FlyToSpot>(a => { a.MoveTransform = star.Transform; a.ToSpot = shelf.Transform; });
        // The star is still at the shelf after an earlier flight, so each flight first puts it
        // back at the box. The start is (-5.3, -0.25, -2.5), just over the lid and in front of the
        // box.
        flying.OnEnter(
            flying.Action<SA_SetTransformPosition>(a => { a.Mover = star.Transform; a.Position = ToyBox + new Vector3(0f, 1.3f, -0.5f); }),
            flying.Action<SA_PlayAudio>(a => a.Audio = twinkle));
        flying.OnUpdate(fly);
        var gone = starGraph.State("Gone");
        flying.Transition("Arrived", gone).Flag<SF_FlyToSpotAtSpot>(f => f.SA_FlyToSpot = fly);
        // Hands back as soon as Gone is entered. No transition leaves Gone, so the next flight
        // relies on the star's machine beginning again at Flying when the box switches it on.
        gone.OnEnter(gone.Action<SA_SwitchFiniteStateMachine>(a => a.ToFiniteStateMachine = boxGraph.Machine));
    }

    /// <summary>Dragged near a mouth and let go, it is eaten; after the meal it is back in the fruit bowl.</summary>
    static void Apple(SceneObject root)
    {
        var mesh = new ShapeBuilder().SoftShadow(new Vector2(0f, -0.3f), new Vector2(0.3f, 0.06f), 0.2f)
            .Circle(Vector2.Zero, 0.3f, new ShapeStyle(Palette.Berry, 0.05f, 0.25f))
            .RoundedRect(new Vector2(0.02f, 0.32f), new Vector2(0.06f, 0.16f), 0.03f, ShapeStyle.Flat(Palette.Bark))
            .Ellipse(new Vector2(0.14f, 0.34f), new Vector2(0.12f, 0.06f), new ShapeStyle(Palette.Leaf, 0.02f, 0.2f)).ToMesh("KitApple");
        var apple = Prop(root, "Apple", AppleHome, mesh, new Vector2(0.4f, 0.4f));
        var mover = apple.AddComponent<Mover>();
        apple.AddComponent<Moveable>();
        var edible = apple.AddComponent<Edible>();
        edible.EdibleKeyName = typeof(NormalEdible).FullName!;
        // The object is called Crunch, but the clip it plays is Puff.wav.
        var crunch = Sound(apple, "Crunch", "Puff.wav");
        var graph = StateGraph.Create("AppleMachine", apple.Transform);
        var resting = graph.State("Resting");
        var dragging = graph.State("Dragging");
        var eating = graph.State("Eating");
        // The meal is over when the mouth the apple was fed to has eaten: the feeding marks this very flag, and it
        // stays on the eating state, which is switched on for as long as the feeding listens.
        var eaten = eating.Transition("Eaten", resting).Flag<SF_IsEatingComplete>()
            .Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.Position = AppleHome; a.Instant = true; });
        // The transition's builder does not hand out the flag it adds, so the component is fetched
        // from the transition's object for the feeding action to mark.
        var done = eaten.Object.GetComponent<SF_IsEatingComplete>()!;
        // No position is set here. The feeding action holds a reference to this one and supplies
        // the mouth's place, so on entry it has to run before it.
        var toMouth = eating.Action<SA_SetMoverPosition>(a => a.Mover = mover);
        // Reset comes first, or it would overwrite the settings after it. The limit of 1.2 equals
        // the one on the Fed transition, so an eater that lets the apple in is also within reach
        // of the feeding.
        var feed = eating.Action<SA_FeedToPuppet>(a => { a.Reset(); a.DistanceLimit = 1.2f; a.SetMoverPosition = toMouth; a.IsEatingCompleteFlag = done; });
        eating.OnEnter(feed, toMouth, eating.Action<SA_PlayAudio>(a => a.Audio = crunch));
        resting.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        dragging.OnUpdate(dragging.Action<SA_DragMover>());
        // Let go 1.0 from a mouth, the apple is fed; at 1.5 only Dropped fits. Near a mouth both
        // transitions fit, so this one has to be added before the plain release.
        dragging.Transition("Fed", eating).Flag<SF_DragRelease>().Flag<SF_IsEaterNearby>(f => { f.Reset(); f.DistanceLimit = 1.2f; });
        // No action moves the apple here, so it rests where it was let go; only a finished meal
        // takes it home.
        dragging.Transition("Dropped", resting).Flag<SF_DragRelease>();
    }

    /// <summary>Dragged near a head that wears nothing, it sits on it.</summary>
    static void Hat(SceneObject root)
    {
        Span<Vector2> cone = stackalloc Vector2[] { new(-0.3f, -0.25f), new(0.3f, -0.25f), new(0f, 0.45f) };
        var b = new ShapeBuilder().Polygon(cone, new ShapeStyle(Palette.Lilac, 0.05f, 0.2f));
        b.Circle(new Vector2(0f, 0.48f), 0.09f, new ShapeStyle(Palette.Butter, 0.03f, 0.2f));
        b.RoundedRect(new Vector2(0f, -0.22f), new Vector2(0.66f, 0.1f), 0.05f, ShapeStyle.Flat(Palette.Butter));
        var hat = Prop(root, "PartyHat", HatHome, b.ToMesh("KitHat"), new Vector2(0.4f, 0.45f));
        hat.AddComponent<Layer>();
        hat.AddComponent<Mover>();
        var twinkle = Sound(hat, "Twinkle", "Twinkle.wav");
        var graph = StateGraph.Create("HatMachine", hat.Transform);
        var resting = graph.State("Resting");
        var dragging = graph.State("Dragging");
        var worn = graph.State("Worn");
        resting.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        worn.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        // Putting the hat on a head switches the mover off, so each new drag has to switch it on
        // again, also when the hat is pulled off a head.
        dragging.OnEnter(dragging.Action<SA_ToggleMover>(a => a.ToggleOn = true));
        dragging.OnUpdate(dragging.Action<SA_DragMover>());
        // All three flags must hold: released, a head within 1.5, and nothing yet on that head's
        // front layer. The layer that is checked and the layer the hat is attached to must stay
        // the same pair. The mover goes off before the attaching, so it cannot pull the hat away
        // from the head.
        dragging.Transition("OnAHead", worn).Flag<SF_DragRelease>()
            .Flag<SF_IsPuppetAttachNearby>(f => { f.Reset(); f.DistanceLimit = 1.5f; f.AttachParts = new[] { PuppetAttachPart.Head }; })
            .Flag<SF_PuppetLayerEmpty>(f => { f.PuppetPart = PuppetAttachPart.Head; f.PuppetLayerGroup = PuppetAttachLayerGroup.PuppetFront; })
            .Action<SA_ToggleMover>(a => a.ToggleOn = false)
            .Action<SA_AttachToPuppet>(a =>
            {
                a.Reset();
                a.PuppetPart = PuppetAttachPart.Head;
                a.PuppetLayerGroup = PuppetAttachLayerGroup.PuppetFront;
                a.AttachOffset = new Vector2(0.12f, 1.4f);
                a.RotationOffset = -15f;
            })
            .Action<SA_PlayAudio>(a => a.Audio = twinkle);
        dragging.Transition("Dropped", resting).Flag<SF_DragRelease>();
    }

    /// <summary>A tap throws it into the basket (or back); when it lands in the basket both friends wave.</summary>
    static void BeanBag(SceneObject root)
    {
        var basketMesh = new ShapeBuilder().SoftShadow(new Vector2(0f, -0.45f), new Vector2(0.7f, 0.1f), 0.2f)
            .RoundedRect(new Vector2(0f, -0.1f), new Vector2(1.2f, 0.7f), 0.2f, new ShapeStyle(Palette.Tangerine, 0.06f, 0.2f))
            .RoundedRect(new Vector2(0f, 0.25f), new Vector2(1.3f, 0.14f), 0.07f, new ShapeStyle(Palette.Bark, 0.04f, 0.2f)).ToMesh("KitBasket");
        // At z -2.6 the basket is nearer the viewer than the bag at -2, so a bag that lands there
        // shows behind the basket's front.
        var basket = ScenePart.Make("Basket", Basket + new Vector3(0f, 0f, -0.6f), basketMesh, s_Material);
        basket.Transform.SetParent(root.Transform, true);
        var mesh = new ShapeBuilder().Ellipse(Vector2.Zero, new Vector2(0.32f, 0.22f), new ShapeStyle(Palette.Mint, 0.05f, 0.2f))
            .Ellipse(new Vector2(-0.08f, 0.06f), new Vector2(0.1f, 0.05f), ShapeStyle.Flat(Palette.Lighter(Palette.Mint, 0.5f))).ToMesh("KitBeanBag");
        var bag = Prop(root, "BeanBag", BagHome, mesh, new Vector2(0.45f, 0.35f));
        // Without turning, the bag lands flat, and its flat box collider keeps matching the drawn
        // shape.
        bag.AddComponent<Rigidbody2D>().FreezeRotation = true;
        bag.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.4f);
        bag.AddComponent<Collision2DController>();
        var thud = Sound(bag, "Thud", "Puff.wav");
        var graph = StateGraph.Create("BeanBagMachine", bag.Transform);
        var home = graph.State("Home");
        var toBasket = graph.State("ToBasket");
        var inBasket = graph.State("InBasket");
        var toHome = graph.State("ToHome");
        // Smallest and largest force are equal, so each throw rises the same way and the bag comes
        // down at the same place.
        home.Transition("Tapped", toBasket).Flag<SF_Tap>()
            .Action<SA_ThrowToPosition>(a => { a.UpForce_Min = a.UpForce_Max = 3f; a.Position = Basket; });
        // The bag starts its throw lying on the floor, so a touch at take-off could pass for the
        // landing. The timer rules that out: a collision counts only once 0.4 seconds have gone
        // by.
        toBasket.Transition("Landed", inBasket).Flag<SF_Timer>(f => f.TimeDelay = 0.4f).Flag<SF_OnCollisionEnter2D>()
            .Action<SA_PlayAudio>(a => a.Audio = thud)
            .Action<SA_SendMessageToPuppet>(a => { a.Target = SA_SendMessageToPuppet.MessageTargetType.All; a.MessageToSend = SA_SendMessageToPuppet.MessageType.Wave; });
        inBasket.Transition("Tapped", toHome).Flag<SF_Tap>()
            .Action<SA_ThrowToPosition>(a => { a.UpForce_Min = a.UpForce_Max = 3f; a.Position = BagHome; });
        // The same landing test as on the way out, but with the thud alone: the friends wave only
        // for the basket.
        toHome.Transition("Landed", home).Flag<SF_Timer>(f => f.TimeDelay = 0.4f).Flag<SF_OnCollisionEnter2D>()
            .Action<SA_PlayAudio>(a => a.Audio = thud);
    }

    /// <summary>Ten seconds without a touch: both friends pull a face, and the wait starts again.</summary>
    static void IdleReaction(SceneObject root)
    {
        var graph = StateGraph.Create("QuietMachine", root.Transform);
        var quiet = graph.State("Quiet");
        var reacted = graph.State("Reacted");
        // The message goes to all puppets, so no friend has to be named here.
        quiet.Transition("TooQuiet", reacted).Flag<SF_PlayerInactive>(f => f.Delay = 10f)
            .Action<SA_SendMessageToPuppet>(a =>
            {
                a.Target = SA_SendMessageToPuppet.MessageTargetType.All;
                a.MessageToSend = SA_SendMessageToPuppet.MessageType.FaceReaction;
                a.ReactionType = ReactionType.Positive;
            });
        // Reacted is only a short stop of 0.1 seconds. Leaving Quiet and entering it again is what
        // lets the wait of ten seconds begin anew.
        reacted.Transition("Again", quiet).Flag<SF_Timer>(f => f.TimeDelay = 0.1f);
    }
}
