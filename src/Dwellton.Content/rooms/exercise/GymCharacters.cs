/*
 * Turns an already built friend into one that can exercise. Equip is the entry point: it gives the
 * friend fatigue, extra attach points, a sweat rig and a crotch sole, clones the default behaviour
 * set under the exercise scene's key, and hangs five exercise behaviours in the clone. Those five
 * sit on one object and share the friend's fatigue, the relaxed pose and one breathing body, so a
 * change to a shared part reaches all of them. GymArms rescales the arm joints of the whole friend
 * while InGymArms rewrites the clone's poses to match, so the two must change together.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Characters;
using Dwellton.Depth;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Exercise;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.Fatigue;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.Food;
using Engine;

namespace Dwellton.Content.Rooms.Exercise;

/// <summary>
/// What a friend carries in the gym: a behaviour set keyed to the exercise scene (the default set's states plus the
/// exercise behaviours in its switcher), fatigue with a slow decay, and sweat beads on the head.
/// </summary>
public static class GymCharacters
{
    /// <summary>
    /// Derived from the scene type, so the key written into the cloned set below follows that
    /// type's serialized name instead of repeating it as text.
    /// </summary>
    public static readonly string SceneKeyName = Dwellton.Utils.SubclassAttribute.GetSerializedName(typeof(Dwellton.ExerciseScene));

    /// <summary>The set's exercise behaviours, handed back so the station can give them their props.</summary>
    public sealed class GymSet
    {
        /// <summary>
        /// Equip fills all five fields before it returns the set. Dumbbells and Barbell are the
        /// same class and differ by ExerciseType.
        /// </summary>
        public ExerciseDumbbellBehaviour Dumbbells = null!;
        public ExerciseDumbbellBehaviour Barbell = null!;
        public ExerciseBalanceBlockBehaviour Balance = null!;
        public ExerciseHulaHoopBehaviour Hula = null!;
        public ExerciseHopperBallBehaviour Hopper = null!;
    }

    /// <summary>
    /// Call this once per friend, because each call adds another decayer, another sweat rig and
    /// another "Exercise" set. The friend must already have a PuppetMaster, a StartPose and a
    /// Behaviours/Default/Main branch whose switcher idles in a CompoundBehaviour; the "!" marks
    /// only quiet the compiler, so a missing piece throws here.
    /// </summary>
    public static GymSet Equip(SceneObject friend, CharacterTraits traits)
    {
        string name = traits.Name;
        var puppet = friend.GetComponent<PuppetMaster>()!;
        // An existing Fatigueable is reused so that decay, rest, sweat and exercises all work on
        // one fatigue value.
        var fatigue = friend.GetComponent<Fatigueable>() ?? friend.AddComponent<Fatigueable>();
        var decayer = friend.AddComponent<FatigueDecayer>();
        decayer.Puppet = puppet;
        decayer.Fatigueable = fatigue;
        decayer.DecayRate = 0.0005f;
        FrontOfHands(friend);
        Beads(friend, traits, fatigue);
        Crotch(friend);

        var behaviours = friend.Transform.Find("Behaviours")!.SceneObject;
        var defaults = behaviours.Transform.Find("Default")!.SceneObject;
        // Working on a copy leaves the Default set with its own states and poses. The lookups from
        // here on go through this copy, so the exercises are wired to its look, breathing and hip
        // behaviours and not to those of Default.
        var set = EngineObject.Instantiate(defaults, behaviours.Transform);
        set.Name = "Exercise";
        set.GetComponent<BehaviourKey>()!.SceneKeyName = SceneKeyName;
        var main = set.Transform.Find("Main")!.SceneObject;
        var switcher = main.GetComponent<RigBehaviourSwitcher>()!;
        var idle = (CompoundBehaviour)switcher.IdleState!;
        // Must be read before the conversion loop below. InGymArms may be applied only once to a
        // pose: a left arm of 0.5 becomes -0.3, and a second pass would turn that into 0.18.
        var relaxed = idle.SceneObject.GetComponent<PoseBehaviour>()!.ActivePose;
        var look = main.GetComponentInChildren<LookBehaviour>(includeInactive: true)!;
        var breathe = main.GetComponentInChildren<BreatheBehaviour>(includeInactive: true)!;
        var hips = main.GetComponentInChildren<HipHeightBehaviour>(includeInactive: true)!;

        // Resting in the gym recovers a little faster.
        var rest = idle.SceneObject.AddComponent<FatigueBehaviour>();
        // Negative, so being idle lowers fatigue, on top of what the decayer takes off.
        rest.DeltaFatigue = -0.005f;
        rest.Fatigueable = fatigue;
        idle.Behaviours = idle.Behaviours.Append(rest).ToArray();

        // One object carries all the exercise behaviours and their helpers. It is parented under
        // Main without keeping its world position, so it sits at Main's own origin.
        var exercise = new SceneObject("Exercises");
        exercise.Transform.SetParent(main.Transform, false);
        var face = exercise.AddComponent<FaceBehaviour>();
        face.ExpressionItems = new[] { new FaceExpressionItem(typeof(IdleExpression)), new FaceExpressionItem(typeof(ContentExpression)) };
        var idleTimer = exercise.AddComponent<TimeoutBehaviour>();
        idleTimer.DurationRange = new Vector2(4f, 7f);
        var faceTimer = exercise.AddComponent<TimeoutBehaviour>();
        faceTimer.DurationRange = new Vector2(2f, 3f);
        var body = exercise.AddComponent<CompoundBehaviour>();
        // The body that goes on behind an exercise holds only breathing; each of the five takes it
        // as its OtherBehaviour.
        body.Behaviours = new Component?[] { breathe };
        var expression = exercise.AddComponent<ExpressionBehaviour>();
        expression.FaceBehaviour = face;
        expression.LookBehaviour = look;

        // Lifting writes one arm value to both arms and its opposite to the torso: in the gym the left arm turns
        // the mirror way and further, and the torso gives a little, so both arms rise together over the head.
        // Every pose the copied states hold (stance, wave, cheer, munch) turns the arms the gym's way too.
        GymArms(friend);
        // Maps each source pose to its gym copy for this friend, so states that share a pose still
        // share one after conversion.
        var converted = new Dictionary<Pose, Pose>();
        foreach (var poses in set.GetComponentsInChildren<PoseBehaviour>(includeInactive: true))
        {
            poses.ActivePose = InGymArms(poses.ActivePose, converted);
            poses.AddedPoses = poses.AddedPoses.Select(p => InGymArms(p, converted)).ToArray();
        }
        relaxed = InGymArms(relaxed, converted);
        // The start pose has to be in gym form as well, since the arms it drives were rescaled
        // above.
        friend.GetComponent<Dwellton.Content.Characters.StartPose>()!.Pose = relaxed;

        var g = new GymSet();
        // Both calls get the same timers, face and look; only the type differs, and it also ends
        // up in the lift pose's name.
        g.Dumbbells = Lifting(exercise, ExerciseType.Dumbbell, puppet, fatigue, relaxed, name, look, face, idleTimer, faceTimer, body);
        g.Barbell = Lifting(exercise, ExerciseType.Barbell, puppet, fatigue, relaxed, name, look, face, idleTimer, faceTimer, body);

        g.Balance = exercise.AddComponent<ExerciseBalanceBlockBehaviour>();
        g.Balance.Reset();
        g.Balance.FatigueableComponent = fatigue;
        g.Balance.RestPose = relaxed;
        // Values given to PoseOf are already inputs for the gym's arms and must not go through
        // InGymArms. Here 0.45 times 150 puts each arm at 67.5 degrees, mirrored by the sign of
        // the arm's scale.
        g.Balance.BalancePose = PoseOf(name + "Balance", 5, (typeof(ArmLeft), 0.45f), (typeof(ArmRight), 0.45f), (typeof(LegLeft), 0.15f));
        g.Balance.HipHeightBehaviour = hips;
        g.Balance.LookBehaviour = look;
        g.Balance.OtherBehaviour = body;
        g.Balance.FatigueRate = 0.01f;
        g.Balance.RecoveryRate = 0.01f;

        g.Hula = exercise.AddComponent<ExerciseHulaHoopBehaviour>();
        g.Hula.Reset();
        g.Hula.FatigueableComponent = fatigue;
        g.Hula.RestPose = relaxed;
        g.Hula.ExercisePose = PoseOf(name + "Hula", 5, (typeof(ArmLeft), 0.2f), (typeof(ArmRight), 0.2f));
        // The torso takes the opposite sign at 0.3 of the hips' amount, so it counters the hip
        // swing instead of following it.
        g.Hula.HulaNudge = new Nudge { Name = name + "HulaNudge", Elements = new[] { new NudgeElement(typeof(HipsHorizontal), 1f), new NudgeElement(typeof(Torso), -0.3f) } };
        g.Hula.HipHeightBehaviour = hips;
        g.Hula.MaxHipDip = 0.2f;
        g.Hula.LookBehaviour = look;
        g.Hula.FaceBehaviour = face;
        g.Hula.OtherBehaviour = body;

        g.Hopper = exercise.AddComponent<ExerciseHopperBallBehaviour>();
        g.Hopper.Reset();
        g.Hopper.FatigueableComponent = fatigue;
        g.Hopper.RestPose = relaxed;
        // GymArms leaves the legs alone, so spreading them evenly takes opposite signs, whereas
        // the arms take equal ones.
        g.Hopper.ExercisePose = PoseOf(name + "Sit", 5, (typeof(LegLeft), 0.5f), (typeof(LegRight), -0.5f), (typeof(ArmLeft), 0.3f), (typeof(ArmRight), 0.3f));
        g.Hopper.DragPose = PoseOf(name + "Hold", 5, (typeof(ArmLeft), 0.8f), (typeof(ArmRight), 0.8f), (typeof(LegLeft), 0.6f), (typeof(LegRight), -0.6f));
        g.Hopper.HipHeightBehaviour = hips;
        g.Hopper.ExpressionBehaviour = expression;
        g.Hopper.OtherBehaviour = body;

        // This replaces the clone's whole list instead of adding to it. A new exercise has to be
        // listed here as well as added to the object.
        switcher.MessageHandlingRigBehaviours = new Component?[] { g.Dumbbells, g.Barbell, g.Balance, g.Hula, g.Hopper };
        return g;
    }

    static ExerciseDumbbellBehaviour Lifting(SceneObject on, ExerciseType type, PuppetMaster puppet, Fatigueable fatigue, Pose? relaxed, string name,
        LookBehaviour look, FaceBehaviour face, TimeoutBehaviour idleTimer, TimeoutBehaviour faceTimer, Component body)
    {
        var lift = on.AddComponent<ExerciseDumbbellBehaviour>();
        // Reset comes before the assignments so that nothing it sets can overwrite them; the other
        // exercises follow the same order.
        lift.Reset();
        lift.ExerciseType = type;
        lift.FatigueableComponent = fatigue;
        lift.RestPose = relaxed;
        lift.LiftPose = PoseOf(name + type + "Lift", 5, (typeof(LegLeft), 0.1f), (typeof(LegRight), -0.1f));
        // These are arm inputs, not angles: with ArmDegrees at 150, the lift runs from 15 degrees
        // at 0.1 to 150 degrees at 1.
        lift.LiftArmDownValue = 0.1f;
        lift.LiftArmUpValue = 1f;
        lift.LiftDragScale = 0.6f;
        lift.LiftFallAmount = 0.03f;
        lift.LookBehaviour = look;
        lift.FaceBehaviour = face;
        lift.IdleTimeoutBehaviour = idleTimer;
        lift.ExpressionTimeoutBehaviour = faceTimer;
        lift.OtherBehaviour = body;
        return lift;
    }

    /// <summary>
    /// Degrees an arm turns for an input of 1. InGymArms divides by the same constant, so changing
    /// it alters the reach of poses made with PoseOf and of lifts but leaves converted poses at
    /// their old angles.
    /// </summary>
    public const float ArmDegrees = 150f;
    /// <summary>
    /// Torso output for an input of 1; a lift at its top writes -1, which gives -0.08.
    /// </summary>
    public const float TorsoGive = 0.08f;

    static void GymArms(SceneObject friend)
    {
        foreach (var arm in friend.GetComponentsInChildren<RotatingPoseable>(includeInactive: true))
        {
            // The scales are assigned, not multiplied, so running this again changes nothing. They
            // belong to the friend, not to a behaviour set.
            if (arm.PuppetControlKey == typeof(ArmLeft)) arm.OutputScale = -ArmDegrees;
            else if (arm.PuppetControlKey == typeof(ArmRight)) arm.OutputScale = ArmDegrees;
        }
        foreach (var torso in friend.GetComponentsInChildren<StretchingPoseable>(includeInactive: true))
            if (torso.PuppetControlKey == typeof(TorsoStretch)) torso.OutputScale = TorsoGive;
    }

    /// <summary>The same arm angles as the pose gives a friend elsewhere, as inputs to the gym's arms; one copy per pose.</summary>
    static Pose? InGymArms(Pose? pose, Dictionary<Pose, Pose> converted)
    {
        if (pose == null) return null;
        // The second request for a pose returns the first copy, which is how the relaxed pose can
        // be the very object an idle state holds.
        if (converted.TryGetValue(pose, out var done)) return done;
        // Each arm value is scaled by 90/150 and the left one is also negated, which cancels the
        // gym scales. A left value of 0.5 becomes -0.3, and -0.3 times -150 is 45 degrees, the
        // same as 0.5 times 90. Other elements pass through as they are.
        var elements = pose.Elements.Select(e =>
            e.PuppetControlKey == typeof(ArmLeft) ? new PoseElement(typeof(ArmLeft), -e.SettingValue * 90f / ArmDegrees)
            : e.PuppetControlKey == typeof(ArmRight) ? new PoseElement(typeof(ArmRight), e.SettingValue * 90f / ArmDegrees)
            : e).ToArray();
        // Only the name, priority, anticipation scale and elements are carried over; any other
        // setting a pose relies on must be added here.
        var gym = new Pose { Name = pose.Name + "Gym", Priority = pose.Priority, AnticipationScale = pose.AnticipationScale, Elements = elements };
        converted[pose] = gym;
        return gym;
    }

    static Pose PoseOf(string name, int priority, params (Type key, float value)[] elements)
        => new() { Name = name, Priority = priority, Elements = elements.Select(e => new PoseElement(e.key, e.value)).ToArray() };

    /// <summary>The hands' front attach layers for props held in them.</summary>
    static void FrontOfHands(SceneObject friend)
    {
        foreach (var point in friend.GetComponentsInChildren<PuppetAttachPoint>(includeInactive: true))
        {
            // Only the two hands' PartFront points are used as anchors. The points added below are
            // PuppetFront, so they would not match this test themselves.
            if (point.LayerGroup != PuppetAttachLayerGroup.PartFront || point.Part is not (PuppetAttachPart.LeftHand or PuppetAttachPart.RightHand)) continue;
            var hand = point.Transform.Parent!;
            var front = new SceneObject(point.Part + "PuppetFront");
            front.Transform.SetParent(hand, false);
            front.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
            var added = front.AddComponent<PuppetAttachPoint>();
            added.Part = point.Part;
            added.LayerGroup = PuppetAttachLayerGroup.PuppetFront;
            added.Layer = front.AddComponent<Dwellton.Depth.Layer>();
        }
        foreach (var point in friend.GetComponentsInChildren<PuppetAttachPoint>(includeInactive: true))
        {
            if (point.Part != PuppetAttachPart.Head || point.LayerGroup != PuppetAttachLayerGroup.PartBack) continue;
            var back = new SceneObject("HeadPuppetBack");
            // Parented to the friend's root, not the head, and pushed to positive Z, the opposite
            // way from the hands' front layers.
            back.Transform.SetParent(friend.Transform, false);
            back.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
            var added = back.AddComponent<PuppetAttachPoint>();
            added.Part = PuppetAttachPart.Head;
            added.LayerGroup = PuppetAttachLayerGroup.PuppetBack;
            added.Layer = back.AddComponent<Dwellton.Depth.Layer>();
            // One back layer is enough, so the search ends at the first match.
            break;
        }
    }

    /// <summary>A sole at the crotch, which the friend rests on when its feet are switched off on the hopper ball.</summary>
    static void Crotch(SceneObject friend)
    {
        var hips = friend.Transform.Find("Body/Hips/HipsVertical");
        var floorable = friend.GetComponentInChildren<Floorable>(includeInactive: true);
        // Without the hips path or a Floorable, the friend simply gets no crotch sole and the rest
        // of Equip goes on.
        if (hips == null || floorable == null) return;
        var crotch = new SceneObject("Crotch");
        crotch.Transform.SetParent(hips, false);
        crotch.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        var marker = crotch.AddComponent<FootSoleMarker>();
        marker.FootSoleType = FootSoleType.Crotch;
        // The array is rebuilt with the new marker last, which keeps the existing soles and their
        // order.
        floorable.FootSoleMarkers = floorable.FootSoleMarkers.Append(marker).ToArray();
    }

    // In head radii from the face's middle: brow, crown and temples, clear of the big eyes so beads read as sweat.
    static readonly Vector2[] s_BeadSpots = { new(-0.32f, 0.78f), new(0.36f, 0.75f), new(-0.88f, 0.34f), new(0.9f, 0.28f), new(0.02f, 0.88f) };

    static void Beads(SceneObject friend, CharacterTraits traits, Fatigueable fatigue)
    {
        Transform? head = null;
        Layer? front = null;
        foreach (var point in friend.GetComponentsInChildren<PuppetAttachPoint>(includeInactive: true))
        {
            // There is no early exit, so if several head points match, the last one wins. The
            // layer may stay null, but without a PartFront point no sweat is built.
            if (point.Part != PuppetAttachPart.Head) continue;
            if (point.LayerGroup == PuppetAttachLayerGroup.PartFront) head = point.Transform;
            if (point.LayerGroup == PuppetAttachLayerGroup.PuppetFront) front = point.Layer;
        }
        if (head == null) return;
        var sweat = new SceneObject("Sweat");
        sweat.Transform.SetParent(head, false);
        // FaceRoot is looked up beside the head's attach point; if it is missing, the beads centre
        // on height 0.
        float middle = head.Parent?.Find("FaceRoot")?.LocalPosition.Y ?? 0f;
        sweat.Transform.LocalPosition = new Vector3(0f, middle, -0.2f);
        var driver = sweat.AddComponent<SweatDriver>();
        driver.Fatigueable = fatigue;
        var material = new Material { Name = "Sweat" };
        foreach (var spot in s_BeadSpots)
        {
            var bead = new SceneObject("Bead");
            bead.Transform.SetParent(sweat.Transform, false);
            // Multiplied per axis, so the beads keep their place on wide or tall heads: with a
            // width of 1 and a height of 0.5, the first spot lands at (-0.32, 0.39).
            bead.Transform.LocalPosition = new Vector3(spot * new Vector2(traits.HeadWidth, traits.HeadHeight), 0f);
            var b = bead.AddComponent<SweatBead>();
            b.Radius = 0.06f;
            var mesh = ScenePart.MakeChild(bead, "Mesh", Vector3.Zero, GymArt.Bead(), material);
            mesh.Transform.LocalScale = new Vector3(0.0006f, 0.0006f, 1f);
        }
        driver.SweatSprayer = Sprayer(friend, traits, sweat, front, material);
    }

    /// <summary>Drops flung from both temples, in front of the whole friend, taken from a pool that keeps them.</summary>
    static SweatSpray Sprayer(SceneObject friend, CharacterTraits traits, SceneObject sweat, Layer? front, Material material)
    {
        var spray = new SceneObject("Spray");
        spray.Transform.SetParent(sweat.Transform, false);
        var sprayer = spray.AddComponent<SweatSpray>();
        sprayer.Layer = front;
        var markers = new Transform?[2];
        for (int i = 0; i < 2; i++)
        {
            var marker = new SceneObject(i == 0 ? "Left" : "Right");
            marker.Transform.SetParent(spray.Transform, false);
            marker.Transform.LocalPosition = new Vector3((i == 0 ? -0.85f : 0.85f) * traits.HeadWidth, 0.4f * traits.HeadHeight, 0f);
            // The marker's right axis is the first drop's way: up and outwards.
            marker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i == 0 ? 135f : 45f) * MathF.PI / 180f);
            markers[i] = marker.Transform;
        }
        sprayer.SpawnTransforms = markers;

        friend.AddComponent<SweatSplatObserver>();
        var drops = new SceneObject("SweatDrops");
        // The drops and their pool hang from the friend's root, outside the head's transform,
        // unlike the markers they start from.
        drops.Transform.SetParent(friend.Transform, false);
        var splats = drops.AddComponent<SweatSplatDriver>();
        splats.Density = 4;
        splats.Impact = 0.06f;
        splats.ImpactDeviation = 0.3f;
        splats.AngleDeviation = 0.3f;
        splats.GravityAmount = 0.005f;
        splats.Hold = 18;
        splats.Decay = 0.09f;
        var pool = new SceneObject("DropPool");
        pool.Transform.SetParent(drops.Transform, false);
        splats.Pool = pool.AddComponent<SplatdropPool>();
        splats.Pool.Maximum = 40;
        // The template lives under the pool object and shares the beads' material, so both are
        // drawn alike.
        var drop = EatingBuilder.DropTemplate(pool, "Drop", GymArt.SweatDrop(), material, 0.24f);
        drop.SizeDeviation = 0.35f;
        return sprayer;
    }
}
