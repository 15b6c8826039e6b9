/*
 * Gives a built critter its behaviour by wiring components together. Add hangs a turning head and
 * an eating mouth on the face, then makes a brain object with one child for each state: idle,
 * look, yum, giggle, sleep and a separate wobble. A state's components sit on its own child and
 * are gathered into one compound, which the switcher holds and the driver runs, starting with
 * idle. The small local functions inside Add share the brain, body, face and stretch spring they
 * are given. Body, face, spring and gait must exist before Add is called.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Looking;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Spots;
using WendlePlayset.Walking;
using WendleUtils.Depth;

namespace Dwellton.Content.Playset.Critters;

/// <summary>
/// A critter's mind, made by the builder: it breathes and looks about while idle, stares at anything held nearby
/// (hungrily at food, mouth open), says yum and hops after a meal, giggles when tapped, snores when asleep.
/// </summary>
public static class CritterBrain
{
    /// <summary>
    /// Higher than the 5 and 6 that CritterBuilder gives the gait's cycle and blend drivers; keep
    /// the three distinct and in this order.
    /// </summary>
    public const int BrainPriority = 8;

    public sealed class Parts
    {
        public required RigBehaviourDriver Driver { get; init; }
        public required RigBehaviourSwitcher Switcher { get; init; }
        public required EatingMouth Mouth { get; init; }
        public required TriggerRigReaction Reactions { get; init; }
        public required GrabbedLookTarget OwnTarget { get; init; }
        public required LookBehaviour Look { get; init; }
    }

    /// <summary>
    /// The dictionary must hold neutral, looking, hungry, yum, giggle and asleep, as these are
    /// looked up by name and a missing key throws. Call it once for a critter, since each call adds
    /// a whole new set of components.
    /// </summary>
    public static Parts Add(SceneObject root, CritterTraits traits, Moveable body, Grabbable grabbable, StretchSpring squash, Face face,
        IReadOnlyDictionary<string, FaceExpression> faces, MotionBasedBlendDriver gait)
    {
        // The head: the face turns on a soft spring toward what the critter looks at.
        var faceObj = face.SceneObject;
        var head = faceObj.AddComponent<Rotatable>();
        head.LocalEndPoint = new Vector2(0f, traits.EyeSize * 2f);
        head.Mass = 0.5f;
        var neck = faceObj.AddComponent<RotationSpring>();
        neck.Stiffness = 0.08f;
        neck.Damping = 0.12f;
        neck.RotationLimit = 30f;
        faceObj.AddComponent<PartDriver>();

        var mouthObj = new SceneObject("EatingMouth");
        mouthObj.Transform.SetParent(faceObj.Transform, false);
        // The same offset at which CritterBuilder draws the mouth, so food is eaten where the
        // mouth is seen; move both together.
        mouthObj.Transform.LocalPosition = new Vector3(0f, -traits.EyeSize * 1.35f, 0f);
        var mouthLayer = mouthObj.AddComponent<Layer>();
        var mouth = mouthObj.AddComponent<EatingMouth>();
        mouth.SplatLayer = mouthLayer;

        // The critter's own look target. The focusers are told to exclude it, so that a held
        // critter does not stare at itself.
        var own = root.AddComponent<GrabbedLookTarget>();
        own.Grabbable = grabbable;

        var brain = new SceneObject("Brain");
        brain.Transform.SetParent(root.Transform, false);
        var driver = brain.AddComponent<RigBehaviourDriver>();
        driver.DriverPriority = BrainPriority;
        var switcher = brain.AddComponent<RigBehaviourSwitcher>();
        // The mouth reports to the driver, which is why it is finished only after the driver
        // exists.
        mouth.MessageDispatcher = driver;
        brain.AddComponent<EatingMouthActivator>().Mouth = mouth;

        FaceBehaviour Face(SceneObject obj, params string[] names)
        {
            var f = obj.AddComponent<FaceBehaviour>();
            f.Face = face;
            f.IgnoreAudio = true; // voiced by the state's own audio, loud as its place on screen
            f.Expressions = names.Select(n => (FaceExpression?)faces[n]).ToArray();
            return f;
        }
        void Voice(SceneObject obj, FaceBehaviour f)
        {
            // The new component is not returned, so callers fetch it from the object to put it in
            // their compound. Voice must therefore run before Compound.
            var v = obj.AddComponent<FaceAudioBehaviour>();
            v.FaceBehaviour = f;
            v.ProximityAudio.Moveable = body;
        }
        Breathe Breath(SceneObject obj, float rate)
        {
            var b = obj.AddComponent<Breathe>();
            b.MotionTarget = body;
            b.Amp = new Vector2(0.3f, 1f);
            b.AmpScale = 0.004f;
            b.Freq = new Vector2(0.32f, 0.32f);
            b.FreqScale = rate;
            b.PhaseSeparation = 0.25f;
            // Taken from the voice so that critters of different pitch do not breathe in step: a
            // pitch of 1.2 starts at 0.444, and the remainder keeps the phase below 1.
            b.StartPhase = (traits.VoicePitch * 0.37f) % 1f;
            // The component was added before its fields were set. Switching it off and on makes it
            // start again with the values above.
            b.Enabled = false;
            b.Enabled = true;
            return b;
        }
        LookTargetFocuser Focuser(SceneObject obj)
        {
            var f = obj.AddComponent<LookTargetFocuser>();
            f.Face = face;
            f.ExcludeTarget = own;
            f.Interval = 0.25f;
            f.ViewExtentX = 3f;
            return f;
        }
        SceneObject State(string name) => Child(brain, name);
        CompoundBehaviour Compound(SceneObject obj, params Component[] parts)
        {
            var c = obj.AddComponent<CompoundBehaviour>();
            c.Behaviours = parts;
            return c;
        }
        ForceRouting Squash(SceneObject obj)
        {
            // Forces made by components on the same object go to the body's stretch spring, so
            // hop, shake and wobble change the body's shape and do not push it along.
            var r = obj.AddComponent<ForceRouting>();
            r.Target = squash;
            return r;
        }

        var idleObj = State("Idle");
        var idleParts = new List<Component> { Breath(idleObj, 1f), Focuser(idleObj), Face(idleObj, "neutral") };
        if (traits.Extra == CritterExtra.Antennae)
        {
            // The beetle paces to and fro on its own, its legs walking as if carried.
            var push = idleObj.AddComponent<MoveableForceApplier>();
            push.Moveable = body;
            push.Mass = 1f;
            // Here the force goes to the whole body instead of the stretch spring, so the beetle
            // really moves and its walking follows from that.
            idleObj.AddComponent<ForceRouting>().Target = push;
            var pace = idleObj.AddComponent<PeriodicForce>();
            pace.AxisAngle = 0f;
            pace.Amp = 0.00018f;
            pace.Freq = 0.08f;
            pace.DutyCycle = 0.16f;
            pace.StartPhase = 0.52f;
            // Switched off and on for the same reason as in Breath: the start phase has to be in
            // place when it starts.
            pace.Enabled = false;
            pace.Enabled = true;
            idleParts.Add(pace);
            // Pacing happens while nobody holds the critter, so the blend is forced in; otherwise
            // the legs could stay still while the body slides.
            gait.IsBlendInForced = true;
        }
        var idle = Compound(idleObj, idleParts.ToArray());

        var lookObj = State("Look");
        var lookFace = Face(lookObj, "looking");
        var look = lookObj.AddComponent<LookBehaviour>();
        look.HungryExpression = faces["hungry"];
        look.LookingExpression = faces["looking"];
        look.HeadSpring = neck;
        // Kept below the neck spring's limit of 30, so a look does not press the head against its
        // stop.
        look.HeadAngleLimit = 22f;
        look.HeadAngleResponse = 0.12f;
        look.MaxLookDistance = 2.5f;
        var defocuser = lookObj.AddComponent<LookTargetDefocuser>();
        defocuser.Face = face;
        defocuser.AttentionSpan = 1.2f;
        defocuser.Interval = 0.2f;
        defocuser.ViewExtent = 3.2f;
        // Look has its own focuser as well as a defocuser, so it can move to another target
        // without passing through idle. Breathing is 1.3 times as fast as at rest.
        var lookState = Compound(lookObj, look, lookFace, Focuser(lookObj), defocuser, Breath(lookObj, 1.3f));

        var eatObj = State("Yum");
        var yum = Face(eatObj, "yum");
        Voice(eatObj, yum);
        Squash(eatObj);
        var hop = eatObj.AddComponent<LerpingForce>();
        // The force runs from an upward stretch of 0.03 to a slight press of -0.01, which makes
        // the hop. It is over long before the timeout of 1.6, so face and voice outlast it.
        hop.Duration = 0.25f;
        hop.StartMagnitude = 0.03f;
        hop.EndMagnitude = -0.01f;
        var eatTimeout = eatObj.AddComponent<TimeoutBehaviour>();
        eatTimeout.Duration = 1.6f;
        var eat = Compound(eatObj, yum, eatObj.GetComponent<FaceAudioBehaviour>()!, hop, eatTimeout);

        var giggleObj = State("Giggle");
        var giggle = Face(giggleObj, "giggle");
        Voice(giggleObj, giggle);
        Squash(giggleObj);
        var shake = giggleObj.AddComponent<PeriodicForce>();
        // An angle of 90 is vertical, the direction the stretch spring works in; the beetle's
        // pacing uses 0 to go sideways.
        shake.AxisAngle = 90f;
        shake.Amp = 0.012f;
        shake.Freq = 1f;
        shake.DutyCycle = 0.08f;
        var giggleTimeout = giggleObj.AddComponent<TimeoutBehaviour>();
        giggleTimeout.Duration = 1.3f;
        var faceReaction = Compound(giggleObj, giggle, giggleObj.GetComponent<FaceAudioBehaviour>()!, shake, giggleTimeout);

        var sleepObj = State("Sleep");
        var asleep = Face(sleepObj, "asleep");
        Voice(sleepObj, asleep);
        // Sleep has no timeout and no focuser, unlike the states above: it does not run out by
        // itself and its eyes seek nothing. Breathing slows to 0.6 of the idle rate.
        var sleep = Compound(sleepObj, asleep, sleepObj.GetComponent<FaceAudioBehaviour>()!, Breath(sleepObj, 0.6f));

        // A tap the face cannot answer gives a wobble instead.
        var wobbleObj = State("Wobble");
        Squash(wobbleObj);
        var wobble = wobbleObj.AddComponent<Impulse>();
        // Pointing down, the impulse squashes the body once and the spring does the rest. The
        // wobble is not handed to the switcher, so it needs no change of state.
        wobble.Angle = -90f;
        wobble.Magnitude = 0.05f;
        brain.AddComponent<BodyReactionActivator>().BodyReaction = wobble;

        switcher.IdleState = idle;
        switcher.LookState = lookState;
        switcher.EatReactionState = eat;
        switcher.FaceReactionState = faceReaction;
        switcher.SleepState = sleep;
        // Idle must be both the switcher's idle state and the driver's first behaviour, so the
        // same compound is given to each.
        driver.SetBehaviour(idle, true);

        var reactions = root.AddComponent<TriggerRigReaction>();
        reactions.Face = face;
        reactions.BodyReactionInterval = 0.35f;
        reactions.SocketReactionProbability = 0.2f;
        // Being put in the sandbox is always worth a giggle.
        var onAttach = root.AddComponent<FaceReactionOnAttach>();
        onAttach.TriggerRigReaction = reactions;
        // The route names its spot and message by full type name. Taking these from typeof keeps
        // the strings right when a type is renamed or moved.
        var route = Child(root, "SandboxGiggle").AddComponent<SpotMessageRouting>();
        route.SpotTypeName = typeof(SandboxSpot).FullName!;
        route.MessageTypeName = typeof(AttachedMessage).FullName!;
        route.ReceiverComponent = onAttach;

        return new Parts { Driver = driver, Switcher = switcher, Mouth = mouth, Reactions = reactions, OwnTarget = own, Look = look };
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
