/*
 * Assembles a whole critter under a parent object, from its traits. Build makes the root with its
 * touch, floor and message components, then adds the drawn parts from back to front, the unseen
 * gait rig, the step sounds and finally the brain. Drawn legs and gait are separate trees: each
 * hip in the gait carries a step cycle that moves the foot of one drawn leg. Moving the root's
 * body drives the gait, and the body's stretch spring is shared by the steps and by the brain's
 * reactions. The order of the calls matters, both for depth and because later steps use what
 * earlier ones made.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Characters;
using Dwellton.Content.Sound;
using Engine;
using WendleAudio;
using WendlePlayset.Core;
using WendlePlayset.Effects.Bendy;
using WendlePlayset.Flooring;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Bird;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Walking;
using WendleTouch;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset.Critters;

/// <summary>
/// Builds one critter piece from its parameters: a spring rig whose parts hang on a body, legs that walk because the
/// critter is moved, a face with its expressions and voice, and soft steps. Depth from back to front: shadow, far
/// legs, feelers and wings, tail, body with its face, near legs.
/// </summary>
public static class CritterBuilder
{
    /// <summary>
    /// The cycle driver takes this value, the blend driver one more, and the brain has 8, so the
    /// gait's numbers stay below the brain's.
    /// </summary>
    public const int GaitPriority = 5;

    /// <summary>The parts a scene or a test needs to reach after building.</summary>
    public sealed class Built
    {
        public required Piece Piece { get; init; }
        public required Face Face { get; init; }
        public required CompoundCycle Gait { get; init; }
        public required MotionBasedBlendDriver BlendDriver { get; init; }
        public required IKLeg[] Legs { get; init; }
        /// <summary>
        /// Keyed by the lower case names given in FaceOf, such as "neutral" or "yum".
        /// </summary>
        public required IReadOnlyDictionary<string, FaceExpression> Expressions { get; init; }
        /// <summary>
        /// Null unless the critter's Extra is Tail.
        /// </summary>
        public Rotatable? Tail { get; init; }
        /// <summary>
        /// Left and then right for a winged critter, otherwise empty.
        /// </summary>
        public BirdWingFlapper[] Flappers { get; init; } = Array.Empty<BirdWingFlapper>();
        /// <summary>
        /// Null unless the traits ask for a back socket.
        /// </summary>
        public Socket? BackSocket { get; init; }
        public required CritterBrain.Parts Brain { get; init; }
    }

    /// <summary>
    /// Builds one new critter per call and returns its main components. The Layered calls below
    /// follow the depth order, so a new part belongs at the place where it should appear between
    /// its neighbours.
    /// </summary>
    public static Built Build(SceneObject parent, CritterTraits traits, Camera camera, Material material)
    {
        var r = traits.BodyRadii;
        var root = new SceneObject(traits.Name);
        root.Transform.SetParent(parent.Transform, false);
        root.AddComponent<Layer>();
        var body = root.AddComponent<Moveable>();
        root.AddComponent<Socketable>();
        var grabbable = root.AddComponent<Grabbable>();
        var area = root.AddComponent<TouchArea>();
        area.Camera = camera;
        // The touch area spans from the foot line to the top of the body, with a margin of 0.1 all
        // round. With FootY at -1 and a height radius of 0.6, the centre is -0.2 and the half
        // height 0.9, covering -1.1 to 0.7.
        area.Center = new Vector2(0f, (traits.FootY + r.Y) * 0.5f);
        area.Extents = new Vector2(r.X + 0.1f, (r.Y - traits.FootY) * 0.5f + 0.1f);
        area.Priority = 10;
        root.AddComponent<TouchAreaGrabber>();
        root.AddComponent<Alignable>();
        // Back sockets look for this anchor type, so it is also the point at which one critter
        // stands on another.
        Child(root, "Foot", new Vector2(0f, traits.FootY)).AddComponent<FootAnchor>();
        Child(root, "Seat", new Vector2(0f, -r.Y * 0.85f)).AddComponent<ButtAnchor>();
        root.AddComponent<Floorable>();
        // Kept in a variable because the piece needs it at the end; the nest and sandbox routes
        // hang on children of this root.
        var router = root.AddComponent<SpotMessageRouter>();
        root.AddComponent<RigDriver>();
        root.AddComponent<RecoilOnAttach>();

        var art = new CritterArt(traits);
        Layered(root, "Shadow", Vector2.Zero, art.Shadow(), material);
        // An empty holder made early just for its depth: the far legs are put in it later, yet
        // stay behind the body.
        var farLegs = Layered(root, "FarLegs", Vector2.Zero, null, material);

        // Parts that hang on the body and swing when it is jerked.
        var flappers = new List<BirdWingFlapper>();
        Rotatable? tail = null;
        switch (traits.Extra)
        {
            case CritterExtra.Feelers:
                for (int side = -1; side <= 1; side += 2) BendyFeeler(root, traits, art, material, side);
                break;
            case CritterExtra.Antennae:
                for (int side = -1; side <= 1; side += 2)
                {
                    // The root lies inside the body's ellipse, and the body is drawn later, so it
                    // hides the joint.
                    var feeler = Layered(root, side < 0 ? "FeelerLeft" : "FeelerRight", new Vector2(side * r.X * 0.32f, r.Y * 0.72f),
                        art.Feeler(side), material);
                    // This end point has to equal the tip drawn by CritterArt.Feeler, or the arm
                    // and the picture would disagree in length and lean.
                    Swinging(feeler, new Vector2(side * 0.12f, 0.45f) * traits.Size, stiffness: 0.06f, damping: 0.07f, limit: 35f, mass: 0.6f);
                }
                break;
            case CritterExtra.Wings:
                for (int side = -1; side <= 1; side += 2)
                {
                    var wing = Layered(root, side < 0 ? "WingLeft" : "WingRight", new Vector2(side * r.X * 0.72f, r.Y * 0.05f),
                        art.Wing(side), material);
                    // Wings do not go through Swinging: they are moved by a flapper and a wing
                    // driver in place of the motion reactor. Their spring is stiffer and allows
                    // 120, far more than the flap range of 32.
                    var arm = wing.AddComponent<Rotatable>();
                    arm.LocalEndPoint = new Vector2(side * 0.5f, -0.15f) * traits.Size;
                    var spring = wing.AddComponent<RotationSpring>();
                    spring.Stiffness = 0.25f;
                    spring.Damping = 0.3f;
                    spring.RotationLimit = 120f;
                    var flapper = wing.AddComponent<BirdWingFlapper>();
                    flapper.Range = 32f;
                    flapper.Period = 14;
                    flapper.AmountResponse = 0.06f;
                    // The left wing is a mirror image, so its flap is turned round to make both
                    // wings beat up and down together.
                    flapper.IsInverted = side < 0;
                    wing.AddComponent<BirdWingDriver>();
                    flappers.Add(flapper);
                }
                break;
            case CritterExtra.Tail:
            {
                // Placed inside the body's left edge, so that the body drawn over it covers the
                // tail's root.
                var tailObj = Layered(root, "Tail", new Vector2(-r.X * 0.8f, -r.Y * 0.25f), art.Tail(), material);
                tail = Swinging(tailObj, new Vector2(-0.75f, 0.1f) * traits.Size, stiffness: 0.04f, damping: 0.06f, limit: 40f, mass: 1f);
                // Cannot be null, as Swinging has just added the spring to this object.
                var spring = tailObj.GetComponent<RotationSpring>()!;
                spring.RestAngle = 10f;
                var raise = tailObj.AddComponent<RaiseSittingTail>();
                // The tail points left, so a negative angle lifts its tip. The value stays within
                // the spring's limit of 40.
                raise.RaiseAngle = -35f;
                raise.RangeScale = 0.5f;
                break;
            }
        }

        // The body squashes on every step and when it is jolted.
        var bodyObj = Layered(root, "Body", Vector2.Zero, art.Body(), material);
        var squash = bodyObj.AddComponent<Stretchable>();
        // The full height of the body, twice its radius, is the size from which stretching is
        // measured.
        squash.UnstretchedSize = r.Y * 2f;
        // One spring takes both the squash of each step, through the StretchCycle below, and the
        // hop, giggle and wobble from the brain. Changing its stiffness or damping alters all of
        // them.
        var squashSpring = bodyObj.AddComponent<StretchSpring>();
        squashSpring.Stiffness = 0.12f;
        squashSpring.Damping = 0.14f;
        squashSpring.StretchLimit = 0.25f;
        bodyObj.AddComponent<StretchingMotionReactor>();
        bodyObj.AddComponent<PartDriver>();

        // The face is a child of the body object, so it moves and squashes with it.
        var face = FaceOf(bodyObj, traits, art, material, out var expressions);

        Socket? back = null;
        // Made after the body and before the near legs, which places the perch between them in
        // depth.
        if (traits.BackSocket) back = BackSocket(root, bodyObj, traits, material);

        var nearLegs = Layered(root, "NearLegs", Vector2.Zero, null, material);

        // Legs: far and near alternate along the body, and opposite legs step half a cycle apart.
        var gaitObj = Child(root, "Gait", Vector2.Zero);
        // The gait object is never drawn. It holds the hips and the squash, so one cycle and one
        // blend value can govern all the legs.
        var gait = gaitObj.AddComponent<CompoundCycle>();
        gait.IsBlendEnabled = true;
        var tilt = gaitObj.AddComponent<TiltSittingLegs>();
        tilt.TiltAngle = 22f;
        gaitObj.AddComponent<LockStandingLegs>();
        var legs = new List<IKLeg>();
        var sensors = new List<FootfallSensor>();
        for (int i = 0; i < traits.HipXs.Length; i++)
        {
            // Legs at even places in HipXs are near and at odd places far, so the order of that
            // array decides both depth and phase.
            bool far = i % 2 == 1;
            float x = traits.HipXs[i];
            var leg = Leg(far ? farLegs : nearLegs, traits, art, material, i, x, far);
            legs.Add(leg);

            // The hip is a second, unseen joint at the height of the drawn leg. The foot's target
            // hangs from it, so when a jolt swings the hip, the target and with it the drawn foot
            // swing too.
            var hip = Child(gaitObj, $"Hip{i}", new Vector2(x, traits.HipY));
            var swing = hip.AddComponent<Rotatable>();
            swing.LocalEndPoint = new Vector2(0f, -traits.LegDrop);
            var hipSpring = hip.AddComponent<RotationSpring>();
            hipSpring.Stiffness = 0.07f;
            hipSpring.Damping = 0.12f;
            hipSpring.RotationLimit = 30f;
            hip.AddComponent<RotatingMotionReactor>();
            hip.AddComponent<PartDriver>();
            // A link between the gait above and the step cycle below, which sits one level deeper.
            hip.AddComponent<CompoundCycle>().IsBlendEnabled = true;
            // The middle of the step lies one Lift above the ground, so a downward swing of Lift
            // just reaches full leg length. With LegDrop 0.5 and Lift 0.1 the middle is at -0.4
            // and the lowest point at -0.5.
            var footObj = Child(hip, "Step", new Vector2(0f, -traits.LegDrop + traits.Lift));
            var cycle = footObj.AddComponent<IKLegCycle>();
            cycle.Leg = leg;
            cycle.Amplitude = new Vector2(traits.Stride, traits.Lift);
            // Four legs give phase 0 to legs 0 and 3 and 0.5 to legs 1 and 2. With six, legs 0, 3
            // and 4 step against 1, 2 and 5, so three feet share each half of the cycle.
            cycle.IsBlendEnabled = true;
            // Tripods and diagonal pairs: every other leg half a cycle on.
            cycle.Phase = (i % 4 == 1 || i % 4 == 2) ? 0.5f : 0f;

            // The sensor hangs on the root and not on the hip, so its ground line stays at the
            // foot height while the hip swings.
            var sensor = Child(root, $"Ground{i}", new Vector2(x, traits.FootY)).AddComponent<FootfallSensor>();
            // Half the lift is a height that the foot passes in a normal step; a value above its
            // highest point would never be reached.
            sensor.ArmedHeight = traits.Lift * 0.5f;
            sensor.Leg = leg;
            sensors.Add(sensor);
        }
        var bounce = Child(gaitObj, "Squash", Vector2.Zero);
        var squashCycle = bounce.AddComponent<StretchCycle>();
        squashCycle.Spring = squashSpring;
        squashCycle.Amplitude = -0.05f;
        squashCycle.IsBlendEnabled = true;
        // The two groups of legs land half a cycle apart, so there are two footfalls in each cycle
        // and the body must squash twice.
        bounce.AddComponent<CycleSpeedScale>().SpeedScale = 2f;

        var drivers = root.AddComponent<MotionBasedCycleDriver>();
        drivers.MotionSource = body;
        drivers.Cycle = gait;
        // A foot swings one Stride to either side, so it covers two while on the ground for half a
        // cycle, and the body travels four in a full one. A Stride of 0.1 gives 0.4. Another
        // factor would make the feet slide.
        drivers.DistancePerCycle = traits.Stride * 4f;
        drivers.DriverPriority = GaitPriority;
        var blend = root.AddComponent<MotionBasedBlendDriver>();
        blend.MotionSource = body;
        blend.Grabbable = grabbable;
        blend.Target = gait;
        // One above the cycle driver on the same gait, so the two do not share a priority.
        blend.DriverPriority = GaitPriority + 1;
        // Start with no walking blended in, so a new critter stands still until the blend driver
        // raises it.
        gait.Blend = 0f;

        var steps = Child(root, "Steps", Vector2.Zero);
        var collection = steps.AddComponent<AudioSetElementCollection>();
        collection.Mode = AudioSetElementCollection.Modes.RandomOnPlay;
        // Three slightly different pitches of one step, from which the collection picks at random
        // on each play, so that walking does not sound mechanical. A step pitch of 2 gives 2, 2.24
        // and 1.84.
        foreach (var pitch in new[] { 1f, 1.12f, 0.92f })
        {
            var element = steps.AddComponent<AudioSetElement>();
            element.AudioClip = CritterSounds.Step(traits.Name, traits.StepPitch * pitch);
            element.Volume = 0.45f;
        }
        var footfalls = root.AddComponent<FootfallAudio>();
        footfalls.Sensors = sensors.ToArray();
        footfalls.Audio = collection;
        // Speeds from 0 to 0.08 are mapped to volumes from 0.3 to 1, so even the slowest step can
        // be heard.
        footfalls.InputSpeedRange = new Vector2(0f, 0.08f);
        footfalls.OutputVolumeRange = new Vector2(0.3f, 1f);

        // Only winged critters have flappers; the others get neither the component nor its routes.
        if (flappers.Count > 0)
        {
            var flap = root.AddComponent<FlapWhileAttached>();
            flap.Flappers = flappers.ToArray();
            // One route carries one message type, so being put in a nest and being taken out need
            // a route each, both leading to the same component.
            foreach (var message in new[] { typeof(AttachedMessage), typeof(DetachedMessage) })
            {
                var route = Child(root, "Nest" + message.Name, Vector2.Zero).AddComponent<SpotMessageRouting>();
                route.SpotTypeName = typeof(NestSpot).FullName!;
                route.MessageTypeName = message.FullName!;
                route.ReceiverComponent = flap;
            }
        }

        var piece = root.AddComponent<Piece>();
        // Back may be null here, for a critter without a perch.
        piece.SetReferences(router: router, socket: back);
        piece.SKU = traits.Sku;
        // Mass follows the body's area: radii of 0.5 and 0.4 give 0.4, and doubling both makes the
        // critter four times as heavy.
        piece.Mass = r.X * r.Y * 2f;
        // Comes last because the brain is wired to the body, grabbable, spring, face, expressions
        // and blend driver made above.
        var brain = CritterBrain.Add(root, traits, body, grabbable, squashSpring, face, expressions, blend);
        return new Built
        {
            Brain = brain,
            Piece = piece, Face = face, Gait = gait, BlendDriver = blend, Legs = legs.ToArray(), Expressions = expressions,
            Tail = tail, Flappers = flappers.ToArray(), BackSocket = back,
        };
    }

    /// <summary>
    /// An empty object with no mesh or layer. The position is set after the parent, so it is
    /// measured from the parent.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector2 local)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(local, 0f);
        return obj;
    }

    /// <summary>A part on a depth layer of its own, with a mesh when it has one.</summary>
    static SceneObject Layered(SceneObject parent, string name, Vector2 local, Mesh? mesh, Material material)
    {
        // Without a mesh the object is an empty holder, but it still gets a layer, so its children
        // can take their place in depth.
        var obj = mesh == null ? Child(parent, name, local) : ScenePart.MakeChild(parent, name, new Vector3(local, 0f), mesh, material);
        obj.AddComponent<Layer>();
        return obj;
    }

    /// <summary>
    /// Hangs an existing object on a rotation spring and lets the parent's movement jolt it.
    /// Antennae and tail use it; the end point should be the tip of the drawn part, measured from
    /// its root.
    /// </summary>
    static Rotatable Swinging(SceneObject obj, Vector2 endPoint, float stiffness, float damping, float limit, float mass)
    {
        var arm = obj.AddComponent<Rotatable>();
        arm.LocalEndPoint = endPoint;
        arm.Mass = mass;
        var spring = obj.AddComponent<RotationSpring>();
        spring.Stiffness = stiffness;
        spring.Damping = damping;
        spring.RotationLimit = limit;
        obj.AddComponent<RotatingMotionReactor>();
        obj.AddComponent<PartDriver>();
        return arm;
    }

    /// <summary>
    /// A feeler that bends along its length as it swings: an unseen sprung arm at its root gives the angle, the stalk
    /// bends by it and the knob rides on the bent tip.
    /// </summary>
    static void BendyFeeler(SceneObject root, CritterTraits traits, CritterArt art, Material material, int side)
    {
        var r = traits.BodyRadii;
        var at = new Vector2(side * r.X * 0.32f, r.Y * 0.72f);
        // Must match the tip in CritterArt.FeelerStalk, since the knob is placed from it.
        var tip = new Vector2(side * 0.12f, 0.45f) * traits.Size;
        string name = side < 0 ? "FeelerLeft" : "FeelerRight";
        // Each feeler has a material of its own, because left and right bend by different amounts
        // at the same moment.
        var bend = new Material(WendleUtils.BendyShader.ShaderName) { Name = traits.Name + name };
        var stalk = Layered(root, name, at, art.FeelerStalk(side), bend);
        var mesh = stalk.AddComponent<BendyMesh>();
        mesh.Renderer = stalk.GetComponent<MeshRenderer>();
        var dock = stalk.AddComponent<BendyDock>();
        dock.BendyMesh = mesh;
        // A second object at the same root does the turning. If the stalk itself turned, it would
        // tilt stiffly as a whole as well as bend.
        var armObj = Child(root, name + "Swing", at);
        var arm = armObj.AddComponent<Rotatable>();
        // The arm stands straight up with the length of the leaning tip, about 0.466 for a size of
        // 1. It supplies an angle only, so the stalk's lean is left to the drawing.
        arm.LocalEndPoint = new Vector2(0f, tip.Length());
        arm.Mass = 0.6f;
        var spring = armObj.AddComponent<RotationSpring>();
        spring.Stiffness = 0.05f;
        spring.Damping = 0.06f;
        spring.RotationLimit = 40f;
        armObj.AddComponent<RotatingMotionReactor>();
        // Joins the halves: it sits beside the arm and passes the swing on to the mesh, which
        // bends, and to the dock, which the knob follows.
        var driver = armObj.AddComponent<BendyPartDriver>();
        driver.BendyMesh = mesh;
        driver.BendyDock = dock;
        var knob = Layered(root, name + "Knob", at + tip, art.FeelerKnob(), material);
        // Inactive while its components are added, so that the anchor does not start before it has
        // its dock. Activating it below starts it with both settings in place.
        knob.SetActive(false);
        knob.AddComponent<Moveable>();
        knob.AddComponent<BendyAnchor>().Dock = dock;
        knob.GetComponent<BendyAnchor>()!.RotationTracking = 1f;
        knob.SetActive(true);
    }

    static IKLeg Leg(SceneObject layer, CritterTraits traits, CritterArt art, Material material, int index, float x, bool far)
    {
        // Two bones of 0.6 make 1.2 times the drop from hip to ground, so a standing leg keeps a
        // bent knee and has length to spare for the stride. A drop of 0.5 gives bones of 0.3 and a
        // reach of 0.6.
        float bone = traits.LegDrop * 0.6f;
        // Far legs are drawn 0.06 to the right, so that they show beside the near ones.
        var legObj = Child(layer, $"Leg{index}", new Vector2(x + (far ? 0.06f : 0f), traits.HipY));
        var leg = legObj.AddComponent<IKLeg>();
        var thighObj = ScenePart.MakeChild(legObj, "Thigh", Vector3.Zero, art.Bone(bone, far, foot: false), material);
        var thigh = thighObj.AddComponent<Rotatable>();
        thigh.LocalEndPoint = new Vector2(0f, -bone);
        // The shin is a child of the thigh, placed at its lower end, so turning the thigh carries
        // the knee and foot along.
        var shinObj = ScenePart.MakeChild(thighObj, "Shin", new Vector3(0f, -bone, 0f), art.Bone(bone, far, foot: true), material);
        var shin = shinObj.AddComponent<Rotatable>();
        shin.LocalEndPoint = new Vector2(0f, -bone);
        // IKLeg needs both joints: it turns thigh and shin to bring the foot to the place its step
        // cycle asks for.
        leg.Thigh = thigh;
        leg.Shin = shin;
        // Knees bend outward, away from the body's middle.
        leg.IsKneeInverted = x > 0f;
        return leg;
    }

    /// <summary>
    /// Builds eyes and mouth under the body, then the table of expressions that swaps their meshes.
    /// The table goes back to Build and on to the brain, which finds its expressions there by key.
    /// </summary>
    static Face FaceOf(SceneObject bodyObj, CritterTraits traits, CritterArt art, Material material, out Dictionary<string, FaceExpression> expressions)
    {
        var faceObj = Layered(bodyObj, "Face", new Vector2(0f, traits.FaceY), null, material);
        var face = faceObj.AddComponent<Face>();
        face.TransitionDuration = 0.2f;
        var eyes = art.Eyes;
        // These meshes are made once and shared by both eyes and by several expressions, so a
        // change to one of them shows in all those places.
        var pupil = eyes.PupilMesh();
        var open = eyes.EyeOpen();
        var smile = eyes.Smile();
        foreach (var side in new[] { -1f, 1f })
        {
            var eyeObj = Layered(faceObj, side < 0 ? "EyeLeft" : "EyeRight", new Vector2(side * traits.EyeGap, 0f), null, material);
            var eye = eyeObj.AddComponent<Eye>();
            eye.Shape = Part(eyeObj, "Shape", FacePartKey.Eye, open, material, Vector2.Zero);
            // Each pupil starts 0.12 eye sizes below the middle of its eye, for instance 0.024 for
            // an eye size of 0.2.
            eye.Pupil = Part(eyeObj, "Pupil", FacePartKey.Pupil, pupil, material, new Vector2(0f, -traits.EyeSize * 0.12f));
            eye.PupilResponse = 0.3f;
        }
        // CritterBrain places the eating mouth at this same offset from the face.
        Part(faceObj, "Mouth", FacePartKey.Mouth, smile, material, new Vector2(0f, -traits.EyeSize * 1.35f));

        AudioClipWithVolume[] V(AudioClip clip, float volume) => new[] { new AudioClipWithVolume(clip, volume) };
        string n = traits.Name;
        float p = traits.VoicePitch;
        // An empty mesh stands in for the pupil when the eyes are shut or smiling, so no pupil is
        // drawn over the lids.
        var none = FaceArt.Empty("NoPupil");
        var happyEyes = eyes.EyeHappy();
        var closed = eyes.EyeClosed();
        // The meshes are listed as eye, pupil, mouth in each expression; a new one must keep that
        // order. The critter's name goes in front, so expressions of different critters can be
        // told apart.
        FaceExpression E(string name, Mesh eye, Mesh pupilMesh, Mesh mouth, AudioClipWithVolume[]? voice = null, bool loop = false)
            => new() { Name = n + name, Meshes = new Mesh?[] { eye, pupilMesh, mouth }, Voiceovers = voice, IsLoop = loop };
        // The brain looks up neutral, looking, hungry, yum, giggle and asleep, so these keys
        // cannot be renamed here alone. Snoring is the one voice that loops, as sleep has no set
        // length.
        expressions = new Dictionary<string, FaceExpression>
        {
            ["neutral"] = E("Neutral", open, pupil, smile),
            ["transition"] = E("Blink", closed, none, smile),
            ["happy"] = E("Happy", happyEyes, none, eyes.Grin(0.8f), V(Voices.Hum(n, p), 0.6f)),
            ["giggle"] = E("Giggle", happyEyes, none, eyes.Grin(1.1f), V(Voices.Giggle(n, p), 0.8f)),
            ["hungry"] = E("Hungry", eyes.EyeOpen(1.1f), pupil, eyes.TongueOut(), V(Voices.Aww(n, p), 0.7f)),
            ["looking"] = E("Looking", open, eyes.PupilMesh(1.1f), eyes.Oh(0.8f)),
            ["yum"] = E("Yum", happyEyes, none, eyes.Grin(1f), V(Voices.Nom(n, p), 0.8f)),
            ["surprised"] = E("Surprised", eyes.EyeOpen(1.15f), eyes.PupilMesh(0.7f), eyes.Oh(1.5f), V(Voices.Ooh(n, p), 0.8f)),
            ["asleep"] = E("Asleep", closed, none, eyes.Oh(0.6f), V(Voices.Snore(n, p), 0.5f), loop: true),
        };
        // Given before the first expression, so the face already has its blink when the expression
        // is set.
        face.Transition = expressions["transition"];
        face.Expression = expressions["neutral"];
        return face;
    }

    /// <summary>
    /// A drawn piece of the face on its own layer. The key tells the face which mesh of an
    /// expression belongs to it; both eyes use the same keys and so change together.
    /// </summary>
    static FacePart Part(SceneObject parent, string name, FacePartKey key, Mesh mesh, Material material, Vector2 local)
    {
        var obj = ScenePart.MakeChild(parent, name, new Vector3(local, 0f), mesh, material);
        obj.AddComponent<Layer>();
        var part = obj.AddComponent<FacePart>();
        part.Key = key;
        return part;
    }

    /// <summary>A springy perch on the back that holds stacked pieces and grows with the stack.</summary>
    static Socket BackSocket(SceneObject root, SceneObject bodyObj, CritterTraits traits, Material material)
    {
        var r = traits.BodyRadii;
        root.AddComponent<SocketProximityMap>();
        // The arm starts at 0.55 of the height radius and is 0.45 long, so the socket sits exactly
        // on top of the body: with a radius of 0.4, that is 0.22 plus 0.18.
        var armObj = Layered(root, "Back", new Vector2(0f, r.Y * 0.55f), null, material);
        var arm = armObj.AddComponent<Rotatable>();
        arm.LocalEndPoint = new Vector2(0f, r.Y * 0.45f);
        arm.Mass = 1f;
        var spring = armObj.AddComponent<RotationSpring>();
        spring.Stiffness = 0.08f;
        spring.Damping = 0.1f;
        spring.RotationLimit = 25f;
        armObj.AddComponent<RotatingMotionReactor>();
        armObj.AddComponent<PartDriver>();
        var socketObj = Layered(armObj, "BackSocket", new Vector2(0f, r.Y * 0.45f), null, material);
        // A body of its own, so the map hears of every move of the critter.
        socketObj.AddComponent<Moveable>();
        var socket = socketObj.AddComponent<Socket>();
        // Pieces are held by their foot anchor, the kind Build gives each critter at its foot
        // line, so a stacked critter stands on the perch.
        socketObj.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        socketObj.AddComponent<SocketProximityPoint>();
        socketObj.AddComponent<DetachOnGrab>();
        // Ties the socket to the sprung arm below it, so that what sits on the perch acts on that
        // arm.
        socketObj.AddComponent<RiggedSocket>().Rotatable = arm;
        // Limits the stack on this back to three.
        socketObj.AddComponent<PruneStackSize>().MaxSize = 3;
        return socket;
    }
}
