/*
 * Declares the building scene and bakes it entirely from code, with meshes, sounds, touch areas
 * and state graphs all made or looked up during the bake. Build sets up the backdrop and the car,
 * then fills the car's Elevator with floors and buttons, and the later steps read from it. Floor
 * numbers tie the parts together: index 0 is the ground floor in the floors, the buttons and the
 * indicator arrays. The order of steps matters, since the riders need the camera, the idle machine
 * needs the buttons, and the closing check needs everything it inspects. Depth is z, with smaller
 * values nearer the camera at -10.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Content.Building;

/// <summary>
/// The building: a tall tower cut open, eight floors in their colours with a window and a sign each, and the car
/// in the middle with its door in the back wall, its indicator and its column of lit buttons. The camera rides along.
/// </summary>
public static class BuildingScene
{
    /// <summary>
    /// Both the path the scene is declared under and the name that failure messages show, those of
    /// BuildingChecks included.
    /// </summary>
    public const string Path = "Assets/Dwellton/Scenes/Building.scene";

    /// <summary>Seconds without a touch before the building calls a floor of its own.</summary>
    public const float IdleCallSeconds = 40f;

    /// <summary>
    /// Slightly more than the 0.4 height of a button's touch area, which leaves a gap of 0.02 so
    /// that neighbouring buttons do not share a tap.
    /// </summary>
    const float ButtonSpacing = 0.42f;
    static readonly Vector3 PanelPosition = new(2.7f, 0.35f, 2f);

    /// <summary>
    /// A room is looked up only when Build asks for that floor's scene. An undeclared room stops
    /// the bake with the floor and path in the message, instead of leaving a doorway that leads
    /// nowhere.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, scene => Build(scene, floor => new SceneReference(
            c.Find(Rooms.PlaceholderRooms.PathOf(floor))?.Id
            ?? throw new InvalidOperationException($"Scene '{Path}': floor {floor} leads to '{Rooms.PlaceholderRooms.PathOf(floor)}', which is not declared."))),
        bundle: GameContentInfo.SceneBundle);

    /// <summary>The building; <paramref name="roomOf"/> gives each upper floor's room (the ground floor has none).</summary>
    public static void Build(Scene scene, Func<int, SceneReference> roomOf)
    {
        var root = new SceneObject("Building");
        var controller = root.AddComponent<MainSceneController>();
        root.AddComponent<Dwellton.Puppet.Behaviours.BehaviourKey>().SceneKeyName = ElevatorRiders.SceneKeyName;
        // One material serves the meshes made here, so changing it changes the whole tower; the
        // colours come from the meshes.
        var material = new Material { Name = "Building" };
        // Build only works during a bake, because the clips, animations and templates below come
        // from this context.
        var ctx = BakeContext.Current!;

        // The height of the whole tower. The sky reaches 12 above it and the clouds 8, because the
        // camera climbs with the car and would otherwise run out of backdrop on the upper floors.
        float top = BuildingArt.FloorCount * BuildingArt.FloorHeight;
        Part(root, "Sky", new Vector3(0f, 0f, 60f), BuildingArt.Sky(top + 12f), material);
        Part(root, "Sun", new Vector3(-7.4f, top + 1.5f, 55f), BuildingArt.Sun(), material);
        Part(root, "Clouds", new Vector3(0f, 0f, 50f), BuildingArt.Clouds(top + 8f), material);
        Part(root, "Hills", new Vector3(0f, 0f, 45f), BuildingArt.Street(), material);
        Part(root, "Tower", new Vector3(0f, 0f, 30f), BuildingArt.Tower(), material);
        Part(root, "Ground", new Vector3(0f, 0f, 10f), BuildingArt.Ground(), material);

        var car = new SceneObject("Car");
        car.Transform.SetParent(root.Transform, false);
        // Moves the car as a whole; cabin, door, buttons, indicator, radio and riders are its
        // children and travel with it. The speed limit keeps long rides from racing past the
        // floors.
        var carMover = car.AddComponent<Mover>();
        carMover.Acceleration = 26f;
        carMover.Damper = 10.5f;
        carMover.UseMaximunVelocity = true;
        carMover.MaximunVelocity = 5f;
        carMover.AtPositionDistance = 0.05f;
        carMover.AtPositionVelocity = 0.15f;
        var elevator = car.AddComponent<Elevator>();
        elevator.WaitBetweenFloorsTime = 1f;
        elevator.Audio_ArrivedAtFloor = Sound(car, "Ding", ctx.Get<AudioClip>(BuildingSounds.DingPath));
        controller.Elevator = elevator;

        var floors = new List<Floor>();
        for (int i = 0; i < BuildingArt.FloorCount; i++)
        {
            var floor = MakeFloor(root, i, material, ctx);
            // The ground floor is left without a room on purpose: CheckFloors fails the bake if
            // floor 0 has one, and equally if an upper floor has none.
            if (i > 0) floor.GameScene = roomOf(i);
            floors.Add(floor);
        }
        elevator.Floors = floors;

        MakeCabin(car, material, ctx);
        // Has to be assigned before MakeMachines, which copies the buttons out of the elevator,
        // and before the check, which looks for one per floor.
        elevator.FloorButtons = MakeButtons(car, material, ctx);
        MakeIndicator(car, material, ctx);
        BuildingRadio.MakeRadio(car, material, ctx);
        BuildingRadio.MakeJukebox(root, ctx);
        // Made before the riders because their touch areas are given this camera.
        var camera = MakeCamera(root, car);
        MakeRiders(car, camera, elevator, ctx);
        MakeMachines(root, car, elevator, ctx);

        // Comes from a template shared through the bake context. The building's own camera leaves
        // out its layer, as MakeCamera shows.
        var button = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(HomeButtonTemplate.Path));
        button.Name = "HomeButton";
        button.Transform.SetParent(root.Transform, false);

        // Runs last, since it searches the finished tree for signs, windows, indicator and voices.
        // A missing piece throws and so stops the bake.
        BuildingChecks.CheckFloors(Path, elevator);
    }

    /// <summary>
    /// The name is more than a label: CheckFloors finds "Sign" by name and MakeMachines finds
    /// "ButtonPanel", so renaming either breaks the lookup.
    /// </summary>
    static SceneObject Part(SceneObject parent, string name, Vector3 local, Mesh mesh, Material material)
        => ScenePart.MakeChild(parent, name, local, mesh, material);

    /// <summary>
    /// Puts the collection and its single clip on one new child object and returns the collection,
    /// which is what the audio actions and components are given.
    /// </summary>
    static AudioSetElementCollection Sound(SceneObject parent, string name, AudioClip clip, float volume = 1f)
    {
        var obj = new SceneObject("Sound" + name);
        obj.Transform.SetParent(parent.Transform, false);
        var collection = obj.AddComponent<AudioSetElementCollection>();
        var element = obj.AddComponent<AudioSetElement>();
        element.AudioClip = clip;
        element.Volume = volume;
        element.MaxChannels = 2;
        return collection;
    }

    /// <summary>
    /// Floors stand at multiples of the floor height, so floor 0 is at the root's own height, level
    /// with the car's starting place. Wall, doorway and sign lie at depths 25, 22 and 20, behind
    /// the car's parts, which begin at 16. FloorNames needs an entry for each index.
    /// </summary>
    static Floor MakeFloor(SceneObject root, int index, Material material, BakeContext ctx)
    {
        var obj = new SceneObject("Floor" + index + BuildingArt.FloorNames[index]);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(0f, index * BuildingArt.FloorHeight, 0f);
        Part(obj, "Wall", new Vector3(0f, 0f, 25f), BuildingArt.FloorWall(index), material);
        Part(obj, "Doorway", new Vector3(0f, 0f, 22f), BuildingArt.Doorway(index), material);
        Part(obj, "Sign", new Vector3(4.1f, 2.35f, 20f), BuildingArt.Sign(index, index), material);
        MakeWindow(obj, index, ctx);

        // The ground floor gets no touch area at all, because CheckFloors rejects one there.
        if (index > 0)
        {
            // The open doorway: a tap (or a rider dropped on it) goes into the room.
            var area = obj.AddComponent<TouchArea>();
            area.Center = BuildingArt.DoorwayCenter;
            area.Extents = BuildingArt.DoorwaySize / 2f;
            // Baked switched off, so a tap on the doorway does nothing until the area is enabled
            // at run time. Extents are half sizes, hence the division above.
            area.Enabled = false;
            obj.AddComponent<TouchController>();
            var graph = StateGraph.Create("DoorwayMachine", obj.Transform);
            graph.State("Waiting").FlagAction("Tapped").Flag<SF_Tap>().Action<SA_EnterDwellton>();
        }
        var floor = obj.AddComponent<Floor>();
        floor.Audio_CharacterName = Sound(obj, "Name", ctx.Get<AudioClip>(FloorVoices.PathOf(index)));
        // Switched off as baked, so the name call waits until the object is turned on; the floor's
        // reference to it stays valid meanwhile.
        floor.Audio_CharacterName.SceneObject.SetActive(false);
        return floor;
    }

    static void MakeWindow(SceneObject floor, int index, BakeContext ctx)
    {
        var obj = new SceneObject("Window");
        obj.Transform.SetParent(floor.Transform, false);
        obj.Transform.LocalPosition = new Vector3(-3.45f, 2.1f, 20f);
        var source = obj.AddComponent<MeshAnimationSource>();
        // The window starts out with the same curtain animation that the Enter combo uses.
        // AutoPlay is off below, so it holds until FloorAnimation, which is given the animator,
        // plays it.
        source.Animation = ctx.Get<MeshAnimation>(WindowAnimations.PathOf(index, WindowAnimations.Kind.Curtains));
        var animator = obj.AddComponent<MeshAnimator>();
        animator.AutoPlay = false;
        animator.IsLoop = false;
        var window = obj.AddComponent<FloorAnimation>();
        window.MeshAnimator = animator;
        window.AnimationCombo_Enter = Combo(ctx, index, WindowAnimations.Kind.Curtains);
        window.AnimationCombo_Exit = Combo(ctx, index, WindowAnimations.Kind.Wave);
        window.AnimationCombo_Idle = Combo(ctx, index, WindowAnimations.Kind.Idle);
        window.AnimationCombo_Timeout = Combo(ctx, index, WindowAnimations.Kind.Gag);
        // A range rather than one number, so the wait before the timeout animation can differ,
        // here between 5 and 7 seconds.
        window.TimeoutDelayMin = 5f;
        window.TimeoutDelayMax = 7f;
    }

    /// <summary>
    /// Wraps one animation in an array of one, since a floor can hold several per occasion. No
    /// sound is set on the combo. CheckFloors demands at least one entry, each with its animation.
    /// </summary>
    static MeshAnimationAndAudioCombo[] Combo(BakeContext ctx, int floor, WindowAnimations.Kind kind)
        => new[] { new MeshAnimationAndAudioCombo { MeshAnimation = ctx.Get<MeshAnimation>(WindowAnimations.PathOf(floor, kind)) } };

    /// <summary>
    /// The door sits at 16, just behind the cabin's back wall at 15 and before the floors at 20 and
    /// beyond, so its leaves slide away behind the wall and cover the floor's doorway when shut.
    /// </summary>
    static void MakeCabin(SceneObject car, Material material, BakeContext ctx)
    {
        Part(car, "CabinBack", new Vector3(0f, 0f, 15f), BuildingArt.CabinBack(), material);
        Part(car, "CabinFloor", new Vector3(0f, 0f, 4f), BuildingArt.CabinFloorShadow(), material);
        Part(car, "CabinFront", new Vector3(0f, 0f, 3f), BuildingArt.CabinFront(), material);

        var doorObject = new SceneObject("Door");
        doorObject.Transform.SetParent(car.Transform, false);
        doorObject.Transform.LocalPosition = new Vector3(BuildingArt.DoorwayCenter.X, BuildingArt.DoorwayCenter.Y, 16f);
        var door = doorObject.AddComponent<ElevatorDoor>();
        door.DoorCenter = Marker(doorObject, "Center", 0f);
        // Each leaf covers half the doorway, so its centre is a quarter of the width from the
        // middle when shut and three quarters when open. For a doorway 2 wide, the left leaf goes
        // from -0.5 to -1.55, and its inner edge ends 0.05 outside the opening.
        float quarter = BuildingArt.DoorwaySize.X / 4f;
        door.Door_Left = Leaf(doorObject, "Left", -quarter, -quarter * 3f - 0.05f, BuildingArt.Leaf(true), material);
        door.Door_Right = Leaf(doorObject, "Right", quarter, quarter * 3f + 0.05f, BuildingArt.Leaf(false), material);
        door.Audio_Open = Sound(car, "DoorOpen", ctx.Get<AudioClip>(BuildingSounds.SlideOpenPath), 0.8f);
        door.Audio_Close = Sound(car, "DoorClose", ctx.Get<AudioClip>(BuildingSounds.SlideClosePath), 0.8f);
    }

    /// <summary>
    /// An empty transform that serves as a position to aim at. As a child of the door it moves with
    /// the car, so the target stays right on each floor.
    /// </summary>
    static Transform Marker(SceneObject parent, string name, float x)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        return obj.Transform;
    }

    /// <summary>
    /// Starts the leaf at its open position with the open marker as its target, so nothing moves
    /// when the scene begins. It works in Self space because the car that carries the door is
    /// itself moving.
    /// </summary>
    static Door Leaf(SceneObject door, string name, float closedX, float openX, Mesh mesh, Material material)
    {
        var leaf = Part(door, name + "Leaf", new Vector3(openX, 0f, 0f), mesh, material);
        var mover = leaf.AddComponent<Mover>();
        mover.MoveSpace = MoverSpace.Self;
        mover.Acceleration = 90f;
        mover.Damper = 14f;
        mover.AtPositionDistance = 0.03f;
        mover.AtPositionVelocity = 0.1f;
        var open = Marker(door, name + "Open", openX);
        mover.GoToTarget = open;
        return new Door { Mover = mover, ClosedPosition = Marker(door, name + "Closed", closedX), OpenPosition = open };
    }

    /// <summary>
    /// Returns one entry per floor in floor order, the ground floor included, while the panel is
    /// drawn for one button fewer.
    /// </summary>
    static List<ElevatorFloorButton> MakeButtons(SceneObject car, Material material, BakeContext ctx)
    {
        var panel = Part(car, "ButtonPanel", PanelPosition, BuildingArt.ButtonPanel(BuildingArt.FloorCount - 1), material);
        var click = ctx.Get<AudioClip>(BuildingSounds.ClickPath);
        var buttons = new List<ElevatorFloorButton>();
        // The ground-floor button is present but hidden: the building is left by the home button, not the car.
        var ground = new SceneObject("Button0");
        // It has no mesh and no touch area, and only keeps the list in step: without it, entry 0
        // would be the button of floor 1 and the last floor would have none, which fails the
        // check.
        ground.Transform.SetParent(panel.Transform, false);
        buttons.Add(ground.AddComponent<ElevatorFloorButton>());
        for (int i = 1; i < BuildingArt.FloorCount; i++)
        {
            var obj = new SceneObject("Button" + i);
            obj.Transform.SetParent(panel.Transform, false);
            // Stacks the buttons upwards, each in the middle of its slot: floor 1 at 0.36, floor 2
            // at 0.78, floor 7 at 2.88.
            obj.Transform.LocalPosition = new Vector3(0f, 0.15f + (i - 0.5f) * ButtonSpacing, -0.1f);
            var button = obj.AddComponent<ElevatorFloorButton>();
            var area = obj.AddComponent<TouchArea>();
            area.Extents = new Vector2(0.22f, 0.2f);
            obj.AddComponent<TouchController>();
            var bounce = obj.AddComponent<BounceScale>();
            bounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
            var clickSound = Sound(obj, "Click", click, 0.7f);

            var graph = StateGraph.Create("ButtonMachine", obj.Transform);
            // Each state has a face of its own under its Look child, so the dark or lit button
            // goes with the state and no action has to swap meshes.
            var off = graph.State("Off");
            Part(off.Child("Look"), "Face", Vector3.Zero, BuildingArt.Button(i, false), material);
            var lit = graph.State("Lit");
            Part(lit.Child("Look"), "Face", Vector3.Zero, BuildingArt.Button(i, true), material);
            // A tap sends the car, clicks and bounces, and the button goes to Lit.
            off.Transition("Pressed", lit).Flag<SF_Tap>()
                .Action<SA_GoToFloor>()
                .Action<SA_PlayAudio>(a => a.Audio = clickSound)
                .Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.35f; });
            // Lights the button when it was switched on by something other than a tap, such as the
            // idle call. There are no actions, so there is neither a click nor a second request
            // for the floor.
            off.Transition("Called", lit).Flag<SF_FloorButtonOn>();
            // On reaching the floor the light goes out and the number is spoken, whether the
            // button was tapped or called.
            lit.Transition("Served", off).Flag<SF_AtFloor>().Action<SA_ElevatorPlayFloorNumberVO>();
            // Tapping a lit button asks for the floor again but stays in Lit, with a smaller
            // bounce and no click.
            lit.FlagAction("PressedAgain").Flag<SF_Tap>()
                .Action<SA_GoToFloor>()
                .Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.2f; });
            buttons.Add(button);
        }
        return buttons;
    }

    static void MakeIndicator(SceneObject car, Material material, BakeContext ctx)
    {
        var obj = Part(car, "Indicator", new Vector3(0f, 2.92f, 12f), BuildingArt.IndicatorScreen(), material);
        // Three arrays with one entry per floor in the same order; the updater is given all three,
        // so they must stay the same length.
        var numbers = new SceneObject[BuildingArt.FloorCount];
        var superstition = new SceneObject[BuildingArt.FloorCount];
        var icons = new BounceScale[BuildingArt.FloorCount];
        for (int i = 0; i < BuildingArt.FloorCount; i++)
        {
            numbers[i] = Part(obj, "Number" + i, new Vector3(-0.38f, 0f, -0.1f), BuildingArt.DigitMesh(i, 0.36f, Palette.Sun), material);
            // The second sign set skips 4.
            int shown = i < 4 ? i : i + 1;
            // Up to 3 the two sets agree; from there on this one is one ahead, so floor 4 shows 5
            // and floor 7 shows 8.
            superstition[i] = Part(obj, "SignNumber" + i, new Vector3(-0.38f, 0f, -0.1f), BuildingArt.DigitMesh(shown, 0.36f, Palette.Sun), material);
            var icon = Part(obj, "Icon" + i, new Vector3(0.34f, 0f, -0.1f), BuildingArt.IconMesh(i, 0.3f), material);
            icons[i] = icon.AddComponent<BounceScale>();
            // Only the ground floor's number and icon start visible, matching where the car
            // starts; the second set starts hidden altogether.
            numbers[i].SetActive(i == 0);
            superstition[i].SetActive(false);
            icon.SetActive(i == 0);
        }
        var updater = obj.AddComponent<FloorNumberUpdater>();
        updater.Numbers = numbers;
        updater.SuperstitionNumbers = superstition;
        updater.IconBounceScales = icons;
        updater.Audio_PassFloor = Sound(obj, "Tick", ctx.Get<AudioClip>(BuildingSounds.TickPath), 0.6f);
        // One shorter than the other arrays, since the ground floor has no spoken number: entry 0
        // belongs to floor 1, and CheckFloors reads floor i at i - 1.
        obj.AddComponent<ElevatorFloorNumber>().NumberVO = Enumerable.Range(1, BuildingArt.FloorCount - 1)
            .Select(floor => ctx.Get<WendleLocalization.LocalizedAudioClipReference>(NumberVoices.ReferencePath(floor))).ToArray();

        var area = obj.AddComponent<TouchArea>();
        area.Extents = new Vector2(0.8f, 0.35f);
        obj.AddComponent<TouchController>();
        var bounce = obj.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        var graph = StateGraph.Create("IndicatorMachine", obj.Transform);
        // A tap repeats the spoken number and bounces the screen; the machine has no other state
        // to go to.
        graph.State("Showing").FlagAction("Tapped").Flag<SF_Tap>()
            .Action<SA_ElevatorPlayFloorNumberVO>()
            .Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.25f; });
    }

    /// <summary>Three friends ride in the car on a floor that moves with it.</summary>
    static void MakeRiders(SceneObject car, Camera camera, Elevator elevator, BakeContext ctx)
    {
        var riders = new SceneObject("Riders");
        riders.Transform.SetParent(car.Transform, false);
        // Depth 8 puts the friends inside the cabin, between its back wall at 15 and its front at
        // 3.
        riders.Transform.LocalPosition = new Vector3(0f, 0f, 8f);
        riders.AddComponent<Dwellton.Puppet.Flooring.FloorManager>();
        var floor = new SceneObject("CabinFloor");
        floor.Transform.SetParent(riders.Transform, false);
        var left = new SceneObject("Left");
        left.Transform.SetParent(floor.Transform, false);
        // The two ends of the strip the friends stand on, 3.5 wide. Its height of 0.06 is repeated
        // in each rider's position below, so change them together.
        left.Transform.LocalPosition = new Vector3(-1.75f, 0.06f, 0f);
        var right = new SceneObject("Right");
        right.Transform.SetParent(floor.Transform, false);
        right.Transform.LocalPosition = new Vector3(1.75f, 0.06f, 0f);
        var segment = floor.AddComponent<Dwellton.Puppet.Flooring.FloorSegment>();
        segment.LeftTransform = left.Transform;
        segment.RightTransform = right.Transform;

        // Each rider's slide while the door is open: the rabbit and the cat to the left, the mouse a little to its side.
        var cast = new[] { (Characters.CharacterCast.Rabbit, -1.05f, -0.35f), (Characters.CharacterCast.Cat, 0.05f, -0.95f), (Characters.CharacterCast.Mouse, 1.1f, 0.5f) };
        // The riders look at one another and at a friend being dragged.
        riders.AddComponent<Dwellton.Puppet.Look.LookTargetMap>();
        for (int i = 0; i < cast.Length; i++)
        {
            // The tuple holds who rides, the starting x and the sideways slide. Added up, the
            // rabbit ends at -1.4, the cat at -0.9 and the mouse at 1.6, all within the floor's
            // ends at 1.75 to either side.
            var (traits, x, aside) = cast[i];
            var friend = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(traits.TemplatePath));
            friend.Name = traits.Name;
            friend.Transform.SetParent(riders.Transform, false);
            // Each rider stands 0.3 nearer the camera than the one before, so overlapping friends
            // do not share a depth. The touch priority below rises in the same order, which lets
            // the friend in front win a tap where two overlap.
            friend.Transform.LocalPosition = new Vector3(x, 0.06f, -0.3f * i);
            // Multiplies the template's own scale, so differences in size between the characters
            // survive.
            friend.Transform.LocalScale *= 0.62f;
            if (friend.GetComponent<TouchArea>() is { } area)
            {
                area.Camera = camera;
                area.Priority = 20 + i;
            }
            ElevatorRiders.Equip(friend, elevator, aside);
        }
    }

    static Camera MakeCamera(SceneObject root, SceneObject car)
    {
        var camera = ScenePart.MainCamera(Palette.SkyTop);
        camera.Transform.SetParent(root.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 2f, -10f);
        // Clears a single bit of the mask and leaves the others as they are; for layer 5, say, the
        // bit worth 32 goes. This camera then does not draw the home button, nor, after the next
        // line, the transitions.
        camera.CullingMask &= ~(1 << HomeButtonTemplate.Layer);
        camera.CullingMask &= ~(1 << TransitionTemplates.TransitionLayer);
        camera.SceneObject.AddComponent<GameCamera>();
        // Sits 2 above the car's origin, the camera's own starting height, so the view does not
        // jump up or down at the start.
        var anchor = new SceneObject("CameraAnchor");
        anchor.Transform.SetParent(car.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // The camera is a child of the root and chases the anchor, so it eases after the car
        // instead of being fixed to it.
        var follow = camera.SceneObject.AddComponent<Mover>();
        follow.Acceleration = 18f;
        follow.Damper = 8.5f;
        follow.GoToTarget = anchor.Transform;
        // Following late in the frame lets the car move first; chasing it earlier would aim at the
        // last frame's position and make the car appear to jitter.
        follow.SetUpdateMode(MoverUpdateMode.LateInFrame);
        return camera;
    }

    /// <summary>
    /// Adds the two machines that belong to the building as a whole. It needs the finished button
    /// panel and the elevator's filled button list.
    /// </summary>
    static void MakeMachines(SceneObject root, SceneObject car, Elevator elevator, BakeContext ctx)
    {
        var jingle = Sound(root, "Jingle", ctx.Get<AudioClip>(BuildingSounds.JinglePath), 0.8f);
        var welcome = StateGraph.Create("WelcomeMachine", root.Transform);
        var start = welcome.State("Start");
        var done = welcome.State("Done");
        // Needs both flags: 0.6 seconds gone and a first arrival. Done has no way out, so the
        // greeting plays at most once for each run of the machine.
        start.Transition("FreshArrival", done)
            .Flag<SF_Timer>(f => f.TimeDelay = 0.6f)
            .Flag<SF_FirstEnterElevator>(f => f.TrueWhenAtFirstFloor = true)
            .Action<SA_RecursiveBounce>(a => { a.Target = car.Transform.Find("ButtonPanel"); a.BounceForce = 0.45f; a.Friction = 0.08f; })
            .Action<SA_PlayAudio>(a => a.Audio = jingle);
        // The opposite case of the same flag: on coming back the machine goes to Done with no
        // wait, bounce or jingle.
        start.Transition("Returned", done).Flag<SF_FirstEnterElevator>(f => f.TrueWhenAtFirstFloor = false);

        var idle = StateGraph.Create("IdleCallMachine", root.Transform);
        var watching = idle.State("Watching");
        var called = idle.State("Called");
        // Leaves out the hidden ground-floor button, so eight buttons give seven to choose from
        // and the idle call picks an upper floor. This is a copy; buttons added to the list later
        // would not be in it.
        var buttons = elevator.FloorButtons.Skip(1).ToArray();
        watching.Transition("NobodyPlays", called)
            .Flag<SF_PlayerInactive>(f => f.Delay = IdleCallSeconds)
            .Action<SA_GoToRandomFloor>(a => a.ElevatorButtons = buttons);
        // Back to watching, which starts the wait again.
        called.Transition("Again", watching).Flag<SF_IsNextFrame>();
    }
}
