/*
 * Registers the gym's props as templates and builds each one when its builder is run on an empty
 * root. Declare ties every path to a builder: Pickup makes the touchable rack props with a small
 * state machine, Plain makes the simple held ones, and Hoop and Ball assemble the two with moving
 * parts, fetching sounds and the hoop's back half through the current bake context. A pickup and
 * the prop used in the exercise are separate templates, linked only by the exercise type and
 * variant that the pickup passes on when it is dropped on a character.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Graphs;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Exercise;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Content.Rooms.Exercise;

/// <summary>
/// The gym's templates: pick-up props that start an exercise when dropped on a character, and the props the
/// characters exercise with (weights, barbell, block, hoop and its back half, hopper ball).
/// </summary>
public static class GymProps
{
    const string Folder = "Assets/Dwellton/Gym/";

    /// <summary>
    /// The enum member's name is part of the path, so renaming one changes the path: Dumbbell with
    /// variant 2 gives Assets/Dwellton/Gym/PickupDumbbell2.prefab. Exercises with a single look use
    /// variant 0.
    /// </summary>
    public static string PickupPath(ExerciseType type, int variant) => $"{Folder}Pickup{type}{variant}.prefab";
    public static string WeightPath(int variant) => $"{Folder}Weight{variant}.prefab";
    public const string BarbellPath = Folder + "Barbell.prefab";
    public const string BlockPath = Folder + "BalanceBlock.prefab";
    public const string HoopPath = Folder + "HulaHoop.prefab";
    public const string HoopBackPath = Folder + "HulaHoopBack.prefab";
    public const string BallPath = Folder + "HopperBall.prefab";

    /// <summary>Colour variants of the weights; each is its own prop type.</summary>
    public static readonly Color[] WeightColors = { Palette.Berry, Palette.Teal, Palette.Lilac };

    public const float PickupZ = -3f;

    /// <summary>
    /// Created on first use and then shared by the visuals made through Visual, so a change to it
    /// shows on all of those props.
    /// </summary>
    static Material? s_Material;
    static Material Material => s_Material ??= new Material { Name = "GymProps" };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        for (int v = 0; v < WeightColors.Length; v++)
        {
            // The builders capture this copy, not v. A for loop has a single v, so a builder run
            // after the loop would read 3 and index past the three colours.
            int variant = v;
            c.Template(WeightPath(variant), root => Weight(root, WeightColors[variant]), bundle: GameContentInfo.ResourceBundle);
            // The colour's index is cast straight to the prop type, so the order of WeightColors
            // and the values of ExercisePropType must stay in step.
            c.Template(PickupPath(ExerciseType.Dumbbell, variant), root => Pickup(root, ExerciseType.Dumbbell, (ExercisePropType)variant, GymArt.Dumbbell(WeightColors[variant], 1.4f), new Vector2(0.55f, 0.4f)), bundle: GameContentInfo.ResourceBundle);
        }
        // The held barbell is half a bar, whereas the pickup below shows the whole one.
        c.Template(BarbellPath, root => Plain(root, "HalfBarbell", GymArt.HalfBarbell(Palette.Tangerine)), bundle: GameContentInfo.ResourceBundle);
        // The 0.7 shrinks only the mesh. The touch extents sit on the unscaled root, so they are
        // given at final size.
        c.Template(PickupPath(ExerciseType.Barbell, 0), root => Pickup(root, ExerciseType.Barbell, ExercisePropType.Standard, GymArt.Barbell(Palette.Tangerine), new Vector2(1.2f, 0.4f), 0.7f), bundle: GameContentInfo.ResourceBundle);
        c.Template(BlockPath, Block, bundle: GameContentInfo.ResourceBundle);
        c.Template(PickupPath(ExerciseType.BalanceBlock, 0), root => Pickup(root, ExerciseType.BalanceBlock, ExercisePropType.Standard, GymArt.Block(Palette.Sun), new Vector2(0.7f, 0.45f), 0.6f), bundle: GameContentInfo.ResourceBundle);
        c.Template(HoopBackPath, root => Plain(root, "HoopBack", GymArt.HoopHalf(Palette.Berry, front: false)), bundle: GameContentInfo.ResourceBundle);
        c.Template(HoopPath, root => Hoop(root, c), bundle: GameContentInfo.ResourceBundle);
        c.Template(PickupPath(ExerciseType.HulaHoop, 0), root => Pickup(root, ExerciseType.HulaHoop, ExercisePropType.Standard, PickupHoop(), new Vector2(0.7f, 0.7f), 0.9f), bundle: GameContentInfo.ResourceBundle);
        c.Template(BallPath, Ball, bundle: GameContentInfo.ResourceBundle);
        c.Template(PickupPath(ExerciseType.HopperBall, 0), root => Pickup(root, ExerciseType.HopperBall, ExercisePropType.Standard, GymArt.Ball(Palette.Coral), new Vector2(0.7f, 0.7f), 0.6f), bundle: GameContentInfo.ResourceBundle);
    }

    static Mesh PickupHoop()
    {
        var b = new ShapeBuilder();
        // The wider outline ring goes in first and the narrower coloured ring follows on the same
        // radius, leaving the outline visible along both edges.
        b.Arc(Vector2.Zero, 0.55f, 0.13f, 0f, 360f, Palette.OutlineOf(Palette.Berry));
        b.Arc(Vector2.Zero, 0.55f, 0.08f, 0f, 360f, Palette.Berry);
        return b.ToMesh("PickupHoop");
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 at = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Vector3 at = default)
        => ScenePart.MakeChild(parent, name, at, mesh, Material);

    static void Plain(SceneObject root, string name, Mesh mesh)
    {
        root.AddComponent<Layer>();
        var visual = Visual(root, name, mesh);
        // The bounce sits on the visual child, so it scales the mesh without touching the root
        // that others position. It starts disabled so that a new prop stays still until something
        // switches it on.
        var bounce = visual.AddComponent<BounceScaleBehaviour>();
        bounce.AmplitudeInPercent = 20f;
        bounce.DurationInFrames = 30;
        bounce.Enabled = false;
    }

    /// <summary>The balance board, drawn behind the friend so its feet stand on its top edge.</summary>
    static void Block(SceneObject root)
    {
        Plain(root, "Block", GymArt.Block(Palette.Sun));
        // The shadow stays within the board's height, so board and shadow together are centred on the pivot the
        // exercise stands them by.
        Visual(root, "Shadow", GymArt.BlockShadow(), new Vector3(0f, -0.09f, 0.05f));
    }

    static void Weight(SceneObject root, Color color) => Plain(root, "Weight", GymArt.Dumbbell(color));

    /// <summary>
    /// A prop on its rack. Dragged, it follows the finger; let go over a character it starts that exercise and
    /// goes; let go elsewhere it glides back to its rack; a tap wobbles it.
    /// </summary>
    static void Pickup(SceneObject root, ExerciseType type, ExercisePropType variant, Mesh mesh, Vector2 extents, float scale = 1f, Vector2 centre = default)
    {
        // X and Y are zero, so the parent marks the place on the rack; the Dropped transition
        // sends the mover back to zero.
        root.Transform.LocalPosition = new Vector3(0f, 0f, PickupZ);
        root.AddComponent<Layer>();
        var visual = Visual(root, "Look", mesh);
        // Scaled on the child, so neither the rack size nor the wobble alters the touch area on
        // the root.
        visual.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var wobble = visual.AddComponent<BounceScale>();
        wobble.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        // The wobble springs back to the rack size, not to full size.
        wobble.GoToScale = visual.Transform.LocalScale;
        var area = root.AddComponent<TouchArea>();
        area.Center = centre;
        area.Extents = extents;
        area.Priority = 40;
        root.AddComponent<TouchController>();
        var mover = root.AddComponent<Mover>();
        mover.MoveSpace = MoverSpace.Self;

        var graph = StateGraph.Create("PickupMachine", root.Transform);
        var resting = graph.State("Resting");
        var dragging = graph.State("Dragging");
        var given = graph.State("Given");
        resting.FlagAction("Wobble").Flag<SF_Tap>().Action<SA_Bounce>(a => { a.Bounce = wobble; a.BounceForce = 0.25f; });
        resting.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        dragging.OnUpdate(dragging.Action<SA_DragMover>());
        // Dropped asks only that the finger is up, which is also true here. This stricter
        // transition is therefore declared first, so that a release over a character counts as
        // giving.
        dragging.Transition("Given", given).Flag<SF_IsTouchDown>(f => f.Invert = true).Flag<SF_IsOverPuppet>()
            .Action<SA_StartExercise>(a => { a.ExerciseType = type; a.ExercisePropType = variant; });
        dragging.Transition("Dropped", resting).Flag<SF_IsTouchDown>(f => f.Invert = true)
            .Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.MoveSpace = MoverSpace.Self; a.Position = Vector3.Zero; });
        // The whole prop is destroyed once given, so whoever holds a reference to it must expect
        // it to go.
        given.OnEnter(given.Action<SA_DestroyGameObject>(a => a.Target = root));
    }

    static void Hoop(SceneObject root, ContentCatalog c)
    {
        // Current is there only during a bake; run outside one, this builder throws at the first
        // Get.
        var ctx = BakeContext.Current!;
        root.AddComponent<Layer>();
        var dock = root.AddComponent<MoveableDock>();
        var front = Visual(root, "Front", GymArt.HoopHalf(Palette.Berry, front: true));
        var bounce = front.AddComponent<BounceScaleBehaviour>();
        bounce.AmplitudeInPercent = 15f;
        bounce.DurationInFrames = 30;
        bounce.Enabled = false;
        var hoop = root.AddComponent<HulaHoop>();
        hoop.Dock = dock;
        // The back half is a template of its own so that it can be placed at a different depth
        // from the front half, with the friend between them.
        hoop.BackPrefab = ctx.Get<SceneObject>(HoopBackPath);
        // The holds lie just inside the hoop's inner edge: with radii 0.56 and 0.15, the point
        // (0.5, -0.05) gives about 0.80 + 0.11 = 0.91, and 1 would be the edge itself.
        hoop.LeftHandHold = Child(root, "LeftHold", new Vector3(-0.5f, -0.05f, 0f)).Transform;
        hoop.RightHandHold = Child(root, "RightHold", new Vector3(0.5f, -0.05f, 0f)).Transform;
        hoop.InnerRadius = new Vector2(0.56f, 0.15f);
        var sounds = Child(root, "Sounds").AddComponent<AudioSet>();
        Element(sounds, "SemiCycle", ctx.Get<AudioClip>(GymSounds.SemiCyclePath));
        var area = root.AddComponent<TouchArea>();
        area.Extents = new Vector2(0.7f, 0.25f);
        area.Priority = 35;
        root.AddComponent<TouchAreaObserver>();
    }

    /// <summary>
    /// The sound's name is kept as the child object's name, so "SemiCycle", "Hit" and "Bounce" are
    /// identifiers, not labels to reword freely.
    /// </summary>
    public static void Element(AudioSet set, string name, AudioClip clip)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(set.Transform, false);
        obj.AddComponent<AudioSetElement>().AudioClip = clip;
    }

    /// <summary>The hopper ball: its own rig pass, a slider carrying a squash part and the seat, touch and sounds.</summary>
    static void Ball(SceneObject root)
    {
        var ctx = BakeContext.Current!;
        root.AddComponent<Layer>();
        root.AddComponent<RigDriver>();
        // The shadow hangs from the root and not from Slide, so it stays on the floor while the
        // ball rises.
        Visual(root, "Shadow", GymArt.BallShadow(), new Vector3(0f, 0.02f, 0.05f));
        var slide = Child(root, "Slide");
        var slider = slide.AddComponent<Slideable>();
        var squashObject = Child(slide, "Squash");
        var squash = squashObject.AddComponent<Stretchable>();
        // Matches the ball's height: the mesh below is centred at 0.58, half of 1.16, so the
        // squash object's origin is at the ball's bottom and squashing keeps that point in place.
        // Change both numbers together.
        squash.UnstretchedSize = 1.16f;
        var spring = squashObject.AddComponent<StretchSpring>();
        spring.Stiffness = 0.18f;
        spring.Damping = 0.14f;
        Visual(squashObject, "Ball", GymArt.Ball(Palette.Coral), new Vector3(0f, 0.58f, 0f));
        // The seat is a child of Slide, not of Squash, so it rises with the ball but is not scaled
        // by the squash. At 1.08 it lies 0.08 below the top of the unsquashed ball.
        var seat = Child(slide, "Seat", new Vector3(0f, 1.08f, 0f));
        var left = Child(seat, "Left", new Vector3(-0.5f, 0f, 0f));
        var right = Child(seat, "Right", new Vector3(0.5f, 0f, 0f));
        // The seat acts as a piece of floor, 1 unit wide between its two ends, for a sitting
        // friend to rest on.
        var segment = seat.AddComponent<FloorSegment>();
        segment.LeftTransform = left.Transform;
        segment.RightTransform = right.Transform;
        var area = root.AddComponent<TouchArea>();
        // The touch area belongs to the root, so it stays put when Slide moves.
        area.Center = new Vector2(0f, 0.6f);
        area.Extents = new Vector2(0.65f, 0.62f);
        area.Priority = 35;
        var observer = root.AddComponent<TouchAreaObserver>();
        var sounds = Child(root, "Sounds").AddComponent<AudioSet>();
        Element(sounds, "Hit", ctx.Get<AudioClip>(GymSounds.HitPath));
        Element(sounds, "Bounce", ctx.Get<AudioClip>(GymSounds.BouncePath));
        // Added last because it is wired to the slider, spring, observer and seat made above.
        var ball = root.AddComponent<HopperBall>();
        ball.Slideable = slider;
        ball.StretchSpring = spring;
        ball.TouchAreaObserver = observer;
        ball.FloorSegment = segment;
        ball.DragStrength = 0.2f;
        ball.DragDamping = 0.8f;
        ball.TapBoost = 0.17f;
        ball.IdleBounce = 0.1f;
        ball.MaxHeight = 1.2f;
        ball.Gravity = 0.012f;
        ball.Bounciness = 0.62f;
        ball.BounceForceScale = 2f;
        ball.CutoffVelocity = 0.04f;
        ball.PuppetWeightScale = 0.6f;
    }
}
