/*
 * Checks how a rig's behaviour driver switches between behaviours, hands messages to receivers and
 * copes with being disabled, and how a focus message decides whether its target is edible.
 * LoggedBehaviour and LoggedReceiver append lines to one list, so a test can read the order of
 * calls across several objects as a single string. Creature builds the rig, the test drives it by
 * hand, and Take returns the log and empties it, so the next expectation starts from nothing.
 * Snack and GrabbedTarget are look targets with and without an edible side.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Eating;
using WendlePlayset.Looking;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Sockets;
using Xunit;

namespace WendlePlayset.Tests.Rigs;

/// <summary>A behaviour that writes what happens to it to a shared list, and may send a message when activated.</summary>
public sealed class LoggedBehaviour : Behaviour, IRigBehaviour
{
    public List<string>? Heard;
    public Func<RigBehaviourMessage>? SendOnActivate;

    public void Activate()
    {
        Heard?.Add($"{Name} on");
        // The "on" line is logged before the message goes out, so whatever a receiver logs in
        // answer comes after it.
        if (SendOnActivate != null) RigBehaviourMessage.Dispatch(this, SendOnActivate());
    }

    public void Deactivate() => Heard?.Add($"{Name} off");

    public void UpdateBehaviour() => Heard?.Add($"{Name} step");
}

/// <summary>A receiver that writes each message's type, and may act on it.</summary>
public sealed class LoggedReceiver : Behaviour, IRigBehaviourMessageReceiver
{
    public List<string>? Heard;
    public Action<RigBehaviourMessage>? Then;

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        Heard?.Add($"{Name} got {message.GetType().Name}");
        Then?.Invoke(message);
    }
}

public sealed class Snack : Behaviour, IEdible, ILookTarget
{
    /// <summary>
    /// Settable, so that one type can be food that may be eaten now or food that may not; IsEdible
    /// reads it afresh at each call.
    /// </summary>
    public bool Edible = true;
    public bool IsEdible => Edible;
    public Color[]? EdibleColors => null;
    public Socketable? Socketable => GetComponent<Socketable>();
    public Moveable? Moveable => GetComponent<Moveable>();
    public float Mass => 1f;
    public bool IsActive => true;
    public Vector2 Position => Vector2.Zero;
}

public class BehaviourDriverTests : PlaysetTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the log starts empty and is
    /// not shared between tests.
    /// </summary>
    readonly List<string> m_Heard = new();

    LoggedBehaviour Step(SceneObject parent, string name)
    {
        var b = Make(name, parent).AddComponent<LoggedBehaviour>();
        b.Heard = m_Heard;
        return b;
    }

    LoggedReceiver Receiver(SceneObject parent, string name)
    {
        var r = Make(name, parent).AddComponent<LoggedReceiver>();
        r.Heard = m_Heard;
        return r;
    }

    (RigBehaviourDriver Driver, LoggedBehaviour Idle, LoggedBehaviour Look) Creature()
    {
        var rig = Make("Critter");
        rig.AddComponent<RigDriver>();
        var driver = rig.AddComponent<RigBehaviourDriver>();
        return (driver, Step(rig, "idle"), Step(rig, "look"));
    }

    string Take()
    {
        var s = string.Join(", ", m_Heard);
        m_Heard.Clear();
        return s;
    }

    [Fact]
    public void Switching_behaviours_deactivates_the_old_one_and_stamps_the_time()
    {
        var (driver, idle, look) = Creature();
        driver.SetBehaviour(idle, false);
        Assert.Equal("idle on", Take());
        Host.Step(3);
        // The host steps move the clock on without running a driver update (no "idle step" is
        // logged), so a stamp taken again below would differ from this one.
        float stamp = driver.TimeBehaviourActivated;

        driver.SetBehaviour(idle, false); // the same, unforced: nothing, not even the stamp
        Assert.Equal("", Take());
        Assert.Equal(stamp, driver.TimeBehaviourActivated);

        // Forcing runs the whole switch even for the behaviour that is already current:
        // deactivate, activate, new stamp.
        driver.SetBehaviour(idle, true);
        Assert.Equal("idle off, idle on", Take());
        Assert.True(driver.TimeBehaviourActivated > stamp);

        // The setter switches at once; UpdateDriver then adds just the step, which is why one Take
        // holds both.
        driver.Behaviour = look;
        driver.UpdateDriver();
        Assert.Equal("idle off, look on, look step", Take());

        // With nothing current, UpdateDriver has nothing to step, so the log holds the
        // deactivation alone.
        driver.Behaviour = null;
        driver.UpdateDriver();
        Assert.Equal("look off", Take());
        Assert.Null(driver.Behaviour);
    }

    [Fact]
    public void Disabling_keeps_the_behaviour_and_enabling_activates_it_again()
    {
        var (driver, idle, _) = Creature();
        driver.Behaviour = idle;
        Take();

        // Disabling deactivates the behaviour but leaves it set, which gives the later enable
        // something to activate. That forced activation deactivates it once more, so a behaviour
        // must bear two Deactivate calls in a row.
        driver.Enabled = false;
        Assert.Same(idle, driver.Behaviour);
        driver.Enabled = true;

        Assert.Equal("idle off, idle off, idle on", Take()); // the enable forces a fresh activation
    }

    [Fact]
    public void A_behaviour_sending_from_its_activation_already_finds_itself_current()
    {
        var (driver, idle, look) = Creature();
        IRigBehaviour? seen = null;
        // The receiver reads the driver while Activate is still running. The driver therefore has
        // to store the new behaviour before calling Activate; in the other order seen would stay
        // null here.
        Receiver(driver.SceneObject, "switcher").Then = _ => seen = driver.Behaviour;
        look.SendOnActivate = () => new TimeoutMessage();

        driver.Behaviour = look;

        Assert.Same(look, seen);
    }

    [Fact]
    public void Every_receiver_found_at_the_first_dispatch_hears_each_message_even_after_a_switch()
    {
        var (driver, idle, look) = Creature();
        // The switch happens in the middle of the dispatch, so its two log lines fall between
        // those of the two receivers, and "mouth" is still served afterwards.
        Receiver(driver.SceneObject, "switcher").Then = _ => driver.Behaviour = look;
        Receiver(driver.SceneObject, "mouth");
        driver.Behaviour = idle;
        Take();

        driver.DispatchMessage(new LookTargetDefocusMessage());
        Assert.Equal("switcher got LookTargetDefocusMessage, idle off, look on, mouth got LookTargetDefocusMessage", Take());

        // The set of receivers was gathered by the dispatch above and kept, so one added now is
        // not heard. The switcher sets look a second time here, which is no change and logs
        // nothing.
        Receiver(driver.SceneObject, "late");
        driver.DispatchMessage(new TimeoutMessage());
        Assert.DoesNotContain("late", Take());
    }

    [Fact]
    public void A_message_from_a_behaviour_reaches_only_the_nearest_driver_above_it()
    {
        var (outer, _, _) = Creature();
        Receiver(outer.SceneObject, "outer");
        var head = Make("Head", outer.SceneObject);
        // A second driver nested under the first. The search upward from blink stops at Head, so
        // the receiver beside the outer driver hears nothing.
        var inner = head.AddComponent<RigBehaviourDriver>();
        Receiver(head, "inner");
        var blink = Step(head, "blink");
        Take();

        RigBehaviourMessage.Dispatch(blink, new TimeoutMessage());
        RigBehaviourMessage.Dispatch(Make("Loose").AddComponent<GrabbedTarget>(), new TimeoutMessage()); // no driver above: dropped

        Assert.Equal("inner got TimeoutMessage", Take());
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]    // edible kind, but not now
    [InlineData(false, false, false)]   // nothing edible on or above the target
    public void A_focus_message_tells_whether_its_target_can_be_eaten(bool edibleKind, bool edibleNow, bool expected)
    {
        var berry = Make("Berry");
        if (edibleKind) berry.AddComponent<Snack>().Edible = edibleNow;
        var target = Make("Target", berry).AddComponent<Snack>();
        target.Edible = false;
        if (edibleKind) EngineObject.DestroyImmediate(target);
        // The first two rows look at the berry's own Snack, so the answer follows edibleNow. The
        // last row looks at a GrabbedTarget on an object of its own, which is not edible at all.
        var look = edibleKind ? (ILookTarget)berry.GetComponent<Snack>()! : Make("Stone").AddComponent<GrabbedTarget>();

        Assert.Equal(expected, new LookTargetFocusMessage(look).IsEdible);
        Assert.False(LookTargetFocusMessage.IsTargetEdible(null));
    }
}

/// <summary>
/// A look target with no edible side; the message test also uses it as a plain component to send
/// from.
/// </summary>
public sealed class GrabbedTarget : Behaviour, ILookTarget
{
    public bool IsActive => true;
    public Vector2 Position => Vector2.Zero;
}
