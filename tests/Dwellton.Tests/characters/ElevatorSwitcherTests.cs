/*
 * Builds a rider with an ElevatorBehaviourSwitcher and two behaviour drivers, then checks which
 * behaviour each driver holds after a message or a door movement. The constructor wires the whole
 * object tree while it is inactive and activates it last. Message tests put a starting behaviour
 * on the main driver, call ReceiveMessage and compare at once; the elevator test instead steps the
 * host so that the switcher can follow the door. Dispose puts the static floor index back and
 * shuts the host down.
 */
using System.Numerics;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;
using Dwellton.Tests;
using Engine;

namespace Dwellton.Puppet.Tests;

public class ElevatorSwitcherTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly RigBehaviourDriver Driver, PositionDriver;
    readonly ElevatorBehaviourSwitcher Switcher;
    readonly RecordingBehaviour IdleState, WaveState, GoLeft, GoCentre;
    readonly RecordingLook LookState, WaveLook;
    readonly ExpressionBehaviour Expression;
    readonly SceneObject Rider;

    sealed class Target : ILookTarget
    {
        /// <summary>
        /// Writable, so that a theory row can hand the switcher an inactive target; the position
        /// counts as valid either way.
        /// </summary>
        public bool Active = true;
        public Vector2 Position => Vector2.Zero;
        public bool IsActive => Active;
        public bool IsPositionValid => true;
    }

    public ElevatorSwitcherTests()
    {
        Rider = new SceneObject("rider");
        // The tree stays inactive until the references below are assigned, so the components
        // become active with their wiring complete.
        Rider.SetActive(false);
        Rider.AddComponent<PuppetElevatorManager>();
        var puppet = Rider.AddComponent<PuppetMaster>();
        Rider.AddComponent<RigDriver>();
        // Gives each component an object of its own under Rider, so one SetActive call on Rider
        // covers them too.
        T Child<T>(string name) where T : Component, new()
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(Rider.Transform, false);
            return go.AddComponent<T>();
        }
        var main = Child<RigBehaviourDriver>("main");
        Driver = main;
        // Shares the main driver's object, while the position driver sits on a separate child; the
        // two drivers can therefore hold different behaviours at once.
        Switcher = main.SceneObject.AddComponent<ElevatorBehaviourSwitcher>();
        PositionDriver = Child<RigBehaviourDriver>("position");
        IdleState = Child<RecordingBehaviour>("idle");
        LookState = Child<RecordingLook>("look");
        WaveState = Child<RecordingBehaviour>("wave");
        // Sits beside WaveState on the same object, which lets a test see the target that a wave
        // passes on.
        WaveLook = WaveState.SceneObject.AddComponent<RecordingLook>();
        GoLeft = Child<RecordingBehaviour>("left");
        GoCentre = Child<RecordingBehaviour>("centre");

        var faceObject = new SceneObject("face");
        faceObject.Transform.SetParent(puppet.Transform, false);
        var face = faceObject.AddComponent<Face>();
        var expressionObject = new SceneObject("expression");
        expressionObject.Transform.SetParent(puppet.Transform, false);
        var faceBehaviour = expressionObject.AddComponent<FaceBehaviour>();
        faceBehaviour.Face = face;
        Expression = expressionObject.AddComponent<ExpressionBehaviour>();
        Expression.FaceBehaviour = faceBehaviour;
        Expression.LookBehaviour = expressionObject.AddComponent<LookBehaviour>();
        Expression.BodyReaction = expressionObject.AddComponent<RecordingBehaviour>();

        Switcher.IdleState = IdleState;
        Switcher.LookState = LookState;
        Switcher.WaveState = WaveState;
        Switcher.PositionDriver = PositionDriver;
        Switcher.GoLeftState = GoLeft;
        Switcher.GoCentreState = GoCentre;
        Switcher.ExpressionBehaviour = Expression;
        Rider.SetActive(true);
    }

    public void Dispose()
    {
        // The index is static and the elevator test sets it to 1, so without this the value would
        // carry over into later tests.
        Elevator.EnterFloorIndex = 0;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Any other name, such as "none", gives null: no starting behaviour is set, and the driver is
    /// then expected to hold nothing.
    /// </summary>
    RecordingBehaviour? Named(string name) => name switch
    {
        "idle" => IdleState, "look" => LookState, "wave" => WaveState, _ => null,
    };

    /// <summary>
    /// Names without an arm of their own, "eat" among them, become an eat message. Only the focus
    /// and wave messages carry the target.
    /// </summary>
    static RigBehaviourMessage Message(string name, Target target) => name switch
    {
        "focus" => new LookTargetFocusMessage(target),
        "defocus" => new LookTargetDefocusMessage(),
        "timeout" => new TimeoutMessage(),
        "wave" => new TriggerWaveReactionMessage(target),
        "face" => new TriggerFaceReactionMessage(ReactionType.Default),
        _ => new TriggerEatReactionMessage(null),
    };

    /// <summary>
    /// In the row "look", "defocus" the driver starts on LookState and must end on IdleState, with
    /// LookState.Target back at null. The last column is not read by the body; it only explains the
    /// row in the test's display name.
    /// </summary>
    [Theory]
    [InlineData("idle", "focus", true, "look", "an active target is looked at")]
    [InlineData("idle", "focus", false, "idle", "an inactive target rests")]
    [InlineData("look", "defocus", true, "idle", "losing the target always rests")]
    [InlineData("look", "timeout", true, "idle", "a timeout away from idle rests")]
    [InlineData("look", "wave", true, "wave", "a wave takes over")]
    [InlineData("look", "eat", true, "look", "other messages are ignored")]
    [InlineData("look", "face", true, "look", "face messages are not the elevator's")]
    [InlineData("none", "eat", true, "none", "no closing idle when nothing is current")]
    public void Messages_follow_the_elevator_rules(string start, string message, bool active, string expected, string why)
    {
        if (Named(start) is { } s) Driver.SetBehaviour(s, false);
        var target = new Target { Active = active };
        Switcher.ReceiveMessage(Message(message, target));
        Assert.Same(Named(expected), Driver.Behaviour as RecordingBehaviour);
        // Focus hands over its target even when that target is inactive: in the second row the
        // driver stays on idle, yet LookState.Target is set.
        if (message is "focus" or "defocus") Assert.Same(message == "focus" ? target : null, LookState.Target);
        if (message == "wave") Assert.Same(target, WaveLook.Target);
    }

    [Fact]
    public void An_idle_timeout_pulls_a_2_5_s_face_without_switching()
    {
        Driver.SetBehaviour(IdleState, false);
        var timeout = new TimeoutMessage();
        Switcher.ReceiveMessage(timeout);
        Assert.Same(IdleState, Driver.Behaviour);
        Assert.True(Expression.IsReacting);
        // The host is not stepped after the message, so Clock.Time is still the moment at which
        // the reaction began.
        Assert.Equal(Clock.Time + ElevatorBehaviourSwitcher.ReactionSeconds, Expression.ReactionEndTime, 4);
    }

    [Fact]
    public void The_rider_steps_left_while_the_door_opens_and_back_to_the_centre_idle_when_it_closes()
    {
        Elevator.EnterFloorIndex = 1;
        var building = new BuildingFixture();
        var link = Rider.GetComponent<PuppetElevatorManager>()!;
        link.Elevator = building.Elevator;
        link.ElevatorDoor = building.Door;
        // Starting on the look behaviour makes the later return to idle visible as a change.
        Driver.SetBehaviour(LookState, false);
        building.Elevator.StartOperating();
        // One step lets the switcher notice the door. Only the position driver reacts; the main
        // driver keeps looking until the door closes.
        Host.Step();
        Assert.Same(GoLeft, PositionDriver.Behaviour);
        Assert.Same(LookState, Driver.Behaviour);
        // The wait is bounded, so a door that stays open fails the assert. The extra step after it
        // gives the switcher a frame in which to see the closed door.
        Assert.True(Host.StepUntil(() => !building.Door.IsOpen, 600));
        Host.Step();
        Assert.Same(GoCentre, PositionDriver.Behaviour);
        Assert.Same(IdleState, Driver.Behaviour);

        // Disabled, it no longer follows the door.
        Switcher.Enabled = false;
        // An opening door sent the rider left earlier in this test, so GoCentre still being
        // current at the end shows that the disabled switcher did not react.
        building.Elevator.Door_Open(false);
        Assert.True(Host.StepUntil(() => building.Door.IsOpen, 600));
        Host.Step();
        Assert.Same(GoCentre, PositionDriver.Behaviour);
    }
}
