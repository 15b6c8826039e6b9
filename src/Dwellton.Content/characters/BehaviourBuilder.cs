/*
 * Assembles the component tree that drives one character. Build first makes pieces that several
 * states share, then one child object per state, each with a CompoundBehaviour listing the pieces
 * that run together. The face reaction and eating states wrap their compound in another behaviour,
 * and it is the wrapper that the switcher receives. Only at the end are the states given to the
 * switcher and idle made the driver's start. The static helpers make the poses, nudges and spring
 * settings used along the way.
 */
using System.Numerics;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Expressions;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>
/// A friend's behaviours: a multiplexer with the default set (a key naming no scene), whose main driver and
/// switcher move between idle (breathing, standing, touch, drag, a relaxed pose, a timeout), a face reaction
/// (a reaction face, a hop or a wiggle, ended by the face or a timer) and a wave.
/// </summary>
public static class BehaviourBuilder
{
    /// <summary>
    /// The relaxed pose serves both idle and looking. The handles are the nudges the drag may use
    /// and can contain null entries. The head target is excluded from both the focuser and the
    /// cycler, so neither picks it.
    /// </summary>
    public static void Build(SceneObject root, CharacterTraits traits, Pose relaxed, IReadOnlyList<Nudge?> handles, Dwellton.Puppet.Look.LookTarget headTarget)
    {
        root.AddComponent<OtherPuppetMessageForwarder>();
        var behaviours = Child(root, "Behaviours");
        behaviours.AddComponent<BehaviourMux>();
        var set = Child(behaviours, "Default");
        set.AddComponent<BehaviourKey>().SceneKeyName = "";

        var mainObject = Child(set, "Main");
        var main = mainObject.AddComponent<RigBehaviourDriver>();
        main.DriverPriority = 8;
        var switcher = mainObject.AddComponent<RigBehaviourSwitcher>();

        // Shared pieces: one breathing, standing and drag for every state, so a drag carries on across a switch.
        var shared = Child(mainObject, "Shared");
        // The fatigued pair breathes both deeper and faster than the normal one.
        var breathe = shared.AddComponent<BreatheBehaviour>();
        breathe.Amp = 0.0025f;
        breathe.Freq = 0.35f;
        breathe.FatiguedAmp = 0.006f;
        breathe.FatiguedFreq = 0.9f;
        var hips = shared.AddComponent<HipHeightBehaviour>();
        hips.GravityAmount = 0.01f;
        var drag = shared.AddComponent<PuppetDragBehaviour>();
        drag.DragForceScale = 0.08f;
        drag.DragOffsetDecay = 0.1f;
        // ToList makes a separate list, so later changes to the caller's collection do not reach
        // the drag.
        drag.Nudges = handles.ToList();

        // Idle.
        var idleObject = Child(mainObject, "Idle");
        var messager = idleObject.AddComponent<TouchMessagerBehaviour>();
        messager.MessageToSend = TouchMessagerBehaviour.MessageType.FaceReaction;
        messager.ReactionType = ReactionType.Positive;
        messager.MinRepeatInterval = 0.3f;
        // This component sits on the idle object but is listed in the look state too, so a change
        // to it shows in both.
        var pose = idleObject.AddComponent<PoseBehaviour>();
        pose.ActivePose = relaxed;
        var timeout = idleObject.AddComponent<TimeoutBehaviour>();
        timeout.DurationRange = new Vector2(5f, 9f);
        var idleFace = idleObject.AddComponent<FaceBehaviour>();
        idleFace.ExpressionItems = new[] { new FaceExpressionItem(typeof(IdleExpression)) };
        var focuser = idleObject.AddComponent<Dwellton.Puppet.Look.LookTargetFocuser>();
        focuser.Interval = 0.5f;
        focuser.ViewExtentX = 3.5f;
        focuser.ExcludeTarget = headTarget;
        var idle = idleObject.AddComponent<CompoundBehaviour>();
        // A component on the object is not enough: this list names what the idle state runs, so a
        // new piece must be added here as well.
        idle.Behaviours = new Component?[] { breathe, hips, messager, drag, pose, idleFace, timeout, focuser };

        // Looking: head, pupils and face toward the target, blinks, losing interest, glancing elsewhere.
        var lookObject = Child(mainObject, "Look");
        var lookFace = lookObject.AddComponent<FaceBehaviour>();
        lookFace.ExpressionItems = new[] { new FaceExpressionItem(typeof(LookNormalExpression)) };
        var look = lookObject.AddComponent<LookBehaviour>();
        look.BlinkIntervalRange = new Vector2(2f, 4f);
        look.HeadAngleLimit = 20f;
        look.MaxLookDistance = 3f;
        look.FaceBehaviour = lookFace;
        var defocuser = lookObject.AddComponent<Dwellton.Puppet.Look.LookTargetDefocuser>();
        defocuser.AttentionSpan = 2f;
        defocuser.Interval = 0.5f;
        defocuser.ViewExtent = 4f;
        defocuser.LookBehaviour = look;
        // Together with the defocuser this gives looking two ways to move on: attention running
        // out, or a change of target every 3 to 5 seconds, where no target at all is also a
        // choice.
        var cycler = lookObject.AddComponent<Dwellton.Puppet.Look.LookTargetCycler>();
        cycler.IntervalRange = new Vector2(3f, 5f);
        cycler.IncludeNoTarget = true;
        cycler.ExcludeTarget = headTarget;
        cycler.LookBehaviour = look;
        var lookMessager = lookObject.AddComponent<TouchMessagerBehaviour>();
        lookMessager.MessageToSend = TouchMessagerBehaviour.MessageType.FaceReaction;
        lookMessager.ReactionType = ReactionType.Positive;
        lookMessager.MinRepeatInterval = 0.3f;
        var lookState = lookObject.AddComponent<CompoundBehaviour>();
        // Breathing, hips, drag and pose are the same instances that idle lists, while the face,
        // touch messager and look helpers belong to this state alone.
        lookState.Behaviours = new Component?[] { look, lookFace, breathe, hips, drag, pose, lookMessager, defocuser, cycler };

        // Face reaction.
        var faceObject = Child(mainObject, "FaceReaction");
        // No expressions are set on this face, unlike the other states' faces; the reaction
        // configs further down hold them.
        var face = faceObject.AddComponent<FaceBehaviour>();
        face.SendTimeoutOnAnimationStop = true;
        var hop = faceObject.AddComponent<AnimCurveForce>();
        hop.Duration = 0.5f;
        hop.ForceMagnitudeScale = 0.08f;
        // The push peaks at 0.06 s, is gone by 0.18 s, pulls back at 0.3 s and rests at 0.5 s, the
        // same moment as Duration. Scaled by 0.08, the peak is 0.08 and the pull back -0.028.
        hop.ForceMagnitudeCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.06f, 1f), new Keyframe(0.18f, 0f), new Keyframe(0.3f, -0.35f), new Keyframe(0.5f, 0f));
        // Equal start and end angles keep the push on one line: 90 is vertical for the hop, 0 is
        // sideways for the wiggle.
        hop.StartAngle = 90f;
        hop.EndAngle = 90f;
        hop.Nudge = NudgeOf(traits.Name + "Hop", (typeof(HipsVertical), 1f), (typeof(TorsoStretch), 0.4f), (typeof(EarLeft), 0.3f), (typeof(EarRight), 0.3f), (typeof(ArmLeft), 2.5f), (typeof(ArmRight), 2.5f));
        var wiggle = faceObject.AddComponent<SinusoidForce>();
        wiggle.Duration = 0.8f;
        // The swing dies down to nothing over its 0.8 s, so the body does not stop with a jerk.
        wiggle.StartMagnitude = 0.012f;
        wiggle.EndMagnitude = 0f;
        wiggle.StartFrequency = 3f;
        wiggle.EndFrequency = 2f;
        wiggle.StartAngle = 0f;
        wiggle.EndAngle = 0f;
        // The negative head weight makes the head lean against the torso.
        wiggle.Nudge = NudgeOf(traits.Name + "Wiggle", (typeof(Torso), 1f), (typeof(Head), -0.6f), (typeof(HipsHorizontal), 0.5f));
        var body = faceObject.AddComponent<RandomBehaviour>();
        // Only one of the two runs for a reaction, so they are listed here and not in the compound
        // below.
        body.Behaviours = new Component?[] { hop, wiggle };
        var timer = faceObject.AddComponent<TimeoutBehaviour>();
        // Equal ends fix the time at 2 seconds, which ends the reaction even if the face animation
        // has not stopped by then.
        timer.DurationRange = new Vector2(2f, 2f);
        // Ears go floppy while the body hops or wiggles, and firm up again back at rest.
        var floppy = faceObject.AddComponent<RigSettingsBehaviour>();
        floppy.SpringSettings = FloppyEars(traits.Name);
        var cheer = faceObject.AddComponent<PoseBehaviour>();
        // The cheer is added on top of other poses and supplies no active pose of its own.
        cheer.OnlyAddPoses = true;
        cheer.AddedPoses = new Pose?[] { Cheer(traits.Name) };
        var reactionRun = faceObject.AddComponent<CompoundBehaviour>();
        reactionRun.Behaviours = new Component?[] { face, breathe, hips, drag, body, timer, floppy, cheer };
        var reaction = faceObject.AddComponent<FaceReactionBehaviour>();
        // The switcher is given this wrapper, and the wrapper holds the compound that does the
        // running.
        reaction.OtherBehaviour = reactionRun;
        // Each entry pairs a reaction type with its candidate faces. The touch messagers above
        // send Positive, so a touch in idle or looking leads to the excited or the content face.
        reaction.ReactionConfigs = new[]
        {
            Config(ReactionType.Default, typeof(OohExpression), typeof(ContentExpression)),
            Config(ReactionType.Neutral, typeof(SurprisedExpression), typeof(OohExpression)),
            Config(ReactionType.Positive, typeof(LookExcitedExpression), typeof(ContentExpression)),
            Config(ReactionType.VeryPositive, typeof(ContentExpression), typeof(SingExpression)),
            Config(ReactionType.SpecialTap, typeof(DizzyExpression)),
            Config(ReactionType.Negative, typeof(RaspberryExpression), typeof(MiffedExpression)),
            Config(ReactionType.VeryNegative, typeof(SadExpression)),
        };

        // Wave: an arm up and a swing on it.
        var waveObject = Child(mainObject, "Wave");
        var wavePose = waveObject.AddComponent<PoseBehaviour>();
        wavePose.OnlyAddPoses = true;
        wavePose.AddedPoses = new Pose?[]
        {
            new Pose { Name = traits.Name + "ArmUp", Priority = 10, Elements = new[] { new PoseElement(typeof(ArmRight), 1f), new PoseElement(typeof(Head), 0.3f) } },
        };
        var swing = waveObject.AddComponent<SinusoidForce>();
        // Start and end values are equal, so the swing does not fade, and the wave's length comes
        // from its timer instead. At 1.6 swings a second, 2.5 to 3.5 seconds give about 4 to 5.6
        // swings.
        swing.Duration = 0f;
        swing.StartMagnitude = swing.EndMagnitude = 0.02f;
        swing.StartFrequency = swing.EndFrequency = 1.6f;
        swing.UseScalarNudge = true;
        swing.Nudge = NudgeOf(traits.Name + "WaveSwing", (typeof(ArmRight), 1f));
        var waveFace = waveObject.AddComponent<FaceBehaviour>();
        waveFace.ExpressionItems = new[] { new FaceExpressionItem(typeof(ContentExpression)) };
        var waveLook = waveObject.AddComponent<LookBehaviour>();
        waveLook.FaceBehaviour = waveFace;
        waveLook.HeadAngleLimit = 15f;
        // The face, look and swing are reached through this component, which is why the wave's
        // list names it and not those three.
        var waveExpression = waveObject.AddComponent<ExpressionBehaviour>();
        waveExpression.FaceBehaviour = waveFace;
        waveExpression.LookBehaviour = waveLook;
        waveExpression.BodyReaction = swing;
        waveExpression.DefaultExpressionItem = new FaceExpressionItem(typeof(ContentExpression));
        var waveTimer = waveObject.AddComponent<TimeoutBehaviour>();
        waveTimer.DurationRange = new Vector2(2.5f, 3.5f);
        var wave = waveObject.AddComponent<CompoundBehaviour>();
        wave.Behaviours = new Component?[] { breathe, hips, drag, wavePose, waveExpression, waveTimer };

        // Eating: a lean toward the food, the chomping face, then back to idle when the chomp ends.
        mainObject.AddComponent<Dwellton.Puppet.Food.EatingMouthActivator>();
        var eatObject = Child(mainObject, "Eat");
        var lean = eatObject.AddComponent<LerpingForce>();
        lean.Duration = 0.35f;
        // The lean starts at full strength and eases to zero within 0.35 s.
        lean.StartMagnitude = -0.03f;
        lean.EndMagnitude = 0f;
        lean.Nudge = NudgeOf(traits.Name + "EatLean", (typeof(Torso), 1f), (typeof(Head), 0.6f), (typeof(HipsHorizontal), 0.3f));
        var eatFace = eatObject.AddComponent<FaceBehaviour>();
        eatFace.ExpressionItems = new[] { new FaceExpressionItem(typeof(EatExpression)) };
        // The end of the chomp finishes the state, and the 2 second timer below does so if the
        // animation runs longer.
        eatFace.SendTimeoutOnAnimationStop = true;
        var eatTimer = eatObject.AddComponent<TimeoutBehaviour>();
        eatTimer.DurationRange = new Vector2(2f, 2f);
        var munch = eatObject.AddComponent<PoseBehaviour>();
        munch.OnlyAddPoses = true;
        munch.AddedPoses = new Pose?[] { Munch(traits.Name) };
        var eatRun = eatObject.AddComponent<CompoundBehaviour>();
        eatRun.Behaviours = new Component?[] { eatFace, breathe, hips, drag, eatTimer, munch };
        var eat = eatObject.AddComponent<EatBehaviour>();
        // The lean is handed over separately and is not in the compound, since it belongs to the
        // approach and not to the chewing.
        eat.AnticipateForce = lean;
        eat.OtherBehaviour = eatRun;

        // A state reaches the switcher only through these assignments, so a new one needs its own
        // here.
        switcher.IdleState = idle;
        switcher.LookState = lookState;
        switcher.FaceReactionState = reaction;
        switcher.WaveReactionState = wave;
        switcher.EatReactionState = eat;
        // The start behaviour is the same compound the switcher knows as its idle state, so both
        // begin from the same place.
        main.SetStartBehaviour(idle);
    }

    /// <summary>Both arms flung up and out, as high as the arms' pose range goes.</summary>
    public static Pose Cheer(string who) => new()
    {
        Name = who + "Cheer",
        Priority = 10,
        Elements = new[] { new PoseElement(typeof(ArmLeft), -1f), new PoseElement(typeof(ArmRight), 1f) },
    };

    /// <summary>Both paws in under the chin, toward the mouth.</summary>
    public static Pose Munch(string who) => new()
    {
        Name = who + "Munch",
        Priority = 10,
        Elements = new[] { new PoseElement(typeof(ArmLeft), 0.85f), new PoseElement(typeof(ArmRight), -0.85f) },
    };

    /// <summary>Softer, less damped ear springs than any friend's own.</summary>
    public static KeyedSpringSettingsAsset FloppyEars(string who)
    {
        // The asset carries the same priority of 10 as the added poses, and the character's name
        // keeps the assets of different friends apart.
        var asset = new KeyedSpringSettingsAsset { Name = who + "FloppyEars", Priority = 10 };
        // Springs are stored under the serialized name of the key type, not the type itself, and
        // both ears get equal values so they flop alike.
        foreach (var key in new[] { typeof(EarLeft), typeof(EarRight) })
            asset.StoredItems.Add(new KeyedSpringSetting(Dwellton.Utils.SubclassAttribute.GetSerializedName(key), new SpringSetting(0.03f, 0.035f)));
        return asset;
    }

    /// <summary>
    /// Takes expression types and wraps each one in an item; the cast to the nullable type gives
    /// the array the element type the config expects.
    /// </summary>
    static FaceReactionBehaviour.ReactionConfig Config(ReactionType reaction, params Type[] keys)
        => new(reaction, keys.Select(k => (FaceExpressionItem?)new FaceExpressionItem(k)).ToArray());

    /// <summary>
    /// Each weight scales how strongly its key follows the force, and a negative one reverses it.
    /// </summary>
    static Nudge NudgeOf(string name, params (Type key, float weight)[] elements)
        => new() { Name = name, Elements = elements.Select(e => new NudgeElement(e.key, e.weight)).ToArray() };

    /// <summary>
    /// The child keeps its local values when parented, so it sits at the parent's origin.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
