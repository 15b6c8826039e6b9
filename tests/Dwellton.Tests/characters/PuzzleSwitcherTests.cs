/*
 * Tests which behaviour state the puzzle room's switcher selects for each message it receives. The
 * constructor builds a puppet with a child that carries the driver and the switcher, then hangs
 * one recording state per name below that child and assigns each to its slot on the switcher. A
 * test puts the driver into a starting state, hands the switcher a message and compares the
 * driver's current behaviour with the expected instance. The host must exist before any scene
 * object is made, which the field initialiser ensures, and it is disposed after each test.
 */
using Engine;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;
using System.Numerics;

namespace Dwellton.Puppet.Tests;

public class PuzzleSwitcherTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly RigBehaviourDriver Driver;
    readonly PuzzleBehaviourSwitcher Switcher;
    /// <summary>
    /// Keyed by the short names that the inline cases use for their start and end states. A start
    /// name without an entry, such as "none", means that no state is set beforehand.
    /// </summary>
    readonly Dictionary<string, RecordingBehaviour> States = new();

    sealed class Target : ILookTarget
    {
        public Vector2 Position => Vector2.Zero;
        public bool IsActive => true;
        public bool IsPositionValid => true;
    }

    public PuzzleSwitcherTests()
    {
        var puppet = new SceneObject("puppet").AddComponent<PuppetMaster>();
        var main = new SceneObject("main");
        main.Transform.SetParent(puppet.Transform, false);
        Driver = main.AddComponent<RigBehaviourDriver>();
        Switcher = main.AddComponent<PuzzleBehaviourSwitcher>();
        foreach (var name in new[] { "idle", "look", "eat", "posteat", "face", "othereat", "wave" })
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(main.Transform, false);
            // Only "look" gets the RecordingLook variant; the other states share the plain
            // recorder, so they differ by instance and object name alone.
            States[name] = name == "look" ? go.AddComponent<RecordingLook>() : go.AddComponent<RecordingBehaviour>();
        }
        Switcher.IdleState = States["idle"];
        Switcher.LookState = States["look"];
        Switcher.EatReactionState = States["eat"];
        Switcher.PostEatReactionState = States["posteat"];
        Switcher.FaceReactionState = States["face"];
        Switcher.OtherEatReactionState = States["othereat"];
        Switcher.WaveReactionState = States["wave"];
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Builds a fresh message per call, so a result written into one message can't leak into
    /// another. An unknown name throws, which makes a misspelt case fail instead of testing
    /// nothing.
    /// </summary>
    static RigBehaviourMessage Message(string name) => name switch
    {
        "focus" => new LookTargetFocusMessage(new Target()),
        "defocus" => new LookTargetDefocusMessage(),
        "timeout" => new TimeoutMessage(),
        "eat" => new TriggerEatReactionMessage(null),
        "face" => new TriggerFaceReactionMessage(ReactionType.Positive),
        "wave" => new TriggerWaveReactionMessage(null),
        "othereat" => new OtherPuppetMessage(null, new TriggerEatReactionMessage(null)),
        "object" => new ObjectMessage(null),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The two numbers are the look chance and the post-eat chance. They are only ever 0 or 1, so
    /// the outcome doesn't hang on a random draw: "eat" plus "timeout" gives "posteat" at 1 and
    /// "face" at 0.
    /// </summary>
    [Theory]
    [InlineData("idle", "wave", 0f, 0f, "wave", "a cheer waves")]
    [InlineData("wave", "face", 0f, 0f, "wave", "no face is pulled over a wave")]
    [InlineData("idle", "timeout", 0f, 0f, "face", "an idle timeout pulls a face")]
    [InlineData("eat", "timeout", 0f, 1f, "posteat", "eating times out into the after-meal reaction when the chance says so")]
    [InlineData("eat", "timeout", 0f, 0f, "face", "otherwise into a face")]
    [InlineData("look", "timeout", 0f, 0f, "idle", "any other timeout idles")]
    [InlineData("eat", "focus", 0f, 0f, "eat", "a focus does not interrupt a meal")]
    [InlineData("eat", "face", 0f, 0f, "eat", "nor does a face")]
    [InlineData("look", "defocus", 1f, 0f, "face", "a lost target may bring a face")]
    [InlineData("look", "defocus", 0f, 0f, "idle", "or rest")]
    [InlineData("eat", "othereat", 0f, 0f, "idle", "another's meal stops this one's")]
    [InlineData("idle", "othereat", 0f, 0f, "othereat", "another's meal is watched")]
    [InlineData("look", "object", 0f, 0f, "look", "an object message is ignored")]
    [InlineData("none", "object", 0f, 0f, "idle", "with no state at all, anything idles")]
    public void Messages_pick_the_next_state(string from, string message, float lookChance, float postEatChance, string to, string why)
    {
        Switcher.ReactionAfterLookChance = lookChance;
        Switcher.PostEatChance = postEatChance;
        if (States.TryGetValue(from, out var start)) Driver.SetBehaviour(start, false);
        Switcher.ReceiveMessage(Message(message));
        // Compares by reference because the states are distinct instances of the same types; the
        // failure text adds the name of the state that was reached.
        Assert.True(ReferenceEquals(States[to], Driver.Behaviour), why + ", got " + (Driver.Behaviour as Component)?.Name);
    }

    [Fact]
    public void Every_eat_message_starts_the_meal_over_and_a_face_over_a_wave_reports_no_success()
    {
        var eat = States["eat"];
        Switcher.ReceiveMessage(Message("eat"));
        Switcher.ReceiveMessage(Message("eat"));
        // The second message must leave and re-enter the same state, hence the Deactivate between
        // two Activates. Update records are filtered out so that only the transitions count.
        Assert.Equal(new[] { "eat.Activate", "eat.Deactivate", "eat.Activate" }, eat.Calls.Where(c => !c.EndsWith(".Update")));

        Driver.SetBehaviour(States["wave"], false);
        var face = new TriggerFaceReactionMessage(ReactionType.Positive);
        // Called directly with a message the test holds on to, since the refusal is read from that
        // message's Success after the call.
        Switcher.TriggerFaceReaction(face);
        Assert.False(face.Success);
    }
}
