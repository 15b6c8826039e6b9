/*
 * Tests the rules that the sandwich, ice cream and puzzle room switchers share, and where they
 * differ. A factory builds a puppet with the chosen switcher and a recording state for each slot,
 * and returns it all in a fixture. Tests send messages to the switcher and read the driver's
 * current behaviour, the calls a state recorded or the success flag left on the message. The last
 * test adds a second driver for the arm, which the ice cream switcher controls apart from the main
 * state.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;

namespace Dwellton.Puppet.Tests;

public class RoomSwitcherTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    sealed class Target : ILookTarget
    {
        public Vector2 Position => Vector2.Zero;
        public bool IsActive => true;
        public bool IsPositionValid => true;
    }

    /// <summary>
    /// The fields start as null and are filled by Make, which is where tests get their fixtures.
    /// </summary>
    sealed class Fixture
    {
        public RigBehaviourDriver Driver = null!;
        public EatingRoomBehaviourSwitcher Switcher = null!;
        public Dictionary<string, RecordingBehaviour> States = new();
        public PuppetMaster Puppet = null!;
    }

    static Fixture Make(string room)
    {
        var f = new Fixture();
        f.Puppet = new SceneObject("puppet").AddComponent<PuppetMaster>();
        f.Puppet.SceneObject.AddComponent<RigDriver>();
        var main = new SceneObject("main");
        main.Transform.SetParent(f.Puppet.Transform, false);
        f.Driver = main.AddComponent<RigBehaviourDriver>();
        // Chosen by room name and held as the common base type, so the shared slots can be filled
        // in one place below. Any name other than "ice" or "puzzle" gives the sandwich room.
        f.Switcher = room switch
        {
            "ice" => main.AddComponent<IceCreamBehaviourSwitcher>(),
            "puzzle" => main.AddComponent<PuzzleBehaviourSwitcher>(),
            _ => main.AddComponent<SandwichBehaviourSwitcher>(),
        };
        foreach (var name in new[] { "idle", "look", "eat", "post", "face", "other", "wave" })
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(main.Transform, false);
            f.States[name] = name == "look" ? go.AddComponent<RecordingLook>() : go.AddComponent<RecordingBehaviour>();
        }
        var s = f.Switcher;
        s.IdleState = f.States["idle"];
        s.LookState = f.States["look"];
        s.EatReactionState = f.States["eat"];
        s.PostEatReactionState = f.States["post"];
        s.FaceReactionState = f.States["face"];
        s.OtherEatReactionState = f.States["other"];
        // Only the puzzle switcher has a wave slot. The other rooms still get a "wave" state
        // object, but nothing refers to it, which fits their ignoring wave messages.
        if (s is PuzzleBehaviourSwitcher puzzle) puzzle.WaveReactionState = f.States["wave"];
        return f;
    }

    /// <summary>
    /// The two "other" messages wrap an inner message in an OtherPuppetMessage. They differ just in
    /// that inner message, which shows that the rule looks inside: another's meal has an effect,
    /// another's wave has none.
    /// </summary>
    static RigBehaviourMessage Message(Fixture f, string name) => name switch
    {
        "focus" => new LookTargetFocusMessage(new Target()),
        "defocus" => new LookTargetDefocusMessage(),
        "timeout" => new TimeoutMessage(),
        "eat" => new TriggerEatReactionMessage(null),
        "face" => new TriggerFaceReactionMessage(ReactionType.Positive),
        "wave" => new TriggerWaveReactionMessage(null),
        "other eats" => new OtherPuppetMessage(f.Puppet, new TriggerEatReactionMessage(null)),
        "other waves" => new OtherPuppetMessage(f.Puppet, new TriggerWaveReactionMessage(null)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The single chance value is used for both the post-eat and the after-look draw, and is 0 or 1
    /// to keep the outcome fixed. For example, "look" plus "defocus" gives "face" at 1 and "idle"
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData("sandwich", "eat", "focus", 0f, "eat", "a look does not interrupt a meal")]
    [InlineData("ice", "eat", "face", 0f, "eat", "nor does a face")]
    [InlineData("puzzle", "eat", "timeout", 1f, "post", "a meal that times out leads to the post-eat state by chance")]
    [InlineData("sandwich", "eat", "timeout", 0f, "face", "and otherwise to the face")]
    [InlineData("ice", "eat", "other eats", 0f, "idle", "another's meal sends an eating character to rest")]
    [InlineData("sandwich", "idle", "other eats", 0f, "other", "and a resting one watches")]
    [InlineData("puzzle", "look", "other waves", 0f, "look", "another's other messages change nothing")]
    [InlineData("sandwich", "idle", "focus", 0f, "look", "a focus looks")]
    [InlineData("ice", "look", "defocus", 1f, "face", "a lost target may bring a face")]
    [InlineData("puzzle", "look", "defocus", 0f, "idle", "or rest")]
    [InlineData("sandwich", "idle", "timeout", 0f, "face", "an idle timeout pulls a face")]
    [InlineData("ice", "look", "timeout", 0f, "idle", "any other timeout rests")]
    [InlineData("puzzle", "idle", "wave", 0f, "wave", "the puzzle room waves")]
    [InlineData("puzzle", "wave", "face", 0f, "wave", "and a face does not cut the wave short")]
    [InlineData("sandwich", "look", "wave", 0f, "look", "the sandwich room ignores waves")]
    [InlineData("ice", "none", "wave", 0f, "idle", "an ignored message with no current state rests")]
    public void Eating_room_rules(string room, string from, string message, float chance, string to, string why)
    {
        var f = Make(room);
        f.Switcher.PostEatChance = chance;
        f.Switcher.ReactionAfterLookChance = chance;
        // With "none" the driver is left without a starting state. Even a message the room ignores
        // must then lead to idle, so the character isn't left with no behaviour.
        if (from != "none") f.Driver.SetBehaviour(f.States[from], false);
        f.Switcher.ReceiveMessage(Message(f, message));
        Assert.True(ReferenceEquals(f.States[to], f.Driver.Behaviour), why + ", got " + (f.Driver.Behaviour as Component)?.Name);
    }

    [Fact]
    public void Every_meal_restarts_eating_and_a_face_while_showing_reports_no_success()
    {
        var f = Make("sandwich");
        var eat = f.States["eat"];
        f.Switcher.ReceiveMessage(Message(f, "eat"));
        f.Switcher.ReceiveMessage(Message(f, "eat"));
        Assert.Equal(new[] { "eat.Activate", "eat.Deactivate", "eat.Activate" }, eat.Calls);

        // Back to idle first, because a face is refused during a meal and the first message would
        // then fail too.
        f.Driver.SetBehaviour(f.States["idle"], false);
        var first = (TriggerFaceReactionMessage)Message(f, "face");
        var second = (TriggerFaceReactionMessage)Message(f, "face");
        f.Switcher.ReceiveMessage(first);
        // Arrives while the face from the first message is showing, so it is turned down and its
        // Success stays false. Each message carries its own result, which is why two instances are
        // needed.
        f.Switcher.ReceiveMessage(second);
        Assert.True(first.Success);
        Assert.False(second.Success);
    }

    [Fact]
    public void A_cone_raises_the_arm_through_its_driver_and_none_lowers_it()
    {
        var f = Make("ice");
        var ice = (IceCreamBehaviourSwitcher)f.Switcher;
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(f.Puppet.Transform, false);
        var armDriver = arm.AddComponent<RigBehaviourDriver>();
        var down = arm.AddComponent<RecordingBehaviour>();
        var up = new SceneObject("up").AddComponent<RecordingBehaviour>();
        ice.ArmDownPoseState = down;
        ice.ArmUpPoseState = up;
        // Gives the main driver a known state, so the later check can show that an object message
        // leaves it alone.
        f.Driver.SetBehaviour(f.States["look"], false);

        var cone = new SceneObject("cone");
        // No arm driver is assigned yet: the switcher must still note the cone, and the unassigned
        // driver must stay without a behaviour.
        ice.ReceiveMessage(new ObjectMessage(cone));
        Assert.True(ice.IsHoldingCone);
        Assert.Null(armDriver.Behaviour);
        ice.ArmDriver = armDriver;
        // Sends the same cone again now that the driver is assigned. The arm has to rise even
        // though the holding flag was already true.
        ice.ReceiveMessage(new ObjectMessage(cone));
        Assert.True(ice.IsHoldingCone);
        Assert.Same(up, armDriver.Behaviour);
        // The object rule goes on to the next ones: the main state is not touched.
        Assert.Same(f.States["look"], f.Driver.Behaviour);

        EngineObject.DestroyImmediate(cone);
        // Passes the reference to the destroyed object instead of a plain null. It must count as
        // holding nothing, so the flag clears and the arm goes down.
        ice.ReceiveMessage(new ObjectMessage(cone));
        Assert.False(ice.IsHoldingCone);
        Assert.Same(down, armDriver.Behaviour);
    }
}
