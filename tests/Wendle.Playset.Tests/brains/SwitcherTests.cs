/*
 * Checks how messages sent to a rig's switcher pick the driver's current behaviour, and how taps
 * and socket attaches lead to the same choice through a reaction trigger. Two helpers build a
 * critter from bare components and hand back the parts a test needs, with state behaviours that
 * log to a shared list. A test puts the driver into a starting state with SetBehaviour, clears the
 * list if it will read it, acts, and then compares the driver's behaviour and the log. The trigger
 * tests also run on simulated time, so they set Host.DeltaTime and step the host past the reaction
 * interval before the first reaction.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Looking;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Tests.Rigs;
using WendleTouch;
using WendleUtils.Depth;
using Xunit;

namespace WendlePlayset.Tests.Brains;

/// <summary>A look behaviour that only records its target.</summary>
public sealed class TargetKeeper : Behaviour, ILookBehaviour
{
    public ILookTarget? Target { get; set; }
    public void Activate() { }
    public void Deactivate() { }
    public void UpdateBehaviour() { }
}

public class SwitcherTests : PlaysetTest
{
    /// <summary>
    /// Filled by the logged behaviours a test wires to it. Entering the starting state can write
    /// here too, so tests clear it just before the step they check.
    /// </summary>
    readonly List<string> m_Heard = new();

    /// <summary>A creature with a driver, a switcher and five named states.</summary>
    (RigBehaviourDriver Driver, RigBehaviourSwitcher Switcher, Dictionary<string, LoggedBehaviour> States) Creature(bool withEat = true)
    {
        var rig = Make("Critter");
        rig.AddComponent<RigDriver>();
        var driver = rig.AddComponent<RigBehaviourDriver>();
        var switcher = rig.AddComponent<RigBehaviourSwitcher>();
        // Gives the switcher a look behaviour whose target a test can read back through
        // switcher.LookBehaviour after a focus message.
        Make("Look", rig).AddComponent<TargetKeeper>();
        var states = new Dictionary<string, LoggedBehaviour>();
        foreach (var name in new[] { "idle", "look", "eat", "face", "sleep" })
        {
            // Without eat, both the child object and the switcher's reference are left out, so
            // EatReactionState stays unset.
            if (name == "eat" && !withEat) continue;
            var b = Make(name, rig).AddComponent<LoggedBehaviour>();
            b.Heard = m_Heard;
            states[name] = b;
        }
        switcher.IdleState = states["idle"];
        switcher.LookState = states["look"];
        if (withEat) switcher.EatReactionState = states["eat"];
        switcher.FaceReactionState = states["face"];
        switcher.SleepState = states["sleep"];
        return (driver, switcher, states);
    }

    /// <summary>
    /// Builds a new message on each call, which matters because a face message carries its answer
    /// back in Success. An unknown name throws, so a mistyped row fails instead of testing nothing.
    /// </summary>
    static RigBehaviourMessage MessageOf(string name) => name switch
    {
        "focus" => new LookTargetFocusMessage(Make("Held").AddComponent<GrabbedTarget>()),
        "defocus" => new LookTargetDefocusMessage(),
        "timeout" => new TimeoutMessage(),
        "eat" => new TriggerEatReactionMessage(null),
        "face" => new TriggerFaceReactionMessage(),
        "sleep" => new TriggerSleepMessage(true),
        "wake" => new TriggerSleepMessage(false),
        "body" => new TriggerBodyReactionMessage(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A trailing + on the expected state means the face message must also come back with Success
    /// set. So idle/face expects "face+", while face/face ends in the same state but as a refusal,
    /// with Success false.
    /// </summary>
    [Theory]
    [InlineData("idle", "focus", "look")]
    [InlineData("idle", "defocus", "idle")]
    [InlineData("idle", "eat", "eat")]
    [InlineData("idle", "face", "face+")]
    [InlineData("idle", "sleep", "sleep")]
    [InlineData("idle", "wake", "idle")]
    [InlineData("look", "focus", "look")]
    [InlineData("look", "timeout", "idle")]
    [InlineData("look", "face", "look")]   // only an idle creature pulls a face
    [InlineData("look", "wake", "look")]   // wake only from sleep
    [InlineData("eat", "focus", "look")]
    [InlineData("eat", "face", "eat")]
    [InlineData("eat", "sleep", "sleep")]
    [InlineData("face", "eat", "eat")]
    [InlineData("face", "face", "face")]
    [InlineData("face", "wake", "face")]
    [InlineData("sleep", "face", "face+")] // sleeping counts as idle
    [InlineData("sleep", "wake", "idle")]
    [InlineData("sleep", "defocus", "idle")]
    [InlineData("sleep", "body", "sleep")] // not the switcher's message
    public void The_switcher_turns_each_message_into_a_state(string current, string message, string expected)
    {
        var (driver, switcher, states) = Creature();
        driver.SetBehaviour(states[current], false);
        m_Heard.Clear();

        // Kept in a variable because the switcher reports acceptance by writing to the message
        // itself.
        var sent = MessageOf(message);
        switcher.ReceiveMessage(sent);

        string state = expected.TrimEnd('+');
        Assert.Same(states[state], driver.Behaviour);
        // For a message of another kind the cast gives null and the result counts as false, so
        // only face rows can carry the +.
        Assert.Equal(expected.EndsWith('+'), (sent as TriggerFaceReactionMessage)?.Success ?? false);
        // A state already current is left running: not deactivated and activated again.
        if (state == current) Assert.Empty(m_Heard);
    }

    [Fact]
    public void Missing_states_fall_back_as_the_rules_say()
    {
        var (driver, switcher, states) = Creature(withEat: false);
        driver.SetBehaviour(states["look"], false);
        switcher.ReceiveMessage(new TriggerEatReactionMessage(null));
        Assert.Same(states["idle"], driver.Behaviour); // no eat state: idle

        var target = Make("Held").AddComponent<GrabbedTarget>();
        // With the look state gone, a focus message leaves the driver with no behaviour, yet its
        // target is still handed to the look behaviour.
        switcher.LookState = null;
        switcher.ReceiveMessage(new LookTargetFocusMessage(target));
        Assert.Null(driver.Behaviour); // a look behaviour but no look state: none
        Assert.Same(target, switcher.LookBehaviour!.Target);

        switcher.SleepState = null;
        // The step before left the driver empty, so a state is put back before the sleep message.
        driver.SetBehaviour(states["idle"], false);
        switcher.ReceiveMessage(new TriggerSleepMessage(true));
        Assert.Same(states["idle"], driver.Behaviour);
    }

    [Fact]
    public void A_body_reaction_runs_beside_the_current_state()
    {
        var (driver, _, states) = Creature();
        var hop = Make("Hop", driver.SceneObject).AddComponent<LoggedBehaviour>();
        hop.Heard = m_Heard;
        driver.SceneObject.AddComponent<BodyReactionActivator>().BodyReaction = hop;
        driver.SetBehaviour(states["look"], false);
        m_Heard.Clear();

        // Sent through the driver, not the switcher: the activator is a separate component on the
        // same object and is reached by the dispatch.
        driver.DispatchMessage(new TriggerBodyReactionMessage());

        // A single entry means the hop was activated and the look state logged nothing, so it was
        // never interrupted.
        Assert.Equal(new[] { "Hop on" }, m_Heard);
        Assert.Same(states["look"], driver.Behaviour);
    }
}

public class ReactionTriggerTests : PlaysetTest
{
    (TriggerRigReaction Trigger, RigBehaviourDriver Driver, Dictionary<string, LoggedBehaviour> States, Piece Piece, List<string> Heard) Critter()
    {
        var heard = new List<string>();
        var obj = Make("Critter");
        // Built while inactive and switched on only after the socket, states, face and interval
        // are set, so that activation finds them in place.
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        obj.AddComponent<Grabbable>();
        var piece = obj.AddComponent<Piece>();
        var top = Make("Back", obj);
        top.AddComponent<Layer>();
        piece.SetReferences(socket: top.AddComponent<Socket>());
        obj.AddComponent<RigDriver>();
        var brain = Make("Brain", obj);
        var driver = brain.AddComponent<RigBehaviourDriver>();
        var switcher = brain.AddComponent<RigBehaviourSwitcher>();
        var states = new Dictionary<string, LoggedBehaviour>();
        // The hop is created like the states but goes to the BodyReactionActivator, not to the
        // switcher, so it never becomes the driver's state by a message.
        foreach (var name in new[] { "idle", "look", "face", "hop" })
        {
            var b = Make(name, brain).AddComponent<LoggedBehaviour>();
            b.Heard = heard;
            states[name] = b;
        }
        switcher.IdleState = states["idle"];
        switcher.LookState = states["look"];
        switcher.FaceReactionState = states["face"];
        brain.AddComponent<BodyReactionActivator>().BodyReaction = states["hop"];
        var trigger = obj.AddComponent<TriggerRigReaction>();
        trigger.Face = Make("Face", obj).AddComponent<Face>();
        // At 0.02 s a step this is 17.5 steps: 10 steps (0.2 s) fall inside the interval and 20
        // steps (0.4 s) fall past it.
        trigger.BodyReactionInterval = 0.35f;
        obj.SetActive(true);
        driver.SetBehaviour(states["idle"], false);
        return (trigger, driver, states, piece, heard);
    }

    /// <summary>
    /// Grabs and releases directly, with no touch area involved. With tap false the touch already
    /// reports 500 pixels of movement, so its release counts as the end of a drag.
    /// </summary>
    void Tap(Piece piece, bool tap = true)
    {
        var touch = new Touch { Position = Pixel(0f, 0f) };
        if (!tap) touch.DistanceMovedInPixels = 500f;
        piece.Grabbable!.Grab(Camera, touch);
        piece.Grabbable.Release(touch);
    }

    [Fact]
    public void Taps_within_the_interval_give_one_reaction_and_a_refused_face_falls_back_to_a_hop()
    {
        Host.DeltaTime = 0.02f;
        var (trigger, driver, states, piece, heard) = Critter();
        Host.Step(20); // past the interval from the clock's start

        Tap(piece);
        Assert.Same(states["face"], driver.Behaviour);
        Host.Step(10); // 0.2 s later
        // Back to idle, where a face would be accepted, so only the interval can hold back the
        // next tap.
        driver.SetBehaviour(states["idle"], false);
        heard.Clear();
        Tap(piece);
        Assert.Empty(heard); // too soon for either kind

        // Now 0.4 s after the first reaction but only 0.2 s after the ignored tap. The hop below
        // therefore also shows that an ignored tap does not restart the interval.
        Host.Step(10);
        driver.SetBehaviour(states["look"], false);
        heard.Clear();
        Tap(piece); // busy looking: the face is refused, the hop is not
        Assert.Equal(new[] { "hop on" }, heard);
        Assert.Same(states["look"], driver.Behaviour);

        heard.Clear();
        Tap(piece, tap: false); // a drag let go reacts not at all
        // The first drag came right after the hop, inside the interval. After 0.6 s more the
        // interval is over, so the second stays silent only because it is a drag.
        Host.Step(30);
        Tap(piece, tap: false);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_refused_face_reaction_does_not_start_the_interval()
    {
        Host.DeltaTime = 0.02f;
        var (trigger, driver, states, _, _) = Critter();
        Host.Step(20);
        driver.SetBehaviour(states["look"], false);
        Assert.False(trigger.TriggerFaceReaction());
        driver.SetBehaviour(states["idle"], false);
        // No step is taken since the refusal, so success here means the refused call left the
        // interval unstarted.
        Assert.True(trigger.TriggerFaceReaction());
        Assert.False(trigger.TriggerFaceReaction()); // now it has
    }

    /// <summary>
    /// Chances of 0 and 1 keep the outcome fixed although the reaction is drawn by probability.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void Attaches_react_with_the_configured_chance(float probability, int expected)
    {
        Host.DeltaTime = 0.02f;
        var (trigger, driver, states, piece, _) = Critter();
        trigger.SocketReactionProbability = probability;
        Host.Step(20);
        int faces = 0;
        // Time stands still in this loop, so at chance 1 the first attach starts the interval and
        // the other three fall inside it.
        for (int i = 0; i < 4; i++)
        {
            var block = PieceTests.MakePiece($"Block{i}", "block");
            piece.Socket!.Attach(block);
            if (driver.Behaviour == states["face"]) faces++;
            // Returning to idle stops an earlier face from being counted again, and the detach
            // below frees the socket for the next block.
            driver.SetBehaviour(states["idle"], false);
            piece.Socket.Detach(block);
        }
        Assert.Equal(expected, faces); // the interval lets only the first through
    }

    [Fact]
    public void A_spot_attach_message_asks_for_a_face_and_others_do_not()
    {
        Host.DeltaTime = 0.02f;
        var (trigger, driver, states, piece, _) = Critter();
        Host.Step(20);
        var spot = Make("Nest").AddComponent<WendlePlayset.Spots.Air.AirSpot>();
        var forward = Make("Forward").AddComponent<FaceReactionOnAttach>();
        forward.ReceiveMessage(new AttachedMessage(spot));
        Assert.Same(states["idle"], driver.Behaviour); // unset reference: nothing
        forward.TriggerRigReaction = trigger;
        // The trigger is set by now, so it is the kind of message that makes the difference: a
        // detach is ignored and the attach after it is not.
        forward.ReceiveMessage(new DetachedMessage(spot));
        Assert.Same(states["idle"], driver.Behaviour);
        forward.ReceiveMessage(new AttachedMessage(spot));
        Assert.Same(states["face"], driver.Behaviour);
        // The lookup goes from a piece to the trigger on its own object, and gives null for a
        // piece that has none.
        Assert.Same(trigger, TriggerRigReaction.FindInstance(piece));
        Assert.Null(TriggerRigReaction.FindInstance(PieceTests.MakePiece("Stone", "stone")));
    }
}
