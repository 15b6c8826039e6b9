/*
 * Declares the parlour's flip books and scene, and builds the scene's objects. Declare registers a
 * factory for each animation and one for the scene, which runs Build. Build makes a Kit, places
 * the still pictures by depth, then lets Splats, Friends, Tubs, Cones and Bottles each set up a
 * manager or driver with the templates it needs. What happens in play is described as state graphs
 * on those templates: scoops are dragged from tubs onto cones, bottles let drops fall on them, and
 * a cone is fed to a friend. Managers are then asked for replacements by the graphs' last states.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Building;
using Dwellton.Content.Characters;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Content.Strings;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.Food;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleMesh;
using WendleTouch;
using static Dwellton.Content.Rooms.CounterRoom;
using static Dwellton.Content.Rooms.IceCream.ParlourArt;

namespace Dwellton.Content.Rooms.IceCream;

/// <summary>
/// The ice-cream parlour: a pink room under a striped awning, three tubs sunk in the counter, three cone stands,
/// a topping bottle on each side and two friends behind the counter.
/// </summary>
public static class ParlourScene
{
    /// <summary>
    /// Used both for the scene's path and for the Kit's base room, so the two can't name different
    /// floors.
    /// </summary>
    public const int Floor = 2;

    /// <summary>
    /// Three places for the three starting flavours in Tubs. They are 1.65 apart and a tub's rim is
    /// 1.6 wide, so there is hardly room to move them closer.
    /// </summary>
    public static readonly float[] TubX = { -5.4f, -3.75f, -2.1f };
    public static readonly float[] ConeX = { -0.45f, 0.95f, 2.35f };
    /// <summary>
    /// The first is the manager's left side and the second its right; both stand to the right of
    /// the cones.
    /// </summary>
    public static readonly float[] BottleX = { 3.85f, 5.2f };
    public const float FriendX = 7.35f;
    const float FriendFloor = CounterTop - 0.45f;
    static readonly Vector3 DoorAt = new(-7.75f, 1.0f, 50f);
    /// <summary>
    /// Sets the tub into the counter: its body reaches down to about -2.93, behind the front's
    /// upper edge at -2.65, while its label ends at -2.45, just over the front's scallops.
    /// </summary>
    public const float TubY = CounterTop + 0.5f;
    /// <summary>
    /// The height of the cone's rim; its tip, 1.15 lower, comes down to about the counter's edge.
    /// </summary>
    public const float ConeY = CounterTop + 1.05f;

    /// <summary>
    /// With s_Right this covers each topping once. A new topping has to be put in one of the two
    /// lists, or no bottle is made for it.
    /// </summary>
    static readonly Topping[] s_Left = { Topping.Chocolate, Topping.Caramel };
    static readonly Topping[] s_Right = { Topping.Strawberry, Topping.Sprinkles };

    /// <summary>
    /// Used for declaring an animation and for looking it up through Kit.Animation, so a name has
    /// to be spelt alike in both places.
    /// </summary>
    static string AnimPath(string name) => $"Assets/Dwellton/Animations/Rooms/IceCream/{name}.asset";


    /// <summary>
    /// The lambdas keep the drawing work for when an asset is built. Each passes its frame index on
    /// to ParlourArt, so a frame count here must fit the range that drawing accepts.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        string bundle = GameContentInfo.ResourceBundle;
        foreach (var f in Flavours)
        {
            var k = f;
            // Index 0 is the full tub and TubFrames - 1 the scraped one.
            c.Asset(AnimPath("Tub" + k), _ => FlipBook.Build("Tub" + k, TubFrames, 1, 12, 100, (i, _) => Tub(k, i)), bundle: bundle);
            c.Asset(AnimPath("Scoop" + k), _ => FlipBook.Build("Scoop" + k, 1, 1, 12, 100, (_, _) => Scoop(k, false)), bundle: bundle);
            c.Asset(AnimPath("ScoopInside" + k), _ => FlipBook.Build("ScoopInside" + k, 1, 1, 12, 100, (_, _) => Scoop(k, true)), bundle: bundle);
        }
        foreach (var t in Toppings)
        {
            var k = t;
            c.Asset(AnimPath("Syrup" + k), _ => FlipBook.Build("Syrup" + k, SyrupFrames, 1, 12, 100, (i, _) => SyrupLayer(k, i)), bundle: bundle);
            // Three variants of the drop, not steps of a movement: indices 0 to 2 differ in size,
            // or in how the grains lie.
            c.Asset(AnimPath("Drop" + k), _ => FlipBook.Build("Drop" + k, 3, 1, 12, 100, (i, _) => Drop(k, i)), bundle: bundle);
            // Frame 0 is the bottle at rest, frame 1 the squeezed one.
            c.Asset(AnimPath("Bottle" + k), _ => FlipBook.Build("Bottle" + k, 2, 1, 12, 100, (i, _) => Bottle(k, i == 1)), bundle: bundle);
        }
        c.Asset(AnimPath("Cone"), _ => FlipBook.Build("Cone", 1, 1, 12, 100, (_, _) => Cone()), bundle: bundle);
        // The building scene is looked up inside the lambda, when the room is built. It must be in
        // the catalogue by then, as a null from Find would throw.
        c.Scene(PlaceholderRooms.PathOf(Floor), scene => Build(new SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);
    }

    /// <summary>
    /// Turns pairs of a rig key type and a value into a pose's elements, keeping their order.
    /// </summary>
    static Pose PoseOf(string name, int priority, params (Type Key, float Value)[] elements)
        => new() { Name = name, Priority = priority, Elements = elements.Select(e => new PoseElement(e.Key, e.Value)).ToArray() };

    /// <summary>
    /// Adds the parlour's two layers and its animation paths to the shared counter room. Both
    /// layers are made in the constructor, so they exist before any template asks for them.
    /// </summary>
    sealed class Kit : CounterRoom
    {
        public Kit(SceneReference building) : base(Floor, building, WallPink, DoorAt, 0.65f, "Parlour", ParlourSounds.PathOf)
        {
            // A smaller z is nearer the eye: crumbs at 10 and drops at 12 come in front of dragged
            // things at 14, bottles at 24 and cones at 30.
            SplatLayer = Layer(Root, "SplatLayer", 10f);
            DropLayer = Layer(Root, "DropLayer", 12f);
        }

        public Layer SplatLayer { get; }
        public Layer DropLayer { get; }
        public MeshAnimation Animation(string name) => Anim(AnimPath(name));
    }

    /// <summary>
    /// The kit comes first because everything else hangs on its root, templates and layers. The z
    /// values stack the room from the wall at 60 to the counter's front at 38, with the tubs at 42
    /// between the counter's top and its front.
    /// </summary>
    static void Build(SceneReference building)
    {
        var kit = new Kit(building);
        var root = kit.Root;
        kit.Part(root, "Wall", new Vector3(0f, 0f, 60f), Wall());
        RoomSigns.Board(root, "Sign", new Vector3(0f, 0.3f, 59f), new Vector2(3.2f, 0.85f), Palette.Butter, Palette.Darker(Palette.Berry, 0.35f),
            RoomStrings.IceCream, "Sign", 0.52f, material: kit.Material);
        kit.Part(root, "Awning", new Vector3(0f, 0f, 55f), Awning());
        kit.Part(root, "CounterTop", new Vector3(0f, 0f, 44f), CounterBack());
        kit.Part(root, "CounterFront", new Vector3(0f, 0f, 38f), CounterFront());

        root.AddComponent<IcecreamManager>();
        root.AddComponent<EaterMap>();
        // Lets a layer be found by the type DragLayer instead of by reference. At 14 it lies in
        // front of the cones and bottles, so a piece put there isn't hidden by them.
        var lookup = root.AddComponent<LayerLookup>();
        var drag = Layer(root, "DragLayer", 14f);
        lookup.Layers = new[] { new LayerLookup.LayerLookupConfig { Layer = drag, LayerKey = typeof(DragLayer) } };

        Splats(kit);
        Friends(kit);
        Tubs(kit);
        Cones(kit);
        Bottles(kit);
    }

    /// <summary>
    /// Makes an object edible, with the colours given. The FoodColor is filled before CopyFrom
    /// reads it, so the order matters. The Edible is returned because the cone's graph needs it for
    /// feeding.
    /// </summary>
    static Edible Food(SceneObject obj, params Color[] colors)
    {
        obj.AddComponent<Moveable>();
        var color = obj.AddComponent<FoodColor>();
        color.EdibleKeyName = SubclassAttribute.GetSerializedName(typeof(NormalEdible));
        color.EdibleColors = colors;
        var edible = obj.AddComponent<Edible>();
        edible.CopyFrom(color);
        return edible;
    }

    /// <summary>
    /// Gives a scoop or cone its spring for tilting and its squash for bouncing. The squash is put
    /// on the picture alone, so the "Top" layer beside it, which holds the next piece, isn't scaled
    /// along.
    /// </summary>
    static void Sway(IcecreamStackObject o, SceneObject picture)
    {
        var turn = o.SceneObject.AddComponent<RotatorSpring>();
        turn.Acceleration = 6f;
        turn.Damper = 5f;
        o.Rotator = turn;
        o.BounceScale = Squash(picture);
        // Opposite signs: it gets wider as it gets lower, and depth is left alone.
        o.SquashVector = new Vector3(1f, -1f, 0f);
    }

    // ---- crumbs and friends ----

    static void Splats(Kit kit)
    {
        // Sets up the pool of crumbs that fly from food. The one crumb made here is the pool's
        // child and is drawn in white.
        var obj = Child(kit.Root, "FoodSplats");
        var driver = obj.AddComponent<FoodSplatDriver>();
        driver.Density = 8;
        driver.Impact = 0.12f;
        var pool = Child(obj, "Crumbs");
        driver.Pool = pool.AddComponent<SplatdropPool>();
        // A material of its own, so that tinting crumbs doesn't colour the room's shared one.
        var crumb = ScenePart.MakeChild(pool, "Crumb", Vector3.Zero, Crumb(), new Material { Name = "Crumb" });
        crumb.AddComponent<Moveable>();
        crumb.AddComponent<MaterialColorer>();
        crumb.AddComponent<Splatdrop>().SizeDeviation = 0.4f;
    }

    /// <summary>
    /// Places the rabbit at the left end and the cat at the right, each with the rest pose and with
    /// arms that can reach. Both share the same two pose objects, so a change to one shows on both
    /// friends.
    /// </summary>
    static void Friends(Kit kit)
    {
        // One rest pose for every friend, kept in the scene: leaning on the counter, arms on it, head a little to one side.
        var restPose = PoseOf("IceCreamRest", 5, (typeof(ArmLeft), -0.25f), (typeof(ArmRight), -0.25f), (typeof(Head), 0.12f));
        // Sets the same three parts as the rest pose, both arms and the head, with priority 12
        // against its 5.
        var reachPose = PoseOf("IceCreamReach", 12, (typeof(ArmLeft), 1f), (typeof(ArmRight), 1f), (typeof(Head), 0.2f));
        foreach (var (friend, switcher) in CounterFriends.Place<IceCreamBehaviourSwitcher>(kit.Ctx, kit.Root, kit.Camera, FriendFloor, 46f,
                     typeof(global::Dwellton.IceCreamScene), (CharacterCast.Rabbit, -FriendX), (CharacterCast.Cat, FriendX)))
        {
            friend.AddComponent<IceCreamPuppet>().RestPose = restPose;
            RestPose(switcher);
            ReachingArms(switcher, reachPose);
        }
    }

    /// <summary>Every state of the room's set stands the friend in its rest pose, on top of the state's own pose.</summary>
    static void RestPose(IceCreamBehaviourSwitcher switcher)
    {
        // One rest behaviour and one pose behaviour serve all the states below. The switcher's
        // states must already be set, as they are read here.
        var obj = Child(switcher.SceneObject, "RestPose");
        var pose = obj.AddComponent<PoseBehaviour>();
        pose.OnlyAddPoses = true;
        var rest = obj.AddComponent<IceCreamPoseBehaviour>();
        rest.PoseBehaviour = pose;
        // The casts give null for a state of another type, and OfType then drops nulls and
        // anything that isn't a compound, so such a state goes without the rest pose and raises no
        // error.
        var states = new[]
        {
            switcher.IdleState, switcher.LookState,
            (switcher.FaceReactionState as FaceReactionBehaviour)?.OtherBehaviour,
            (switcher.EatReactionState as EatBehaviour)?.OtherBehaviour as Component,
        };
        // The rest behaviour comes first: it hands the pose behaviour its pose before that adds it.
        foreach (var state in states.OfType<CompoundBehaviour>())
            state.Behaviours = state.Behaviours.Append(rest).Append(pose).ToArray();
    }

    /// <summary>Arms of their own: up while a cone is held out to the friend, down again when it is let go.</summary>
    static void ReachingArms(IceCreamBehaviourSwitcher switcher, Pose reach)
    {
        // A driver beside the switcher, with its own two states, so the arms can change while the
        // friend's other behaviour goes on. The switcher must have a parent.
        var obj = Child(switcher.Transform.Parent!.SceneObject, "Arms");
        var driver = obj.AddComponent<RigBehaviourDriver>();
        driver.DriverPriority = 9;
        driver.DoNotDispatchMessages = true;
        // Gets no poses to add, so in this state the arms are left to the rest pose.
        var down = Child(obj, "Down").AddComponent<PoseBehaviour>();
        down.OnlyAddPoses = true;
        var up = Child(obj, "Up").AddComponent<PoseBehaviour>();
        up.OnlyAddPoses = true;
        up.AddedPoses = new Pose?[] { reach };
        // The arms start lowered; the switcher gets the driver and both states below, and the
        // cone's messages while it is held are what call for a change.
        driver.SetStartBehaviour(down);
        switcher.ArmDriver = driver;
        switcher.ArmDownPoseState = down;
        switcher.ArmUpPoseState = up;
    }

    // ---- tubs and scoops ----

    static void Tubs(Kit kit)
    {
        // Makes one config per flavour, then the three places, then the tub template with its
        // scoop. All flavours get a config, though just three are out at the start.
        var obj = Child(kit.Root, "Tubs");
        var manager = obj.AddComponent<IcecreamBowlManager>();
        manager.Layer_Bowls = Layer(obj, "TubLayer", 42f);
        var flavours = Child(kit.Root, "Flavours");
        var configs = new Dictionary<Flavour, IcecreamConfig>();
        foreach (var f in Flavours)
        {
            var fo = Child(flavours, "Flavour" + f);
            var config = fo.AddComponent<IcecreamConfig>();
            config.PriorityWeight = f == Flavour.Mango ? 80f : 100f;
            config.MeshAnimation_Bowl = kit.Animation("Tub" + f);
            config.MeshAnimaiton_OnTopOfStack = kit.Animation("Scoop" + f);
            config.MeshAnimation_InsideStack = kit.Animation("ScoopInside" + f);
            var color = fo.AddComponent<FoodColor>();
            color.EdibleKeyName = SubclassAttribute.GetSerializedName(typeof(NormalEdible));
            // The flavour's own colour and a lighter one, so its crumbs match the scoop.
            color.EdibleColors = new[] { ColorOf(f), Palette.Lighter(ColorOf(f), 0.4f) };
            config.FoodColor = color;
            configs[f] = config;
        }
        // As many as there are places in TubX; the two have to change together.
        manager.InitialIcecreamConfigs = new[] { configs[Flavour.Vanilla], configs[Flavour.Strawberry], configs[Flavour.Chocolate] };
        // In the order of Flavours, which FlavourLabel relies on when it pairs configs with text
        // keys by index.
        manager.IcecreamConfigs = Flavours.Select(f => (IcecreamConfig?)configs[f]).ToArray();
        manager.SpawnPositions = TubX.Select(x =>
        {
            var place = Child(obj, "TubPlace");
            place.Transform.Position = new Vector3(x, TubY, 42f);
            return (Transform?)place.Transform;
        }).ToArray();
        // The scoop template is built first because the tub holds it as its prefab. The label
        // comes after IcecreamConfigs is set, as it reads that list.
        manager.Prefab_IcecreamBowl = TubTemplate(kit, ScoopTemplate(kit));
        FlavourLabel(manager.Prefab_IcecreamBowl, manager);
    }

    /// <summary>The tub's flavour by name, on its label.</summary>
    static void FlavourLabel(SceneObject tub, IcecreamBowlManager manager)
    {
        // Found by name, so it depends on TubTemplate calling the child "Picture". The text hangs
        // on the picture and so moves and squashes with it.
        var picture = tub.Transform.Find("Picture")!.SceneObject;
        var label = picture.AddComponent<TubLabel>();
        label.Tub = tub.GetComponent<IcecreamBowl>();
        label.Text = RoomSigns.Text(picture, "Label", new Vector3(TubLabelAt, -0.05f), 0.22f, 1.05f, Palette.Ink, RoomStrings.IceCream, "Flavour." + Flavours[0]);
        // Two parallel lists, config and text key: the entry for Mint in one must stand at the
        // same index as "Flavour.Mint" in the other.
        label.SetKinds(manager.IcecreamConfigs.ToArray<Component?>(), Flavours.Select(f => "Flavour." + f).ToArray());
    }

    /// <summary>
    /// A tub serves until it is empty, sinks behind the counter, asks for a new one and is
    /// destroyed. It is drawn as Vanilla here, and its config brings the pictures of its real
    /// flavour.
    /// </summary>
    static SceneObject TubTemplate(Kit kit, SceneObject scoop)
    {
        var obj = Child(kit.Templates, "Tub");
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        mover.Damper = 9f;
        mover.Acceleration = 60f;
        var bowl = obj.AddComponent<IcecreamBowl>();
        bowl.Prefab_IcecreamBall = scoop;
        var picture = Child(obj, "Picture");
        bowl.MeshAnimator = Picture(picture, kit.Animation("Tub" + Flavour.Vanilla));
        bowl.MeshAnimationSource = picture.GetComponent<MeshAnimationSource>();
        bowl.BounceScale = Squash(picture);
        var point = Child(obj, "ScoopPoint", new Vector3(0f, 0.12f, 0f));
        bowl.IcecreamBallSpawnPosition = point.AddComponent<Layer>();
        // One entry per frame of the tub, all at the same point, so scoops appear at one height
        // however empty the tub is.
        bowl.ScoopSpawnPositions = Enumerable.Repeat((Transform?)point.Transform, TubFrames).ToArray();
        var slide = SoundOf(obj, "Slide", kit.Clip("Slide"));

        var graph = StateGraph.Create("TubMachine", obj.Transform);
        var serving = graph.State("Serving");
        var sinking = graph.State("Sinking");
        var gone = graph.State("Gone");
        serving.OnEnter(serving.Action<SA_PlayAudio>(a => a.Audio = slide));
        serving.Transition("Empty", sinking).Flag<SF_IcecreamBowlEmpty>();
        // From TubY this goes down to -4.5, well behind the counter's front, so the tub is out of
        // sight before it is removed.
        sinking.OnEnter(sinking.Action<SA_MoveMover>(a => a.MoveAmount = new Vector3(0f, -2.4f, 0f)), sinking.Action<SA_PlayAudio>(a => a.Audio = slide));
        // Leaves 0.9 seconds for sinking; a slower mover would need longer, or the tub would
        // vanish while still in view.
        sinking.Transition("Down", gone).Flag<SF_Timer>(f => f.TimeDelay = 0.9f);
        // The new tub is asked for before this one, which runs the graph, destroys itself.
        gone.OnEnter(gone.Action<SA_GetNewIcecreamBowl>(), gone.Action<SA_DestroyGameObject>(a => a.Target = obj));
        return obj;
    }

    /// <summary>
    /// A scoop goes from InTub to Held and, once outside the tub, to Carried. Let go, it is
    /// Released and becomes either Stacked or Lost. Splitting Held from Carried lets a scoop
    /// dropped back inside the tub return without using any up.
    /// </summary>
    static SceneObject ScoopTemplate(Kit kit)
    {
        var obj = Child(kit.Templates, "Scoop");
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        // Positions are relative to the parent, so zero means its place in the tub, wherever that
        // tub stands.
        mover.MoveSpace = MoverSpace.Self;
        mover.Damper = 16f;
        mover.Acceleration = 300f;
        var ball = obj.AddComponent<IcecreamBall>();
        var picture = Child(obj, "Picture");
        Picture(picture, kit.Animation("Scoop" + Flavour.Vanilla));
        ball.MeshAnimationSource = picture.GetComponent<MeshAnimationSource>();
        // The next piece is stacked on this layer, ScoopTop above this scoop's foot.
        ball.StackAreaPosition = Child(obj, "Top", new Vector3(0f, ScoopTop, 0f)).AddComponent<Layer>();
        ball.SplatLayer = kit.SplatLayer;
        ball.CanStackSyrupOnThisObject = false;
        ball.AutoDispenseOffset = new Vector3(0f, 1.1f, 0f);
        ball.AutoDispenseAreaSize = 0.4f;
        ball.CollisionSize = 0.45f;
        Sway(ball, picture);
        Food(obj, ColorOf(Flavour.Vanilla));
        var area = kit.Touchable(obj, new Vector2(0f, 0.35f), new Vector2(0.5f, 0.4f), 25);
        var scrape = SoundOf(obj, "Scrape", kit.Clip("Scrape"));
        var plop = SoundOf(obj, "Plop", kit.Clip("Plop"));

        var graph = StateGraph.Create("ScoopMachine", obj.Transform);
        var inTub = graph.State("InTub");
        var held = graph.State("Held");
        var carried = graph.State("Carried");
        var released = graph.State("Released");
        var stacked = graph.State("Stacked");
        var lost = graph.State("Lost");
        inTub.Transition("Picked", held).Flag<SF_Dragging>().Action<SA_PlayAudio>(a => a.Audio = scrape);
        held.OnUpdate(held.Action<SA_DragMover>());
        // Leaving the tub is the moment of scooping; the scoop also changes layer here, so it is
        // no longer carried as part of the tub.
        held.Transition("Out of the tub", carried).Flag<SF_ExitBowl>()
            .Action<SA_IcecreamBallScoop>()
            .Action<SA_AddToLayer>(a => a.Reset());
        // Let go before it left the tub: it slides back to zero, and the tub isn't updated.
        held.Transition("Put back", inTub).Flag<SF_DragRelease>()
            .Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.MoveSpace = MoverSpace.Self; a.Position = Vector3.Zero; });
        carried.OnUpdate(carried.Action<SA_DragMover>());
        carried.Transition("Let go", released).Flag<SF_DragRelease>();
        // The scoop is joined to the stack first, then the tub is updated, and then this scoop can
        // itself be stacked on.
        released.Transition("Lands", stacked).Flag<SF_CanStackOnIcecreamStackObject>()
            .Action<SA_StackIcecreamStackObject>()
            .Action<SA_IcecreamBallScoopUpdateBowl>()
            .Action<SA_EnableStacking>()
            .Action<SA_PlayAudio>(a => a.Audio = plop);
        // With nowhere to land for 0.15 seconds the scoop is lost, and it still counts against the
        // tub. The sound goes to the audio manager because Lost destroys the object that holds it.
        released.Transition("Misses", lost).Flag<SF_Timer>(f => f.TimeDelay = 0.15f)
            .Action<SA_IcecreamBallScoopUpdateBowl>()
            .Action<SA_PlayAudio>(a => { a.Audio = plop; a.PlayOnAudioManager = true; });
        // A stacked scoop takes no more touches, so it can't be pulled off, and a finger there is
        // left to the cone.
        stacked.OnEnter(stacked.Action<SA_ToggleTouchArea>(a => { a.TouchArea = area; a.Enable = false; }));
        lost.OnEnter(lost.Action<SA_DestroyGameObject>(a => a.Target = obj));
        return obj;
    }

    // ---- cones ----

    static void Cones(Kit kit)
    {
        // Stands are fixed pictures at depth 36, and the cones' places lie at 30 in front of them.
        // The Select makes objects as it goes; ToArray runs it once, at this point.
        var obj = Child(kit.Root, "Cones");
        var manager = obj.AddComponent<IcecreamConeManager>();
        var stands = Child(kit.Root, "ConeStands", new Vector3(0f, 0f, 36f));
        manager.IcecreamConeSpawns = ConeX.Select(x =>
        {
            kit.Part(stands, "Stand", new Vector3(x, CounterTop - 0.05f, 0f), ConeStand());
            var place = Child(obj, "ConePlace");
            place.Transform.Position = new Vector3(x, ConeY, 30f);
            return (IcecreamConeSpawn?)new IcecreamConeSpawn { SpawnLayer = place.AddComponent<Layer>() };
        }).ToArray();
        manager.Prefab_IcecreamCone = ConeTemplate(kit);
    }

    /// <summary>
    /// A cone pops up, waits, and is dragged; let go near an eater it is eaten, anywhere else it
    /// returns to its stand. When eaten up it asks for the next cone and is destroyed.
    /// </summary>
    static SceneObject ConeTemplate(Kit kit)
    {
        var obj = Child(kit.Templates, "Cone");
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        mover.MoveSpace = MoverSpace.Self;
        // Stiff enough to keep up with a quick finger, which would otherwise slip off the cone.
        mover.Damper = 22f;
        // Twice the scoop's acceleration.
        mover.Acceleration = 600f;
        var cone = obj.AddComponent<IcecreamCone>();
        var picture = Child(obj, "Picture");
        Picture(picture, kit.Animation("Cone"));
        cone.MeshAnimationSource = picture.GetComponent<MeshAnimationSource>();
        cone.StackAreaPosition = Child(obj, "Top", new Vector3(0f, ConeTop, 0f)).AddComponent<Layer>();
        cone.SplatLayer = kit.SplatLayer;
        cone.CanStackSyrupOnThisObject = false;
        Sway(cone, picture);
        var edible = Food(obj, Waffle, Palette.Lighter(Waffle, 0.3f));
        obj.AddComponent<Dwellton.Puppet.Look.LookTarget>();
        kit.Touchable(obj, new Vector2(0f, -0.3f), new Vector2(0.65f, 0.9f), 20);
        var pop = SoundOf(obj, "Pop", kit.Clip("ConePop"));
        var pickup = SoundOf(obj, "Pickup", kit.Clip("Pickup"));

        var graph = StateGraph.Create("ConeMachine", obj.Transform);
        var appear = graph.State("Appear");
        var waiting = graph.State("Waiting");
        var held = graph.State("Held");
        var eating = graph.State("Eating");
        var gone = graph.State("Gone");
        // Stacking is open from the first moment, so a scoop can land while the cone is still
        // bouncing.
        appear.OnEnter(
            appear.Action<SA_EnableStacking>(),
            appear.Action<SA_Bounce>(a => { a.Bounce = cone.BounceScale; a.BounceForce = 0.3f; }),
            appear.Action<SA_PlayAudio>(a => a.Audio = pop));
        appear.Transition("Ready", waiting).Flag<SF_Timer>(f => f.TimeDelay = 0.1f);
        waiting.Transition("Picked", held).Flag<SF_Dragging>().Action<SA_PlayAudio>(a => a.Audio = pickup);
        held.OnUpdate(held.Action<SA_DragMover>());
        // A cone held over a friend makes that friend reach for it; taken away, let go or fed, the arms come down.
        held.FlagAction("Over a friend", onceOnly: true).Flag<SF_IsOverPuppet>()
            .Action<SA_SendMessageToPuppet>(a => { a.Target = SA_SendMessageToPuppet.MessageTargetType.Closest; a.MessageToSend = SA_SendMessageToPuppet.MessageType.Generic; a.ReferenceObject = obj; });
        // The same flag turned round. This message goes to all friends and names no object, unlike
        // the one above, which names the cone for the closest friend.
        held.FlagAction("Off the friends", onceOnly: true).Flag<SF_IsOverPuppet>(f => f.Invert = true)
            .Action<SA_SendMessageToPuppet>(a => { a.Target = SA_SendMessageToPuppet.MessageTargetType.All; a.MessageToSend = SA_SendMessageToPuppet.MessageType.Generic; });
        // Covers both ways out of Held, so arms come down whether the cone was fed or let go over
        // a friend.
        held.OnExit(held.Action<SA_SendMessageToPuppet>(a => { a.Target = SA_SendMessageToPuppet.MessageTargetType.All; a.MessageToSend = SA_SendMessageToPuppet.MessageType.Generic; }));
        // A release near an eater meets this transition and "Let go" alike, so this one, with the
        // extra condition, is listed first. Its limit of 1.2 is the same number that Feeding gets
        // below.
        held.Transition("Fed", eating).Flag<SF_DragRelease>().Flag<SF_IsEaterNearby>(f => { f.Edible = edible; f.DistanceLimit = 1.2f; });
        held.Transition("Let go", waiting).Flag<SF_DragRelease>()
            .Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.MoveSpace = MoverSpace.Self; a.Position = Vector3.Zero; });
        // Fed: the place is freed at once, and the next cone comes when this one is gone.
        Feeding(eating, gone, edible, 1.2f, eating.Action<SA_UnregisterIcecreamCone>());
        // The next cone is asked for before this one is destroyed.
        gone.OnEnter(gone.Action<SA_GetNewIcecreamCone>(), gone.Action<SA_DestroyGameObject>(a => a.Target = obj));
        return obj;
    }

    // ---- toppings ----

    static void Bottles(Kit kit)
    {
        // Two sides with two toppings each. The four bottle templates are made here once, and the
        // manager puts bottles out from them.
        var obj = Child(kit.Root, "Bottles");
        var manager = obj.AddComponent<IcecreamBottleManager>();
        var mats = Child(kit.Root, "BottleMats", new Vector3(0f, 0f, 36f));
        // Lays a mat and makes the layer a bottle stands on. The mat is at depth 36 and the bottle
        // at 24, so bottles also stand in front of the cones.
        Layer Side(float x)
        {
            kit.Part(mats, "Mat", new Vector3(x, CounterTop - 0.02f, 0f), BottleMat());
            var place = Child(obj, "BottlePlace");
            place.Transform.Position = new Vector3(x, CounterTop + 0.02f, 24f);
            return place.AddComponent<Layer>();
        }
        manager.Spawn_Left = Side(BottleX[0]);
        manager.Spawn_Right = Side(BottleX[1]);
        manager.Delay_BeforeSpawn = 1.5f;
        manager.Delay_BetweenSpawns = 0.5f;
        manager.Prefab_Bottles_Left = s_Left.Select(t => (SceneObject?)BottleTemplate(kit, t)).ToArray();
        manager.Prefab_Bottles_Right = s_Right.Select(t => (SceneObject?)BottleTemplate(kit, t)).ToArray();
    }

    /// <summary>
    /// The layer of topping that stays on a scoop. It is the innermost of three templates: a bottle
    /// holds a drop, and the drop holds this.
    /// </summary>
    static SceneObject SyrupTemplate(Kit kit, Topping t)
    {
        var obj = Child(kit.Templates, "Syrup" + t);
        obj.AddComponent<Layer>();
        obj.AddComponent<IcecreamSyrup>();
        var picture = Child(obj, "Picture");
        Picture(picture, kit.Animation("Syrup" + t));
        Squash(picture);
        return obj;
    }

    /// <summary>
    /// A drop falls by physics and ends in one of two ways: over something that takes syrup it
    /// leaves a layer there, otherwise it falls out of view below. Both lead to Done, which
    /// destroys it.
    /// </summary>
    static SceneObject DropTemplate(Kit kit, Topping t)
    {
        var syrup = SyrupTemplate(kit, t);
        var obj = Child(kit.Templates, "Drop" + t);
        obj.AddComponent<Layer>();
        obj.AddComponent<IcecreamDrop>();
        Picture(Child(obj, "Picture"), kit.Animation("Drop" + t));
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = 0.8f;
        // Played when a drop lands, so a miss stays silent. It runs on the audio manager, as the
        // drop is destroyed right after.
        var pour = SoundOf(obj, "Pour", kit.Clip(t == Topping.Sprinkles ? "Shake" : "Pour"));

        var graph = StateGraph.Create("DropMachine", obj.Transform);
        var falling = graph.State("Falling");
        var done = graph.State("Done");
        falling.Transition("Lands", done).Flag<SF_OverIcecreamStackObjectSyrup>(f => f.CheckTransform = obj.Transform)
            .Action<SA_ApplySyrup>(a => a.Prefab_Syrup = syrup)
            .Action<SA_PlayAudio>(a => { a.Audio = pour; a.PlayOnAudioManager = true; });
        falling.Transition("Falls away", done).Flag<SF_OutOfView>(f => { f.Target = obj.Transform; f.OutOfViewDiretion = OutOfViewDirection.Down; });
        done.OnEnter(done.Action<SA_DestroyGameObject>(a => a.Target = obj));
        return obj;
    }

    /// <summary>
    /// Drops come from two places in the bottle's machine: squeezing it, and holding it over a
    /// stack that takes syrup, which pours once each time it gets there. The rest of the handling
    /// is the shared BottleMachine's.
    /// </summary>
    static SceneObject BottleTemplate(Kit kit, Topping t)
    {
        var drop = DropTemplate(kit, t);
        var obj = Child(kit.Templates, "Bottle" + t);
        // The sprinkle bottle has a lid with holes and no long nozzle, so it gets a smaller number
        // here and shakes where the others pour.
        bool shaker = t == Topping.Sprinkles;
        var parts = kit.MakeBottle(obj, kit.Animation("Bottle" + t), shaker ? 0.45f : 1.05f, MoverSpace.Self, shaker ? "Shake" : "Pour");
        var bottle = obj.AddComponent<IcecreamBottle>();
        bottle.Prefab_DispenseDrop = drop;
        // Drops fall in the room's own layer and not under the bottle, so moving or tilting it
        // doesn't carry them along.
        bottle.DropFallLayer = kit.DropLayer;
        bottle.MeshAnimator = parts.Animator;
        bottle.DispenseSpawnPosition = parts.Nozzle.AddComponent<Layer>();

        RoomSigns.Text(parts.Animator.SceneObject, "Label", new Vector3(BottleLabelAt, -0.05f), 0.19f, 0.66f, Palette.Ink, RoomStrings.IceCream, "Syrup." + t);
        // The machine sits on the nozzle, so it turns over with the bottle.
        var (_, _, away) = BottleMachine(parts, parts.Nozzle.Transform, a => { a.MoveSpace = MoverSpace.Self; a.Position = Vector3.Zero; },
            squeeze => squeeze.Action<SA_IcecreamBottleDispense>(),
            held => held.FlagAction("Pours", onceOnly: true).Flag<SF_OverIcecreamStackObjectAutoSyrupDispense>()
                .Action<SA_IcecreamBottleDispense>()
                .Action<SA_PlayAudio>(a => a.Audio = parts.Squeeze));
        // The sound is given to the audio manager and the next bottle asked for before this one is
        // destroyed, since the bottle's own sound would end with it.
        away.OnEnter(away.Action<SA_PlayAudio>(a => { a.Audio = parts.Swap; a.PlayOnAudioManager = true; }), away.Action<SA_SpawnIcecreamBottle>(), away.Action<SA_DestroyGameObject>(a => a.Target = obj));
        return obj;
    }
}
