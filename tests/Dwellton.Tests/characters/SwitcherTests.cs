/*
 * Checks how RigBehaviourSwitcher turns a message into the behaviour that RigBehaviourDriver runs
 * next. The constructor puts both on one object with a child object per state and fills the
 * switcher's state slots. A test usually sets a starting behaviour on the driver, passes a message
 * to ReceiveMessage and compares Driver.Behaviour by reference. Behaviours that handle messages,
 * whether listed on the switcher or currently running, get their say before the rules that go by
 * message type.
 */
using Engine;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;
using System.Numerics;

namespace Dwellton.Puppet.Tests;

/// <summary>
/// Gives the switcher a place to put the target of a focus message, which a plain
/// RecordingBehaviour lacks.
/// </summary>
public class RecordingLook : RecordingBehaviour, ILookBehaviour
{
    public ILookTarget? Target { get; set; }
}

public class HandlingBehaviour : RecordingBehaviour, IMessageHandlingRigBehaviour
{
    /// <summary>
    /// The result holds a substitute message or null, whether the message was taken, and whether
    /// the behaviour wants to run or stay. The default declines but wants to stay; tests replace
    /// the delegate to script other answers.
    /// </summary>
    public Func<RigBehaviourMessage, HandledRigBehaviourMessage> Handle = m => new HandledRigBehaviourMessage(null, false, true);

    public HandledRigBehaviourMessage HandleRigMessage(RigBehaviourMessage message) => Handle(message);
}

public class SwitcherTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly RigBehaviourDriver Driver;
    readonly RigBehaviourSwitcher Switcher;
    readonly RecordingBehaviour IdleState, FaceState, EatState, WaveState;
    readonly RecordingLook LookState;
    readonly HandlingBehaviour Exercise;

    /// <summary>
    /// Active and valid at any time, so a focus message is never turned down on account of its
    /// target.
    /// </summary>
    sealed class Target : ILookTarget
    {
        public Vector2 Position => Vector2.Zero;
        public bool IsActive => true;
        public bool IsPositionValid => true;
    }

    public SwitcherTests()
    {
        var puppet = new SceneObject("puppet").AddComponent<PuppetMaster>();
        puppet.SceneObject.AddComponent<RigDriver>();
        var main = new SceneObject("main");
        main.Transform.SetParent(puppet.Transform, false);
        Driver = main.AddComponent<RigBehaviourDriver>();
        Switcher = main.AddComponent<RigBehaviourSwitcher>();
        // Puts each state on its own child of the switcher's object, which is where the look test
        // expects the look behaviour to be found.
        T State<T>(string name) where T : RecordingBehaviour, new()
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(main.Transform, false);
            return go.AddComponent<T>();
        }
        IdleState = State<RecordingBehaviour>("idle");
        LookState = State<RecordingLook>("look");
        FaceState = State<RecordingBehaviour>("face");
        EatState = State<RecordingBehaviour>("eat");
        WaveState = State<RecordingBehaviour>("wave");
        // Exercise gets no slot on the switcher, so the type rules cannot choose it. It runs only
        // when it is listed as a message handler or set on the driver directly.
        Exercise = State<HandlingBehaviour>("exercise");
        Switcher.IdleState = IdleState;
        Switcher.LookState = LookState;
        Switcher.FaceReactionState = FaceState;
        Switcher.EatReactionState = EatState;
        Switcher.WaveReactionState = WaveState;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A name without a state, such as "none", gives null, and the theory then starts with no
    /// current behaviour.
    /// </summary>
    RecordingBehaviour? Named(string name) => name switch
    {
        "idle" => IdleState, "look" => LookState, "face" => FaceState, "eat" => EatState, "wave" => WaveState,
        "exercise" => Exercise, _ => null,
    };

    /// <summary>
    /// Makes a new message on each call, since a face message keeps its own Success result. An
    /// unknown name throws, so a mistyped row fails instead of passing as some other message.
    /// </summary>
    RigBehaviourMessage Message(string name) => name switch
    {
        "focus" => new LookTargetFocusMessage(new Target()),
        "defocus" => new LookTargetDefocusMessage(),
        "timeout" => new TimeoutMessage(),
        "eat" => new TriggerEatReactionMessage(null),
        "face" => new TriggerFaceReactionMessage(ReactionType.Positive),
        "wave" => new TriggerWaveReactionMessage(null),
        "object" => new ObjectMessage(null),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("idle", "focus", "look", "a focus looks")]
    [InlineData("wave", "focus", "wave", "a focus while waving changes nothing")]
    [InlineData("look", "defocus", "idle", "a lost target idles")]
    [InlineData("idle", "timeout", "face", "an idle timeout pulls a face")]
    [InlineData("look", "timeout", "idle", "any other timeout idles")]
    [InlineData("idle", "eat", "eat", "eat")]
    [InlineData("idle", "face", "face", "face")]
    [InlineData("idle", "wave", "wave", "wave")]
    [InlineData("look", "object", "look", "an unknown message keeps the current state")]
    [InlineData("none", "object", "idle", "an unknown message with no current state idles")]
    public void Type_rules_pick_the_next_state(string from, string message, string to, string why)
    {
        if (Named(from) is { } start) Driver.SetBehaviour(start, false);
        Switcher.ReceiveMessage(Message(message));
        // Assert.Same takes no message, so the references are compared by hand to show the reason
        // and the state actually reached.
        Assert.True(ReferenceEquals(Named(to), Driver.Behaviour), why + ", got " + (Driver.Behaviour as Component)?.Name);
    }

    [Fact]
    public void Face_reactions_report_success_unless_the_face_is_already_showing()
    {
        Driver.SetBehaviour(IdleState, false);
        // The first message switches from idle to the face and succeeds. The second finds the face
        // already current, and its Success stays false.
        var first = new TriggerFaceReactionMessage(ReactionType.Positive);
        Switcher.ReceiveMessage(first);
        var second = new TriggerFaceReactionMessage(ReactionType.Positive);
        Switcher.ReceiveMessage(second);
        Assert.True(first.Success);
        Assert.False(second.Success);

        // With no face state the reaction falls back to idle and still reports success.
        Switcher.FaceReactionState = null;
        // The driver is still showing the face here, so ending on idle proves a real switch.
        var third = new TriggerFaceReactionMessage();
        Switcher.ReceiveMessage(third);
        Assert.Same(IdleState, Driver.Behaviour);
        Assert.True(third.Success);
    }

    [Fact]
    public void Looking_sets_the_target_on_the_look_behaviour_below_the_switcher()
    {
        var message = (LookTargetFocusMessage)Message("focus");
        Switcher.ReceiveMessage(message);
        Assert.Same(message.Target, LookState.Target);
    }

    /// <summary>
    /// By the type rules a focus message leads to look, so look may appear only when Exercise
    /// declines. That row also passes activate as true, which shows that the wish to run counts for
    /// nothing unless the message was taken.
    /// </summary>
    [Theory]
    [InlineData(true, true, "exercise", "a listed behaviour that takes the message and wants to run")]
    [InlineData(true, false, "idle", "a listed behaviour that takes the message but does not want to run")]
    [InlineData(false, true, "look", "a listed behaviour that declines leaves the type rules")]
    public void Listed_message_handling_behaviours_are_asked_before_the_type_rules(bool handles, bool activate, string to, string why)
    {
        Exercise.Handle = m => new HandledRigBehaviourMessage(null, handles, activate);
        Switcher.MessageHandlingRigBehaviours = new Component?[] { Exercise };
        Driver.SetBehaviour(IdleState, false);
        Switcher.ReceiveMessage(Message("focus"));
        Assert.True(ReferenceEquals(Named(to), Driver.Behaviour), why);
    }

    [Theory]
    [InlineData("object", "idle", "a current behaviour that declines and does not stay sends an unknown message to idle")]
    [InlineData("wave", "wave", "a recognised message follows its rule")]
    public void A_current_message_handling_behaviour_that_declines(string message, string to, string why)
    {
        // Declines and does not ask to stay. An object message has no rule and would otherwise
        // keep the current state, so reaching idle comes from that last false.
        Exercise.Handle = m => new HandledRigBehaviourMessage(null, false, false);
        Driver.SetBehaviour(Exercise, false);
        Switcher.ReceiveMessage(Message(message));
        Assert.True(ReferenceEquals(Named(to), Driver.Behaviour), why);
    }

    [Fact]
    public void A_current_behaviour_may_substitute_the_message()
    {
        // An object message has no rule of its own, so ending on wave shows that the rules ran on
        // the substitute. Exercise asks to stay here as well, but the substitute's rule still
        // wins.
        Exercise.Handle = m => new HandledRigBehaviourMessage(new TriggerWaveReactionMessage(null), false, true);
        Driver.SetBehaviour(Exercise, false);
        Switcher.ReceiveMessage(Message("object"));
        Assert.Same(WaveState, Driver.Behaviour);
    }
}
