/*
 * Builds the garden's plant: a Bezier stalk whose curve points ride on movers, the leaves along
 * it, an anchor for each fruit slot, and inactive templates for the fruit and the falling leaf.
 * Plant is the way in and calls the other builders; the movers have to exist before the leaves,
 * which push on them, and the stalk before the anchors and the fruit, which follow its curve.
 * These methods only assemble and connect objects. What happens afterwards is carried by the
 * components and by the state graphs created here for each leaf, anchor and fruit.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Graphs;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>The plant: its stalk, leaves, fruit slots and the fruit and falling-leaf templates.</summary>
public static partial class GardenRoom
{
    static readonly Color StalkGreen = new(0.36f, 0.68f, 0.3f, 1f);

    /// <summary>
    /// Fractions along the stalk's curve. Plant makes one spawn and one anchor for each entry, so a
    /// new entry adds both.
    /// </summary>
    public static readonly float[] FruitSlots = { 0.45f, 0.68f, 0.92f };

    // Along the stalk, side, and the span of growth over which each leaf opens.
    static readonly (float At, bool Left, float Start, float Size)[] s_Leaves =
    {
        (0.22f, true, 0.06f, 0.75f), (0.33f, false, 0.16f, 0.8f), (0.46f, true, 0.28f, 0.9f),
        (0.58f, false, 0.4f, 0.85f), (0.7f, true, 0.52f, 0.75f), (0.82f, false, 0.64f, 0.65f),
    };

    static Plant Plant(Built w, PlantManager manager, PlantPot pot)
    {
        var hide = w.Empty(manager.SceneObject, "PlantHidePlace", PotAt + new Vector3(0f, 0.2f, 0f));
        var show = w.Empty(manager.SceneObject, "PlantShowPlace", PotAt + new Vector3(0f, 0.95f, 0f));
        // The plant begins at the hiding place, 0.75 below the showing place, and is given both
        // transforms as the two ends of its rise.
        var obj = w.Empty(manager.SceneObject, "Plant", hide.Transform.LocalPosition);
        var plant = obj.AddComponent<Plant>();
        var mover = obj.AddComponent<Mover>();
        mover.Damper = 12f;
        mover.Acceleration = 90f;
        // Pot and plant hold references to each other, so both sides have to be set.
        plant.PlantPot = pot;
        pot.Plant = plant;
        plant.Amplitude = 0.28f;
        plant.Frequency = 3f;
        plant.MaxHeight = 3.4f;
        plant.GrowEase = 1.6f;
        plant.GrowthPosition_Hide = hide.Transform;
        plant.GrowthPosition_Show = show.Transform;

        var stalkObj = w.Empty(obj, "Stalk", new Vector3(0f, 0f, 9.2f));
        var stalk = stalkObj.AddComponent<KnobAndTubeBezierRenderer>();
        stalk.SampleCount = 20;
        stalk.KnobVertCount = 10;
        stalk.SetThickness(BezierRenderer.ThicknessMode.Linear, 0.2f, new Vector2(0.26f, 0.09f));
        stalk.SetColour(BezierRenderer.ColourMode.Constant, StalkGreen);
        stalk.SharedMaterial = w.Material;
        // The start point has no mover and begins at the stalk's origin. The other three curve
        // points are the movers' own transforms, so pushing a mover bends the stalk.
        stalk.StartPoint = stalk.AddControlPoint("Start", Vector3.Zero);
        // Acceleration and damper both fall towards the tip, 30 and 4, then 24 and 3.2, then 20
        // and 2.8, so the points answer a push differently and the stalk flexes instead of moving
        // as one piece.
        plant.Mover_StartControl = StalkMover(w, stalkObj, "StartControl", 30f, 4f);
        plant.Mover_EndControl = StalkMover(w, stalkObj, "EndControl", 24f, 3.2f);
        plant.Mover_EndPoint = StalkMover(w, stalkObj, "EndPoint", 20f, 2.8f);
        stalk.StartControl = plant.Mover_StartControl.Transform;
        stalk.EndControl = plant.Mover_EndControl.Transform;
        stalk.EndPoint = plant.Mover_EndPoint.Transform;
        // A bud at the tip, so even a short stalk reads as a plant.
        w.Part(plant.Mover_EndPoint.SceneObject, "Bud", new Vector3(0f, 0f, -0.05f), Bud());

        var growing = w.Empty(obj, "GrowSound", Vector3.Zero).AddComponent<AudioSource>();
        growing.Clip = w.Ctx.Get<AudioClip>(GardenSounds.Grow);
        growing.Volume = 0.45f;
        growing.PlayOnAwake = false;
        plant.Audio_Grow = growing;
        plant.Audio_FruitSpawn = w.Sound(obj, "FruitSound", GardenSounds.FruitPop, 0.8f);
        plant.Audio_PlantHide = w.Sound(obj, "HideSound", GardenSounds.Hide, 0.7f);

        var leafPoints = new List<Transform>();
        // Leaf reads Mover_StartControl and Mover_EndControl from the plant, so this loop has to
        // stay below the lines that set them.
        for (int i = 0; i < s_Leaves.Length; i++) leafPoints.Add(Leaf(w, plant, stalkObj, i));
        // Leaf returns the transform of its innermost object, the art, so these points take on the
        // leaf's opening scale, turn and wobble.
        plant.SpawnPos_FallingLeaf = leafPoints.ToArray();

        plant.FruitLayer = w.Empty(manager.SceneObject, "FruitLayer", new Vector3(0f, 0f, 5f)).AddComponent<Layer>();
        plant.Layer_FallingLeaves = w.Empty(manager.SceneObject, "FallingLeafLayer", new Vector3(0f, 0f, 7.5f)).AddComponent<Layer>();
        var anchors = new Transform[FruitSlots.Length];
        for (int i = 0; i < FruitSlots.Length; i++)
        {
            // The spawn and the anchor for a slot are added in the same pass, which keeps
            // FruitSpawns and FruitAnchors in the order of FruitSlots.
            plant.FruitSpawns.Add(new FruitSpawn { BezierPercent = FruitSlots[i] });
            anchors[i] = Anchor(w, obj, stalk, i);
        }
        plant.FruitAnchors = anchors;
        plant.Prefab_Fruit = FruitTemplate(w, obj, stalk);
        plant.Prefab_FallingLeaf = FallingLeafTemplate(w, obj);
        return plant;
    }

    /// <summary>
    /// Makes one movable curve point under the stalk. Each starts at the stalk's origin, so the
    /// curve has no length until something moves the points apart.
    /// </summary>
    static Mover StalkMover(Built w, SceneObject stalk, string name, float acceleration, float damper)
    {
        var mover = w.Empty(stalk, name, Vector3.Zero).AddComponent<Mover>();
        mover.MoveSpace = MoverSpace.Self;
        mover.Acceleration = acceleration;
        mover.Damper = damper;
        return mover;
    }

    static Mesh Bud()
    {
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, 0.08f), new Vector2(0.13f, 0.17f), new ShapeStyle(Palette.Lighter(Palette.Leaf, 0.15f), 0.04f, 0.25f));
        return b.ToMesh("GardenBud");
    }

    /// <summary>One leaf: it opens over its span of growth and turns on a spring; hose water makes it wobble.</summary>
    static Transform Leaf(Built w, Plant plant, SceneObject stalk, int index)
    {
        var (at, left, start, size) = s_Leaves[index];
        var leafObj = w.Empty(stalk, "Leaf" + index, new Vector3(0f, 0f, left ? 0.1f : -0.1f));
        // The leaf starts almost at nothing, and a GoToScale of zero keeps it closed until the
        // Growing state, which is handed this BounceScale, opens it.
        leafObj.Transform.LocalScale = new Vector3(0.001f);
        var open = leafObj.AddComponent<BounceScale>();
        open.Configure(Vector3.One, false, 1f);
        open.GoToScale = Vector3.Zero;
        // The objects nest as leaf, Asset, Wobble, Art. Opening scale, spring turn and water shake
        // each work on a level of their own, so they add up instead of overwriting one another.
        var asset = w.Empty(leafObj, "Asset", Vector3.Zero);
        var turn = asset.AddComponent<RotatorSpring>();
        turn.Acceleration = 2.5f;
        turn.Damper = 7f;
        var wobble = w.Empty(asset, "Wobble", Vector3.Zero);
        var bounce = wobble.AddComponent<BounceRotation>();
        bounce.ShakeRotation = 22f;
        bounce.ShakeFrequency = 28f;
        bounce.ShakeRotationCoolEase = 3f;
        bounce.ShakeFrequencyCoolEase = 1f;
        var trigger = wobble.AddComponent<PlantLeafTrigger>();
        trigger.Mover_ControlStart = plant.Mover_StartControl;
        // The end control gets about twice the push of the start control, and left and right
        // leaves push the same way, towards positive X and down.
        trigger.MoverBounceForce_ControlStart = new Vector3(0.15f, -0.1f, 0f);
        trigger.Mover_ControlEnd = plant.Mover_EndControl;
        trigger.MoverBounceForce_ControlEnd = new Vector3(0.3f, -0.25f, 0f);
        trigger.DeflectForce = new Vector2(1.6f, 1.2f);
        var area = wobble.AddComponent<CircleCollider2D>();
        area.IsTrigger = true;
        // The hit circle scales with the leaf and is centred half a size out from its base. Leaf
        // 0, of size 0.75, gets radius 0.21 at Y 0.375; leaf 1, on the right with size 0.8, gets
        // radius 0.224 at Y -0.4, to match art that is turned half round.
        area.Radius = 0.28f * size;
        area.Offset = new Vector2(0f, (left ? 0.5f : -0.5f) * size);
        var art = w.Part(wobble, "Art", Vector3.Zero, GardenArt.Leaf(size));
        // A right leaf is drawn hanging down: it starts folded along the stalk and opens to the right.
        if (!left) art.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

        var leaf = leafObj.AddComponent<PlantLeaf>();
        // Each leaf opens over 0.22 of growth: the first from 0.06 to 0.28, the last from 0.64 to
        // 0.86. The starts lie closer together than that, so neighbouring leaves overlap as they
        // open.
        leaf.Configure(left, at, start, start + 0.22f, asset.Transform);

        var flutter = w.Sound(leafObj, "FlutterSound", GardenSounds.Flutter, 0.35f);
        var graph = StateGraph.Create("LeafMachine", leafObj.Transform);
        var waiting = graph.State("Waiting");
        var growing = graph.State("Growing");
        // Growing has no transition out, so the flutter plays once on sprouting and the update
        // then goes on driving scale and turn.
        waiting.Transition("Sprouts", growing).Flag<SF_Plant_AtGrowPercent>().Action<SA_PlayAudio>(a => a.Audio = flutter);
        growing.OnUpdate(growing.Action<SA_Plant_LeafUpdate>(a =>
        {
            a.BounceScale = open;
            a.RotatorSpring = turn;
            a.AimAtSunResponse = 14f;
        }));
        return art.Transform;
    }

    /// <summary>A fruit slot's anchor, kept on its point of the stalk, from which a picked fruit is measured.</summary>
    static Transform Anchor(Built w, SceneObject plant, KnobAndTubeBezierRenderer stalk, int slot)
    {
        var obj = w.Empty(plant, "FruitAnchor" + slot, Vector3.Zero);
        var mover = obj.AddComponent<Mover>();
        // Far stiffer than the stalk's own movers, 900 against 30 at most, so the anchor keeps
        // close to its point while the stalk sways.
        mover.Acceleration = 900f;
        mover.Damper = 40f;
        var graph = StateGraph.Create("AnchorMachine", obj.Transform);
        // The only state, with no transitions: the anchor is placed afresh from the curve on each
        // update.
        var follow = graph.State("Following");
        follow.OnUpdate(follow.Action<SA_SetMoverPositionRelativeToBezier>(a =>
        {
            a.Bezier = stalk;
            a.AtPercent = FruitSlots[slot];
            a.Mover = mover;
        }));
        return obj.Transform;
    }

    /// <summary>
    /// Builds the fruit and its machine. It hangs, is pulled, and past the break distance is
    /// carried; from there it is either eaten or dropped, and a dropped fruit can be caught again
    /// before it shrinks away. Both endings destroy the object.
    /// </summary>
    static SceneObject FruitTemplate(Built w, SceneObject plant, KnobAndTubeBezierRenderer stalk)
    {
        var obj = w.Empty(plant, "FruitTemplate", Vector3.Zero);
        obj.SetActive(false);
        var fruit = obj.AddComponent<PlantFruit>();
        var edible = obj.AddComponent<Dwellton.Puppet.Food.Edible>();
        obj.AddComponent<Dwellton.Puppet.Look.LookTarget>();
        // Mouths find food by its moveable.
        obj.AddComponent<Dwellton.Motion2D.Moveable>();
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        mover.Acceleration = 160f;
        mover.Damper = 14f;
        var body = obj.AddComponent<Rigidbody2D>();
        // Kinematic while the mover places the fruit. Drop turns the mover off and the body loose,
        // and Regrab reverses both, so the two do not fight over the position.
        body.BodyType = RigidbodyType2D.Kinematic;
        body.AngularDrag = 2f;
        obj.AddComponent<CircleCollider2D>().Radius = 0.28f;
        w.Touchable(obj, Vector2.Zero, new Vector2(0.42f, 0.42f), priority: 20);
        // An object between the body and the art, so a scale set through ScaleModifier multiplies
        // with the pop on the art instead of replacing it.
        var flip = w.Empty(obj, "ScaleModifier", Vector3.Zero);
        fruit.ScaleModifier = flip.Transform;
        var art = w.Animated(flip, "Art", Vector3.Zero, w.Ctx.Get<MeshAnimation>(FruitAnimationPath("Apple")));
        art.Transform.LocalScale = new Vector3(0.15f);
        var pop = art.SceneObject.AddComponent<BounceScale>();
        pop.Configure(Vector3.One, false, 1f);
        var pick = w.Sound(obj, "PickSound", GardenSounds.FruitPop, 0.9f);

        var graph = StateGraph.Create("FruitMachine", obj.Transform);
        var hanging = graph.State("Hanging");
        var pulling = graph.State("Pulling");
        var carried = graph.State("Carried");
        var falling = graph.State("Falling");
        var shrinking = graph.State("Shrinking");
        var eaten = graph.State("Eaten");

        // Unlike the anchors, no AtPercent is given here. The fruit keeps the action, and its
        // place on the stalk can be set through that reference.
        var onStalk = hanging.Action<SA_SetMoverPositionRelativeToBezier>(a => a.Bezier = stalk);
        fruit.SA_SetMoverRelativeToBezier = onStalk;
        hanging.OnUpdate(onStalk);
        hanging.Transition("Grab", pulling).Flag<SF_Dragging>();

        pulling.OnUpdate(pulling.Action<SA_DragMover>(a => a.UseOffset = true));
        var snap = pulling.Transition("Snap", carried);
        // The flag gets no anchor here; the fruit holds on to it so that one can be supplied
        // later.
        snap.Flag<SF_DistanceFromAnchor>(f =>
        {
            f.FromTransform = obj.Transform;
            f.BreakDistance = 0.9f;
            f.PullMoverScaler = 0.35f;
            fruit.SF_DistanceFromAnchor = f;
        });
        snap.Action<SA_PlantFruitRemove>().Action<SA_PlayAudio>(a => a.Audio = pick).Action<SA_Bounce>(a => { a.Bounce = pop; a.BounceForce = 0.4f; });
        pulling.Transition("LetGo", hanging).Flag<SF_DragRelease>();

        carried.OnUpdate(carried.Action<SA_DragMover>(a => a.UseOffset = true));
        // Let go at a friend's open mouth, the fruit is eaten; anywhere else it drops.
        var toMouth = eaten.Action<SA_SetMoverPosition>();
        // Made before Fed, because SA_FeedToPuppet needs the flag component that sits on this
        // transition's object. The lookup below can rely on finding it, as the Flag call has just
        // added it.
        var done = eaten.Transition("Eaten", eaten);
        done.Flag<SF_IsEatingComplete>();
        done.Action<SA_DestroyGameObject>(a => a.Target = obj);
        var eatingDone = done.Object.GetComponent<SF_IsEatingComplete>()!;
        var fed = carried.Transition("Fed", eaten);
        fed.Flag<SF_DragRelease>().Flag<SF_IsEaterNearby>(f => { f.DistanceLimit = 1.1f; f.Edible = edible; });
        fed.Action<SA_FeedToPuppet>(a =>
        {
            a.Edible = edible;
            // Keep this equal to the limit in the flag above, so that the eater which let the
            // transition pass is also within reach of the action.
            a.DistanceLimit = 1.1f;
            a.SetMoverPosition = toMouth;
            a.IsEatingCompleteFlag = eatingDone;
        });
        eaten.OnEnter(toMouth, eaten.Action<SA_BounceSetGoToScale>(a => { a.Bounce = pop; a.GoToScale = Vector3.Zero; }));
        // A mouth that eats at once is done before the state begins: the fruit then goes after its shrink.
        eaten.Transition("Swallowed", eaten).Flag<SF_Timer>(f => f.TimeDelay = 0.4f).Action<SA_DestroyGameObject>(a => a.Target = obj);
        // A release near a mouth meets the conditions of Fed as well as this one, so the stricter
        // Fed stays declared first. The mover is switched off and the body freed before the
        // mover's velocity is handed over at 0.6 of its strength.
        carried.Transition("Drop", falling).Flag<SF_DragRelease>()
            .Action<SA_ToggleMover>(a => a.ToggleOn = false)
            .Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = false)
            .Action<SA_TransferMoverVelocityToRigidbody2D>(a => a.VelocityTransferScaler = 0.6f)
            .Action<SA_PuppetThrow>();

        falling.Transition("Regrab", carried).Flag<SF_Dragging>()
            .Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = true)
            .Action<SA_ToggleMover>(a => a.ToggleOn = true);
        // Six seconds in Falling without a new grab start the shrink.
        falling.Transition("Rested", shrinking).Flag<SF_Timer>(f => f.TimeDelay = 6f);

        shrinking.OnEnter(shrinking.Action<SA_BounceSetGoToScale>(a => { a.Bounce = pop; a.GoToScale = Vector3.Zero; }));
        // The wait of 0.7 seconds gives the shrink to zero time to show before the fruit is
        // destroyed.
        shrinking.Transition("Gone", shrinking).Flag<SF_Timer>(f => f.TimeDelay = 0.7f).Action<SA_DestroyGameObject>(a => a.Target = obj);
        return obj;
    }

    /// <summary>
    /// The leaf has a body but no collider, so the ground does not stop it through physics; the
    /// soil's top is passed to it as Horizon instead. A quarter of normal gravity and some drag
    /// keep the fall slow.
    /// </summary>
    static SceneObject FallingLeafTemplate(Built w, SceneObject plant)
    {
        var obj = w.Empty(plant, "FallingLeafTemplate", Vector3.Zero);
        obj.SetActive(false);
        var leaf = obj.AddComponent<PlantFallingLeaf>();
        leaf.MaxYVelocity = 0.9f;
        leaf.Horizon = SoilTop;
        obj.AddComponent<Layer>();
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = 0.25f;
        body.AngularDrag = 0.5f;
        body.Drag = 0.6f;
        w.Part(obj, "Art", Vector3.Zero, GardenArt.Leaf(0.8f));
        return obj;
    }
}
