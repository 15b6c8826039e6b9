/*
 * Assembles a complete character under one root object from its CharacterTraits. Build puts the
 * shared components on the root, then works outward through body, hips, legs, torso, arms and
 * head, parenting each part to the one that carries it. Limb makes a sprung joint, Controls ties a
 * spring to a named control key, and Attach adds attach points. FaceBuilder, EatingBuilder and
 * BehaviourBuilder are called once the parts they take exist, so the order of steps in Build
 * matters.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Depth;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.IK;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Characters;

/// <summary>
/// Builds one friend from its parameters: a sliding, turning, stretching body on springs with a docked head,
/// ears, whiskers and tail, noodle arms that IK can lift, legs with knees and ankle posers, foot markers on a
/// floorable body, a base pose, attach points and a face. The root stands on the floor at its origin.
/// </summary>
public static class RigBuilder
{
    /// <summary>
    /// The ranking is poser 5, IK 2, ankles 0 and part drivers -5, with BodyLift one step lower at
    /// -6. Change one value with the others in view, because their relative order is what counts.
    /// </summary>
    const int PoserPriority = 5, IKPriority = 2, PartPriority = -5, AnklePriority = 0;

    public static void Build(SceneObject root, CharacterTraits traits)
    {
        root.Name = traits.Name;
        // Only the root is scaled, so the sizes below are in unscaled units. Z stays at 1, which
        // keeps the small depth offsets between parts the same for every size.
        root.Transform.LocalScale = new Vector3(traits.Size, traits.Size, 1f);
        var material = new Material { Name = traits.Name };
        var fur = new ShapeStyle(traits.Fur, 0.05f, 0.2f);
        var furBack = new ShapeStyle(Palette.Darker(traits.Fur, 0.1f), 0.05f, 0.16f);

        var master = root.AddComponent<PuppetMaster>();
        root.AddComponent<PuppetRegisterer>();
        root.AddComponent<RigDriver>();
        var layer = root.AddComponent<Layer>();
        var area = root.AddComponent<TouchArea>();
        // An estimate of the standing height that sizes the touch area. With leg length, body
        // height and head height all 0.5, it is 0.5 + 0.85 + 0.8 = 2.15.
        float height = traits.LegLength + traits.BodyHeight * 1.7f + traits.HeadHeight * 1.6f;
        area.Center = new Vector2(0f, height * 0.5f);
        area.Extents = new Vector2(MathF.Max(traits.BodyWidth, traits.HeadWidth) * 1.05f, height * 0.52f);
        var observer = root.AddComponent<TouchAreaObserver>();
        master.TouchArea = area;
        master.TouchAreaObserver = observer;
        root.AddComponent<LayerRankedTouchPriority>().Layer = layer;

        var poser = root.AddComponent<PuppetPoser>();
        poser.SetDriverPriority(PoserPriority);
        poser.Response = 0.15f;
        root.AddComponent<PuppetNudger>();
        var ik = root.AddComponent<PuppetIK>();
        ik.DriverPriority = IKPriority;
        var lookup = root.AddComponent<FaceExpressionLookup>();

        // Shadow on the floor, under the hips.
        var shadow = ScenePart.MakeChild(root, "Shadow", new Vector3(0f, 0.01f, 0.3f),
            new ShapeBuilder().SoftShadow(Vector2.Zero, new Vector2(MathF.Max(traits.BodyWidth, traits.HeadWidth) * 1.15f, 0.2f), 0.3f).ToMesh("Shadow"), material);

        var body = Child(root, "Body", Vector3.Zero);
        // Floorable and BodyLift below both receive this same Moveable, so both act on the one
        // body object.
        var bodyMoveable = body.AddComponent<Moveable>();
        var floorable = body.AddComponent<Floorable>();
        floorable.Moveable = bodyMoveable;

        // Hips: a horizontal slide carrying a vertical slide, both on springs.
        float legTop = traits.LegLength;
        // The hips start one leg length above the root's origin, which leaves room for the two
        // half-length leg segments to reach the floor.
        var hips = Child(body, "Hips", new Vector3(0f, legTop, 0f));
        var hipsX = Slider(hips, horizontal: true, 0.12f, 0.2f);
        // A Slideable is set to one axis, so the vertical slide needs an object of its own inside
        // the horizontal one. Legs and torso hang from this inner object and so follow both
        // movements.
        var hipsVObject = Child(hips, "HipsVertical", Vector3.Zero);
        var hipsY = Slider(hipsVObject, horizontal: false, 0.12f, 0.2f);
        // One driver serves both slides. Slider adds no driver itself, so a slide made without
        // this step would have none.
        var hipsDriver = hips.AddComponent<SlidingPartDriver>();
        hipsDriver.SlidingSpring0 = hipsX;
        hipsDriver.SlidingSpring1 = hipsY;
        hipsDriver.SetDriverPriority(PartPriority);
        Controls<SlidingPoseable, SlidingNudgeable, SlidingSpring>(hips, hipsX, nameof(HipsHorizontal), 0.3f);
        Controls<SlidingPoseable, SlidingNudgeable, SlidingSpring>(hipsVObject, hipsY, nameof(HipsVertical), 0.3f);
        // The shadow is a child of the root, not of the hips, so it can stay at floor level. It
        // follows the inner slide because that carries both the sideways and the vertical
        // movement.
        shadow.AddComponent<FloorShadow>().Follow = hipsVObject.Transform;
        var lift = body.AddComponent<BodyLift>();
        lift.Hips = hipsY.Slideable;
        lift.Body = bodyMoveable;
        // One step below the part drivers, which include the hips driver whose slide BodyLift
        // reads.
        lift.DriverPriority = PartPriority - 1;

        // Legs hang from the hips: thigh, knee and an ankle that tilts to the floor.
        var markers = new List<FootSoleMarker?>();
        // Side is -1 for left and 1 for right. Multiplying x by it mirrors the part, and the same
        // sign chooses the names and control keys.
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            float x = side * traits.BodyWidth * 0.42f;
            var thigh = Limb(hipsVObject, left ? "LegLeft" : "LegRight", new Vector3(x, 0.05f, 0.03f), new Vector2(0f, -traits.LegLength * 0.5f), 0.2f, 0.3f);
            // The thigh is drawn 0.55 of the leg length although the knee sits at 0.5, so the two
            // meshes overlap and no gap opens when the knee bends.
            ScenePart.MakeChild(thigh.SceneObject, "Thigh", Vector3.Zero, Capsule(traits.LegLength * 0.55f, traits.LimbWidth * 1.1f, fur), material);
            Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(thigh.SceneObject, thigh, left ? nameof(LegLeft) : nameof(LegRight), 25f);
            // The knee hangs at the thigh's end point, half a leg length down. The -0.002 in z
            // puts the shin just in front of the thigh, and the ankle takes another such step, so
            // the overlapping meshes do not share a depth.
            var knee = Limb(thigh.SceneObject, left ? "KneeLeft" : "KneeRight", new Vector3(0f, -traits.LegLength * 0.5f, -0.002f), new Vector2(0f, -traits.LegLength * 0.5f), 0.2f, 0.3f);
            ScenePart.MakeChild(knee.SceneObject, "Shin", Vector3.Zero, Capsule(traits.LegLength * 0.5f, traits.LimbWidth, fur), material);
            Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(knee.SceneObject, knee, left ? nameof(KneeLeft) : nameof(KneeRight), 25f);
            // The ankle's end point lies sideways, toward the outer side of the foot, while the
            // thigh and knee have theirs straight down.
            var ankle = Limb(knee.SceneObject, left ? "AnkleLeft" : "AnkleRight", new Vector3(0f, -traits.LegLength * 0.5f, -0.002f), new Vector2(side * 0.2f, 0f), 0.25f, 0.35f);
            var foot = new ShapeBuilder().Ellipse(new Vector2(side * traits.LimbWidth * 0.45f, traits.LimbWidth * 0.32f),
                new Vector2(traits.LimbWidth * 1.05f, traits.LimbWidth * 0.5f), fur)
                .Ellipse(new Vector2(side * traits.LimbWidth * 0.55f, traits.LimbWidth * 0.25f), new Vector2(traits.LimbWidth * 0.5f, traits.LimbWidth * 0.22f), ShapeStyle.Flat(Palette.Lighter(traits.Inner, 0.3f)))
                .ToMesh("Foot");
            ScenePart.MakeChild(ankle.SceneObject, "Foot", new Vector3(0f, -traits.LimbWidth * 0.32f, -0.003f), foot, material);
            Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(ankle.SceneObject, ankle, left ? nameof(AnkleLeft) : nameof(AnkleRight), 30f);
            // This driver receives the ankle's own spring, the knee's rotatable and, further down,
            // the sole's transform. It ranks above the part driver that Limb put on the same
            // object.
            var poserAnkle = ankle.SceneObject.AddComponent<AnklePoser>();
            poserAnkle.RotationSpring = ankle;
            poserAnkle.KneeRotatable = knee.Rotatable;
            poserAnkle.HeightRange = new Vector2(0.05f, 0.4f);
            poserAnkle.MaxAngle = 30f;
            poserAnkle.PenetrationAllowance = 0.1f;
            poserAnkle.DriverPriority = AnklePriority;
            // At rest the ankle is 0.05 above the body's origin, because the thigh starts 0.05
            // above the hips. The sole is 0.32 limb widths lower: a width of 0.16 gives 0.05 -
            // 0.0512, almost exactly floor level.
            var sole = Child(ankle.SceneObject, "Sole", new Vector3(0f, -traits.LimbWidth * 0.32f, 0f));
            var marker = sole.AddComponent<FootSoleMarker>();
            marker.FootSoleType = FootSoleType.Foot;
            markers.Add(marker);
            // The sole object does two jobs: it carries the marker for the floorable and tells the
            // ankle poser where the foot is. As a child of the ankle it turns with it.
            poserAnkle.FootLevel = sole.Transform;
        }
        // ToArray takes a snapshot of the list, so this has to wait until both legs have added
        // their markers.
        floorable.FootSoleMarkers = markers.ToArray();

        // Torso: turns about the hips and stretches; everything above rides on it.
        var torsoObject = Child(hipsVObject, "Torso", Vector3.Zero);
        // Spring is used here instead of Limb because Limb would add a driver for the rotation
        // alone, and the torso's driver below handles rotation and stretch together. The mass of 2
        // is twice the default used for the limbs.
        var torso = Spring(torsoObject, new Vector2(0f, traits.BodyHeight * 1.6f), 0.16f, 0.25f, 2f);
        var stretchObject = Child(torsoObject, "TorsoStretch", Vector3.Zero);
        var stretchable = stretchObject.AddComponent<Stretchable>();
        // The same 1.6 body heights as the torso's rotation end point above. Change the two
        // together.
        stretchable.UnstretchedSize = traits.BodyHeight * 1.6f;
        var stretch = stretchObject.AddComponent<StretchSpring>();
        stretch.Stretchable = stretchable;
        stretch.Stiffness = 0.15f;
        stretch.Damping = 0.2f;
        var torsoDriver = torsoObject.AddComponent<PartDriver>();
        torsoDriver.RotationSpring = torso;
        torsoDriver.StretchSpring = stretch;
        torsoDriver.SetDriverPriority(PartPriority);
        Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(torsoObject, torso, nameof(Torso), 12f);
        // Turning and stretching sit on separate objects, so each gets its own control key. The
        // arms, head and tail hang from the stretch object and take part in both.
        Controls<StretchingPoseable, StretchingNudgeable, StretchSpring>(stretchObject, stretch, nameof(TorsoStretch), 0.3f);

        // The body ellipse is centred at 0.8 body heights with a radius of 1. For a body height of
        // 0.5 it runs from -0.1 to 0.9, so it covers the tops of the legs and the neck joint at
        // 0.75.
        var bodyMesh = new ShapeBuilder()
            .Ellipse(new Vector2(0f, traits.BodyHeight * 0.8f), new Vector2(traits.BodyWidth, traits.BodyHeight), fur)
            .Ellipse(new Vector2(0f, traits.BodyHeight * 0.66f), new Vector2(traits.BodyWidth * 0.64f, traits.BodyHeight * 0.66f), new ShapeStyle(traits.Belly, 0f, 0.12f))
            .ToMesh("Body");
        ScenePart.MakeChild(stretchObject, "BodyMesh", Vector3.Zero, bodyMesh, material);

        Tail(stretchObject, traits, material, fur);

        // Noodle arms from the shoulders, each ending in an effector IK can lift.
        var chains = new List<BoneChain?>();
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            // The two arms differ by 0.002 in depth, so they do not share a plane when they cross
            // in front of the body.
            var shoulder = new Vector3(side * traits.BodyWidth * 0.86f, traits.BodyHeight * 1.2f, left ? -0.01f : -0.012f);
            var arm = Limb(stretchObject, left ? "ArmLeft" : "ArmRight", shoulder, new Vector2(0f, -traits.ArmLength), 0.14f, 0.18f);
            // Spring sets a rotation limit but no rest range. The arms get nearly a full turn here
            // so that IK can raise a hand above the shoulder.
            arm.RestAngleLimitRange = new Vector2(-170f, 170f);
            ScenePart.MakeChild(arm.SceneObject, "Arm", Vector3.Zero, Arm(traits, side, fur), material);
            Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(arm.SceneObject, arm, left ? nameof(ArmLeft) : nameof(ArmRight), 90f);
            var hand = Child(arm.SceneObject, "Hand", new Vector3(0f, -traits.ArmLength, 0f));
            var effector = hand.AddComponent<Effector>();
            // The arm's spring comes first and the hand's effector last. Firefly reads the first
            // entry as the shoulder when it measures reach, so keep this order.
            chains.Add(new BoneChain(left ? typeof(LeftHand) : typeof(RightHand), new BoneConfig(arm), new BoneConfig(effector)));
            Attach(hand, left ? PuppetAttachPart.LeftHand : PuppetAttachPart.RightHand);
        }
        ik.BoneChains = chains.ToArray();
        ik.MaxRotationJump = 6f;
        Attach(hipsVObject, PuppetAttachPart.Hips);
        Attach(stretchObject, PuppetAttachPart.Torso);

        // Head on the neck, with ears, whiskers and the face.
        var neck = new Vector3(0f, traits.BodyHeight * 1.5f, -0.02f);
        var headSpring = Limb(stretchObject, "Head", neck, new Vector2(0f, traits.HeadHeight), 0.14f, 0.22f);
        var head = headSpring.SceneObject;
        Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(head, headSpring, nameof(Head), 20f);
        var headMesh = new ShapeBuilder().Ellipse(new Vector2(0f, traits.HeadHeight * 0.85f), new Vector2(traits.HeadWidth, traits.HeadHeight), new ShapeStyle(traits.Fur, 0.055f, 0.22f))
            .Ellipse(new Vector2(0f, traits.HeadHeight * 0.55f), new Vector2(traits.HeadWidth * 0.5f, traits.HeadHeight * 0.36f), ShapeStyle.Flat(Palette.Lighter(traits.Belly, 0.2f).WithAlpha(0.55f)))
            .ToMesh("Head");
        // The head mesh is a child at depth 0 on the head joint. Ears are placed at 0.01 behind
        // it, the face at -0.01 and the whiskers at -0.03 in front.
        var headArt = ScenePart.MakeChild(head, "HeadMesh", Vector3.Zero, headMesh, material);
        // The ears' springs are keyed, so a state can make them floppier for a while.
        var keyedEars = new List<Component?>();
        Ears(head, traits, material, fur, furBack, keyedEars);
        // Ears must run first, since it fills the list copied here. The ears are the only springs
        // in this aggregator.
        var springs = root.AddComponent<SpringAggregator>();
        springs.Springs = keyedEars.ToArray();
        root.AddComponent<PuppetAggregators>().SetAggregators(null, null, springs);
        if (traits.Whiskers) Whiskers(head, traits, material);
        // The face sits at the centre of the head ellipse, 0.85 head heights above the neck joint.
        // The look target below is a child of this object, so others look at the face and not at
        // the neck.
        var faceRoot = Child(head, "FaceRoot", new Vector3(0f, traits.HeadHeight * 0.85f, -0.01f));
        var face = FaceBuilder.Build(faceRoot, traits, material);
        // The lookup was added to the root before the face existed, so its table is filled in
        // here.
        lookup.FaceExpressionTable = face.Table;
        Attach(head, PuppetAttachPart.Head);
        _ = headArt;
        // Friends glance at each other's faces.
        var headTarget = Child(faceRoot, "LookTarget", Vector3.Zero).AddComponent<Dwellton.Puppet.Look.LookTarget>();
        EatingBuilder.Build(root, faceRoot, traits, material);

        // A base pose: arms a little out, everything else at rest.
        var stance = new Pose
        {
            Name = traits.Name + "Stance",
            Elements = new[]
            {
                new PoseElement(typeof(ArmLeft), -0.22f), new PoseElement(typeof(ArmRight), 0.22f),
                new PoseElement(typeof(Head), 0f), new PoseElement(typeof(Torso), 0f),
                new PoseElement(typeof(EarLeft), 0f), new PoseElement(typeof(EarRight), 0f),
            },
        };
        // The same Pose object is handed to BehaviourBuilder at the end, so an edit to the stance
        // reaches both users. The two arm values mirror each other.
        root.AddComponent<StartPose>().Pose = stance;

        var metrics = root.AddComponent<PuppetMetrics>();
        metrics.Puppet = master;
        // These measurements start from the root's origin on the floor. With leg length 0.4 and
        // body height 0.5 the hips offset is 0.65 and the shoulder offset 1.01, close to the arm
        // joints, which sit at 1.2 body heights.
        metrics.HipsRadius = new Vector2(traits.BodyWidth, traits.BodyHeight * 0.6f);
        metrics.HipsOffset = new Vector2(0f, traits.LegLength + traits.BodyHeight * 0.5f);
        metrics.MidShoulderOffset = new Vector2(0f, traits.LegLength + traits.BodyHeight * 1.22f);

        // One nudge for each place a friend can be pulled by, in the order head, left hand, right
        // hand, hips. The weights spread a pull over several controls: a hand moves its arm at
        // full weight and brings the torso along at 0.2.
        var handles = new List<Nudge?>
        {
            Handle(traits.Name + "HeadHandle", (typeof(Head), 0.6f), (typeof(TorsoStretch), 0.25f), (typeof(HipsVertical), 0.3f), (typeof(HipsHorizontal), 0.25f)),
            Handle(traits.Name + "LeftHandHandle", (typeof(ArmLeft), 1f), (typeof(Torso), 0.2f)),
            Handle(traits.Name + "RightHandHandle", (typeof(ArmRight), 1f), (typeof(Torso), 0.2f)),
            Handle(traits.Name + "HipsHandle", (typeof(HipsVertical), 0.6f), (typeof(HipsHorizontal), 0.6f)),
        };
        // Comes last because it receives the root with its parts in place, together with the
        // stance, the handles and the look target.
        BehaviourBuilder.Build(root, traits, stance, handles, headTarget);
    }

    /// <summary>
    /// Turns each pair of key type and weight into a NudgeElement, keeping the order given. An
    /// empty list gives a nudge with no elements.
    /// </summary>
    static Nudge Handle(string name, params (Type key, float weight)[] elements)
        => new() { Name = name, Elements = elements.Select(e => new NudgeElement(e.key, e.weight)).ToArray() };

    /// <summary>
    /// The position is written after the parent is set, so it is measured in the parent's space and
    /// moves with it.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    /// <summary>
    /// Puts a Slideable and its spring on the same object and returns the spring, from which
    /// callers reach the slide. The caller must add a driver.
    /// </summary>
    static SlidingSpring Slider(SceneObject obj, bool horizontal, float stiffness, float damping)
    {
        var slide = obj.AddComponent<Slideable>();
        slide.IsHorizontal = horizontal;
        var spring = obj.AddComponent<SlidingSpring>();
        spring.Slideable = slide;
        spring.Stiffness = stiffness;
        spring.Damping = damping;
        spring.StretchLimit = 0.6f;
        return spring;
    }

    /// <summary>
    /// The object turns about its own origin, and the end point is given in its local space. No
    /// driver is added, so use Limb unless the caller supplies one, as the torso does.
    /// </summary>
    static RotationSpring Spring(SceneObject obj, Vector2 end, float stiffness, float damping, float mass = 1f)
    {
        var rotatable = obj.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = end;
        rotatable.Mass = mass;
        var spring = obj.AddComponent<RotationSpring>();
        spring.Rotatable = rotatable;
        spring.Stiffness = stiffness;
        spring.Damping = damping;
        spring.RotationLimit = 50f;
        return spring;
    }

    /// <summary>A turning part with its own part driver.</summary>
    static RotationSpring Limb(SceneObject parent, string name, Vector3 local, Vector2 end, float stiffness, float damping)
    {
        var obj = Child(parent, name, local);
        var spring = Spring(obj, end, stiffness, damping);
        // The driver is what Limb adds to Spring. It sits on the joint's own object, at the
        // priority shared by the other part drivers.
        var driver = obj.AddComponent<PartDriver>();
        driver.RotationSpring = spring;
        driver.SetDriverPriority(PartPriority);
        return spring;
    }

    /// <summary>
    /// Makes a spring answer to a control key. The poseable, the nudgeable and the initial position
    /// all store the same serialized key name, which is how poses and nudges that name the key type
    /// refer to this spring. The scale goes to the poseable alone.
    /// </summary>
    static void Controls<TPose, TNudge, TSpring>(SceneObject obj, TSpring spring, string key, float scale)
        where TPose : Poseable<TSpring>, new() where TNudge : Nudgeable<TSpring>, new() where TSpring : Component, IForceable
    {
        // The key type is found by its text name, so "Head" becomes "Dwellton.Puppet.Head".
        // GetType returns null for an unknown name, so pass nameof of a key type that lives in
        // that namespace and in the assembly of PuppetControlKey.
        string name = Dwellton.Utils.SubclassAttribute.GetSerializedName(typeof(PuppetControlKey).Assembly.GetType("Dwellton.Puppet." + key));
        var pose = obj.AddComponent<TPose>();
        pose.Target = spring;
        pose.Key = name;
        pose.OutputScale = scale;
        var nudge = obj.AddComponent<TNudge>();
        nudge.Target = spring;
        nudge.Key = name;
        obj.AddComponent<PuppetControlInitialPosition>().PuppetControlKeyName = name;
    }

    /// <summary>
    /// Adds four child objects to the part, one for each layer group, with names such as
    /// "HeadPartFront". Each has its own Layer, so things attached at different depths are kept
    /// apart.
    /// </summary>
    static void Attach(SceneObject parent, PuppetAttachPart part)
    {
        // Room props measure their distance to a part at its whole-character front layer, so every part has one.
        foreach (var group in new[] { PuppetAttachLayerGroup.PartFront, PuppetAttachLayerGroup.PartBack, PuppetAttachLayerGroup.PuppetFront, PuppetAttachLayerGroup.PuppetBack })
        {
            // Negative z is toward the front. The whole-character layers at 0.3 lie outside the
            // part layers at 0.05, and the last case covers PuppetBack, the one group left over.
            float z = group switch { PuppetAttachLayerGroup.PartFront => -0.05f, PuppetAttachLayerGroup.PartBack => 0.05f, PuppetAttachLayerGroup.PuppetFront => -0.3f, _ => 0.3f };
            var obj = Child(parent, part + "" + group, new Vector3(0f, 0f, z));
            var point = obj.AddComponent<PuppetAttachPoint>();
            point.Part = part;
            point.LayerGroup = group;
            point.Layer = obj.AddComponent<Layer>();
        }
    }

    /// <summary>
    /// Draws a line as a flat quad with a round cap at each end. From (0, 0) to (1, 0) with width
    /// 0.2, the offset n is (0, 0.1) and the quad spans y from -0.1 to 0.1. The two points must
    /// differ, because a zero-length direction cannot be normalized.
    /// </summary>
    static void Stroke(ShapeBuilder b, Vector2 from, Vector2 to, float width, Color color)
    {
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X) * (width * 0.5f);
        Span<Vector2> quad = stackalloc Vector2[] { from - n, to - n, to + n, from + n };
        var flat = ShapeStyle.Flat(color);
        b.Polygon(quad, flat).Circle(from, width * 0.5f, flat).Circle(to, width * 0.5f, flat);
    }

    /// <summary>
    /// The shape hangs down from the joint. For length 1 and width 0.2 it runs from y = 0.1 to y =
    /// -1, so the round top is centred on the pivot and stays in place as the limb turns.
    /// </summary>
    static Mesh Capsule(float length, float width, in ShapeStyle style)
        => new ShapeBuilder().RoundedRect(new Vector2(0f, -length * 0.5f + width * 0.25f), new Vector2(width, length + width * 0.5f), width * 0.5f, style).ToMesh("Limb");

    /// <summary>A soft noodle with a round paw.</summary>
    static Mesh Arm(CharacterTraits traits, float side, in ShapeStyle fur)
    {
        var b = new ShapeBuilder();
        float w = traits.LimbWidth;
        var pts = new List<Vector2>();
        int n = 10;
        // Walks down one edge of the arm in 11 points. The sine is 0 at both ends and 1 halfway,
        // so the arm bows outward in the middle while shoulder and wrist stay on the joint's line.
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float x = side * MathF.Sin(t * MathF.PI) * w * 0.45f;
            pts.Add(new Vector2(x + w * 0.48f, -traits.ArmLength * t));
        }
        // Walks back up the other edge. Going in reverse joins the two edges into a single
        // outline; the same direction again would make it cross itself.
        for (int i = n; i >= 0; i--)
        {
            float t = i / (float)n;
            float x = side * MathF.Sin(t * MathF.PI) * w * 0.45f;
            pts.Add(new Vector2(x - w * 0.48f, -traits.ArmLength * t));
        }
        b.Polygon(pts.ToArray(), fur);
        // The paw is centred where the Hand object sits, one arm length down. Its radius of 0.72
        // widths is more than the arm's half width of 0.48, so it covers the cut end.
        b.Circle(new Vector2(0f, -traits.ArmLength), w * 0.72f, fur);
        b.Circle(new Vector2(0f, -traits.ArmLength - w * 0.1f), w * 0.36f, ShapeStyle.Flat(Palette.Lighter(traits.Inner, 0.35f)));
        return b.ToMesh("Arm");
    }

    static void Tail(SceneObject torso, CharacterTraits traits, Material material, in ShapeStyle fur)
    {
        // A friend without a tail gets no tail object at all, so nothing on its rig answers to the
        // tail key.
        if (traits.Tail == TailShape.None) return;
        var b = new ShapeBuilder();
        switch (traits.Tail)
        {
            case TailShape.Curl:
                // Each curve is drawn twice, first wide in the outline colour, then narrower in
                // the fill. Widths 0.16 and 0.1 leave an edge of 0.03 on both sides. The String
                // case works the same way, so keep the outline before its fill.
                b.Arc(new Vector2(0.32f, 0.1f), 0.32f, 0.16f, 180f, 330f, Palette.OutlineOf(traits.Fur));
                b.Arc(new Vector2(0.32f, 0.1f), 0.32f, 0.1f, 180f, 330f, traits.Fur);
                b.Arc(new Vector2(0.5f, 0.55f), 0.26f, 0.16f, -80f, 160f, Palette.OutlineOf(traits.Fur));
                b.Arc(new Vector2(0.5f, 0.55f), 0.26f, 0.1f, -80f, 160f, traits.Fur);
                break;
            case TailShape.Stub:
                b.Circle(new Vector2(0.05f, 0f), 0.16f, fur);
                break;
            case TailShape.Puff:
                Span<(Vector2, float)> puff = stackalloc (Vector2, float)[] { (new(0.05f, 0f), 0.15f), (new(0.16f, 0.06f), 0.12f), (new(0.1f, -0.1f), 0.11f) };
                b.Blob(puff, new ShapeStyle(Palette.Cream, 0.045f, 0.12f));
                break;
            case TailShape.String:
                b.Arc(new Vector2(0.45f, -0.1f), 0.45f, 0.07f, 180f, 300f, Palette.OutlineOf(traits.Fur));
                b.Arc(new Vector2(0.45f, -0.1f), 0.45f, 0.035f, 180f, 300f, traits.Inner);
                b.Arc(new Vector2(0.78f, 0.55f), 0.32f, 0.07f, -120f, 60f, Palette.OutlineOf(traits.Fur));
                b.Arc(new Vector2(0.78f, 0.55f), 0.32f, 0.035f, -120f, 60f, traits.Inner);
                break;
        }
        // The tail hangs from the stretch object, to one side and 0.06 behind the body. Its
        // stiffness of 0.06 is well below the arms' 0.14, so it swings more loosely.
        var tail = Limb(torso, "Tail", new Vector3(traits.BodyWidth * 0.7f, traits.BodyHeight * 0.3f, 0.06f), new Vector2(0.4f, 0.2f), 0.06f, 0.08f);
        ScenePart.MakeChild(tail.SceneObject, "TailMesh", Vector3.Zero, b.ToMesh("Tail"), material);
        Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(tail.SceneObject, tail, nameof(Dwellton.Puppet.Tail), 30f);
        var reactor = tail.SceneObject.AddComponent<RotatingMotionReactor>();
        reactor.Spring = tail;
        // Must be the same serialized name that Controls stores for the tail, so that both refer
        // to one control.
        reactor.Key = Dwellton.Utils.SubclassAttribute.GetSerializedName(typeof(Dwellton.Puppet.Tail));
        tail.SceneObject.AddComponent<TailSway>().Spring = tail;
    }

    /// <summary>
    /// Each shape's case draws the mesh and picks the joint position and end point. The code after
    /// the switch then builds the joint in the same way for all shapes. The caller's list receives
    /// two entries, left ear first.
    /// </summary>
    static void Ears(SceneObject head, CharacterTraits traits, Material material, in ShapeStyle fur, in ShapeStyle furBack, List<Component?> keyedEars)
    {
        var inner = new ShapeStyle(traits.Inner, 0f, 0.15f);
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var b = new ShapeBuilder();
            Vector3 at;
            Vector2 end;
            // Defaults for the shapes that set none. Rabbit ears and feelers replace them with
            // about half the values, which makes those long shapes swing more slowly.
            float stiffness = 0.1f, damping = 0.12f;
            switch (traits.Ears)
            {
                case EarShape.Cat:
                    at = new Vector3(side * traits.HeadWidth * 0.55f, traits.HeadHeight * 1.45f, 0.01f);
                    // The base is symmetric, so side appears only in the tip, which leans 0.06
                    // outward.
                    Vector2[] tri = new Vector2[] { new(-0.2f, -0.05f), new(0.2f, -0.05f), new(side * 0.06f, 0.42f) };
                    b.Polygon(tri, fur);
                    Vector2[] triIn = new Vector2[] { new(-0.11f, 0f), new(0.11f, 0f), new(side * 0.05f, 0.28f) };
                    b.Polygon(triIn, inner);
                    end = new Vector2(0f, 0.4f);
                    break;
                case EarShape.Bear:
                    at = new Vector3(side * traits.HeadWidth * 0.72f, traits.HeadHeight * 1.5f, 0.01f);
                    b.Circle(Vector2.Zero, 0.22f, fur).Circle(new Vector2(0f, -0.02f), 0.12f, inner);
                    end = new Vector2(0f, 0.22f);
                    break;
                case EarShape.Rabbit:
                    at = new Vector3(side * traits.HeadWidth * 0.35f, traits.HeadHeight * 1.6f, 0.01f);
                    b.Ellipse(new Vector2(0f, 0.45f), new Vector2(0.15f, 0.52f), fur).Ellipse(new Vector2(0f, 0.42f), new Vector2(0.075f, 0.4f), inner);
                    end = new Vector2(0f, 0.9f);
                    stiffness = 0.05f;
                    damping = 0.06f;
                    break;
                case EarShape.Feelers:
                    at = new Vector3(side * traits.HeadWidth * 0.3f, traits.HeadHeight * 1.65f, 0.01f);
                    // A mirrored angle is 180 minus the original, so the left arc from -10 to 70
                    // becomes 110 to 190 on the right. If you change one pair, work out the other
                    // again.
                    b.Arc(new Vector2(side * 0.3f, 0f), 0.3f, 0.06f, left ? -10f : 110f, left ? 70f : 190f, Palette.Darker(traits.Inner, 0.2f));
                    Vector2[] leaf = new Vector2[] { new(side * 0.22f, 0.26f), new(side * 0.38f, 0.48f), new(side * 0.62f, 0.5f), new(side * 0.52f, 0.3f) };
                    b.Polygon(leaf, new ShapeStyle(traits.Inner, 0.04f, 0.2f));
                    end = new Vector2(side * 0.4f, 0.4f);
                    stiffness = 0.06f;
                    damping = 0.07f;
                    break;
                // Any shape without its own case gets large round ears, with a radius of 0.38
                // against 0.22 for Bear.
                default:
                    at = new Vector3(side * traits.HeadWidth * 0.75f, traits.HeadHeight * 1.45f, 0.01f);
                    b.Circle(Vector2.Zero, 0.38f, fur).Circle(new Vector2(0f, -0.02f), 0.25f, inner);
                    end = new Vector2(0f, 0.38f);
                    break;
            }
            var ear = Limb(head, left ? "EarLeft" : "EarRight", at, end, stiffness, damping);
            ScenePart.MakeChild(ear.SceneObject, "EarMesh", Vector3.Zero, b.ToMesh("Ear"), material);
            Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(ear.SceneObject, ear, left ? nameof(EarLeft) : nameof(EarRight), 25f);
            var reactor = ear.SceneObject.AddComponent<RotatingMotionReactor>();
            reactor.Spring = ear;
            reactor.Key = Dwellton.Utils.SubclassAttribute.GetSerializedName(left ? typeof(EarLeft) : typeof(EarRight));
            ear.SceneObject.AddComponent<TailSway>().Spring = ear;
            // Wraps the ear's spring under its control key, so that the aggregator on the root can
            // address it by key.
            var keyed = ear.SceneObject.AddComponent<KeyedSpring>();
            keyed.Spring = ear;
            keyed.Key = Dwellton.Utils.SubclassAttribute.GetSerializedName(left ? typeof(EarLeft) : typeof(EarRight));
            keyedEars.Add(keyed);
        }
    }

    static void Whiskers(SceneObject head, CharacterTraits traits, Material material)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var b = new ShapeBuilder();
            var color = Palette.OutlineOf(traits.Fur);
            // Three strokes that fan out: they start at heights -0.05, 0 and 0.05 and end at
            // -0.09, 0.02 and 0.13.
            for (int i = -1; i <= 1; i++)
                Stroke(b, new Vector2(0f, i * 0.05f), new Vector2(side * 0.42f, i * 0.11f + 0.02f), 0.024f, color);
            var whiskers = Limb(head, left ? "WhiskersLeft" : "WhiskersRight",
                new Vector3(side * traits.HeadWidth * 0.55f, traits.HeadHeight * 0.6f, -0.03f), new Vector2(side * 0.35f, 0f), 0.12f, 0.15f);
            ScenePart.MakeChild(whiskers.SceneObject, "WhiskerMesh", Vector3.Zero, b.ToMesh("Whiskers"), material);
            // Whiskers get a pose and nudge control but, unlike ears and tail, no motion reactor
            // or sway.
            Controls<RotatingPoseable, RotatingNudgeable, RotationSpring>(whiskers.SceneObject, whiskers, left ? nameof(WhiskersLeft) : nameof(WhiskersRight), 15f);
        }
    }
}
