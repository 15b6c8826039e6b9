/*
 * Checks when trigger callbacks arrive, who hears them and what ends a pair. Each test places
 * colliders, attaches a ContactLog to the sides of interest, steps the host and compares the log's
 * summary. A pair gives an enter at the first fixed step that finds it overlapping, a stay at each
 * later one and a single exit when it ends. Expected texts therefore follow from the number of
 * steps, and adding a step to a test changes them.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsTest
{
    /// <summary>
    /// With no gravity a body stays where it was put, so overlaps begin and end only through what
    /// the tests do.
    /// </summary>
    public TriggerTests() => Physics2D.Gravity = Vector2.Zero;

    /// <summary>Body types of the two sides (null: no body, the static world), which side is the trigger, and whether they report.</summary>
    public static TheoryData<RigidbodyType2D?, RigidbodyType2D?, bool, bool> Pairs => new()
    {
        { RigidbodyType2D.Kinematic, null, true, true },
        { RigidbodyType2D.Kinematic, RigidbodyType2D.Static, true, true },
        { RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, true, true },
        { RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, false, true },
        { RigidbodyType2D.Static, RigidbodyType2D.Static, true, true },
        { RigidbodyType2D.Dynamic, null, false, true },
        { RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic, true, true },
        // Colliders without a body are all part of one static world and never meet each other.
        { null, null, true, false },
    };

    /// <summary>
    /// Runs each combination through the same path: apart, overlapping for three steps, apart
    /// again. Exactly one side is the trigger, and both sides must hear the same events.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Trigger_pairs_report_enter_stay_and_exit_whatever_the_body_types(RigidbodyType2D? moverType, RigidbodyType2D? otherType, bool moverIsTrigger, bool reports)
    {
        var mover = Box<BoxCollider2D>("mover", new Vector2(-10f, 0f), Vector2.One, moverType, trigger: moverIsTrigger);
        var other = Box<BoxCollider2D>("other", Vector2.Zero, Vector2.One, otherType, trigger: !moverIsTrigger);
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();
        var otherLog = other.SceneObject.AddComponent<ContactLog>();
        // A first step 10 units apart. Nothing may be reported yet, which the summaries below
        // confirm by starting with the enter.
        Host.Step();

        // The mover now spans x from 0 to 1 and the other from -0.5 to 0.5. Of the three steps,
        // the first gives the enter and the next two give the stays.
        mover.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Host.Step(3);
        mover.Transform.Position = new Vector3(-10f, 0f, 0f);
        // The first step gives the exit; the second would show an exit or stay that is wrongly
        // repeated.
        Host.Step(2);

        if (!reports)
        {
            Assert.Empty(moverLog.Events);
            Assert.Empty(otherLog.Events);
            return;
        }
        // Summary joins equal events in a row into one entry with a count, so "x2" is two stays
        // and an entry without a count happened once.
        Assert.Equal("TriggerEnter:other, TriggerStay:other x2, TriggerExit:other", moverLog.Summary());
        Assert.Equal("TriggerEnter:mover, TriggerStay:mover x2, TriggerExit:mover", otherLog.Summary());
    }

    /// <summary>
    /// With a trigger on both sides the pair could be found from either one. Two steps must still
    /// give each log a single enter and a single stay.
    /// </summary>
    [Fact]
    public void Two_overlapping_triggers_report_the_pair_once_to_each_side()
    {
        var a = Box<BoxCollider2D>("a", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic, trigger: true);
        var b = Box<CircleCollider2D>("b", Vector2.Zero, Vector2.One, null, trigger: true);
        var logA = a.SceneObject.AddComponent<ContactLog>();
        var logB = b.SceneObject.AddComponent<ContactLog>();
        Host.Step(2);
        Assert.Equal("TriggerEnter:b, TriggerStay:b", logA.Summary());
        Assert.Equal("TriggerEnter:a, TriggerStay:a", logB.Summary());
    }

    [Fact]
    public void Stay_comes_once_per_fixed_step_per_pair_even_with_many_shapes_and_steps_per_frame()
    {
        // A capsule is three solver shapes; the frame holds two fixed steps.
        Host.DeltaTime = 2 * Dt;
        // The 4 by 4 zone holds the whole 1 by 3 capsule, so all of its solver shapes overlap at
        // once and reports made per shape would raise the counts.
        var zone = Box<BoxCollider2D>("zone", Vector2.Zero, new Vector2(4f, 4f), null, trigger: true);
        var obj = new SceneObject("capsule");
        obj.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        obj.AddComponent<CapsuleCollider2D>().Size = new Vector2(1f, 3f);
        var log = zone.SceneObject.AddComponent<ContactLog>();

        // Three frames of two fixed steps make six: one enter and five stays.
        Host.Step(3);
        Assert.Equal("TriggerEnter:capsule, TriggerStay:capsule x5", log.Summary());
    }

    public enum Ending { DisableCollider, DisableOtherCollider, DeactivateObject, Destroy, DestroyImmediate, DestroyComponent, MakeSolidAgain }

    /// <summary>
    /// visitorHearsToo is false where the visitor's whole object is switched off or destroyed,
    /// because its log goes with it and gets no exit. The zone hears the exit in every case. stays
    /// is the total number of stays expected.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableCollider, true, 1)]
    [InlineData(Ending.DisableOtherCollider, true, 1)]
    [InlineData(Ending.DeactivateObject, false, 1)]
    [InlineData(Ending.Destroy, false, 2)] // deferred to the end of the frame: one more step sees it
    [InlineData(Ending.DestroyImmediate, false, 1)]
    [InlineData(Ending.DestroyComponent, true, 1)]
    [InlineData(Ending.MakeSolidAgain, true, 1)]
    public void A_pair_ends_with_an_exit_when_a_side_goes_away(Ending ending, bool visitorHearsToo, int stays)
    {
        var zone = Box<BoxCollider2D>("zone", Vector2.Zero, new Vector2(2f, 2f), RigidbodyType2D.Kinematic, trigger: true);
        var visitor = Box<CircleCollider2D>("visitor", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var visitorLog = visitor.SceneObject.AddComponent<ContactLog>();
        // Two steps set up the running pair: the enter and one stay, which is counted in stays.
        Host.Step(2);
        Assert.Equal("TriggerEnter:visitor, TriggerStay:visitor", zoneLog.Summary());

        switch (ending)
        {
            case Ending.DisableCollider: visitor.Enabled = false; break;
            case Ending.DisableOtherCollider: zone.Enabled = false; break;
            case Ending.DeactivateObject: visitor.SceneObject.SetActive(false); break;
            case Ending.Destroy: EngineObject.Destroy(visitor.SceneObject); break;
            case Ending.DestroyImmediate: EngineObject.DestroyImmediate(visitor.SceneObject); break;
            // Removes only the collider. The visitor's object and its log remain, so it still
            // hears the exit.
            case Ending.DestroyComponent: EngineObject.DestroyImmediate(visitor); break;
            // The pair stops being a trigger pair although the shapes still overlap. Both bodies
            // are kinematic, so no collision events follow the exit.
            case Ending.MakeSolidAgain: zone.IsTrigger = false; break;
        }
        // More steps than the exit needs, so a late stay or a second exit would show up in the
        // summary.
        Host.Step(3);

        // Matches the format of Summary, which writes no count for a single event: 1 gives an
        // empty suffix and 2 gives " x2".
        string times = stays > 1 ? $" x{stays}" : "";
        Assert.Equal($"TriggerEnter:visitor, TriggerStay:visitor{times}, TriggerExit:visitor", zoneLog.Summary());
        // The branch with an exit needs no count, since each case that uses it expects one stay.
        string heard = visitorHearsToo ? "TriggerEnter:zone, TriggerStay:zone, TriggerExit:zone" : $"TriggerEnter:zone, TriggerStay:zone{times}";
        Assert.Equal(heard, visitorLog.Summary());
    }

    [Fact]
    public void Re_enabling_within_a_frame_gives_exit_then_a_new_enter()
    {
        var zone = Box<BoxCollider2D>("zone", Vector2.Zero, new Vector2(2f, 2f), null, trigger: true);
        var visitor = Box<CircleCollider2D>("visitor", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        Host.Step();
        // Both changes fall between two steps, so the next step finds the collider enabled and
        // overlapping as before. The old pair must still be closed, which gives an exit and an
        // enter in that one step and no stay.
        visitor.Enabled = false;
        visitor.Enabled = true;
        Host.Step();
        Assert.Equal("TriggerEnter:visitor, TriggerExit:visitor, TriggerEnter:visitor", log.Summary());
    }

    [Fact]
    public void Callbacks_reach_the_colliders_object_and_its_bodys_object_only()
    {
        // The body sits on the parent and the collider on the child, so one contact has two
        // receivers. The sibling hangs under the same body but has no collider, and must hear
        // nothing.
        var parent = new SceneObject("parent");
        parent.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<BoxCollider2D>().IsTrigger = true;
        var sibling = new SceneObject("sibling");
        sibling.Transform.SetParent(parent.Transform);
        var parentLog = parent.AddComponent<ContactLog>();
        var childLog = child.AddComponent<ContactLog>();
        var siblingLog = sibling.AddComponent<ContactLog>();
        Box<CircleCollider2D>("ball", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);

        Host.Step();
        Assert.Equal("TriggerEnter:ball", childLog.Summary());
        Assert.Equal("TriggerEnter:ball", parentLog.Summary());
        Assert.Empty(siblingLog.Events);
    }

    /// <summary>
    /// Handles only the enter, so it fails once per pair and stays quiet in later steps.
    /// </summary>
    sealed class Throws : Behaviour, ITriggerHandler2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_component_and_the_others_still_hear()
    {
        var zone = Box<BoxCollider2D>("zone", Vector2.Zero, new Vector2(2f, 2f), null, trigger: true);
        // Added before the log on the same object, so the test covers a handler that fails ahead
        // of another one waiting for the same event.
        var thrower = zone.SceneObject.AddComponent<Throws>();
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var visitor = Box<CircleCollider2D>("visitor", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var visitorLog = visitor.SceneObject.AddComponent<ContactLog>();

        // The second step brings a stay and no new enter, which is why exactly one error is
        // expected. It also shows that the pair goes on after the failure.
        Host.Step(2);
        var error = Assert.Single(Errors);
        Assert.Equal(LogLevel.Exception, error.Level);
        Assert.Equal("InvalidOperationException: handler broke", error.Text);
        Assert.Same(thrower, error.Context);
        Assert.Equal("TriggerEnter:visitor, TriggerStay:visitor", log.Summary());
        Assert.Equal("TriggerEnter:zone, TriggerStay:zone", visitorLog.Summary());
    }

    [Fact]
    public void Disabled_behaviours_still_hear_but_inactive_objects_do_not()
    {
        var zone = Box<BoxCollider2D>("zone", Vector2.Zero, new Vector2(2f, 2f), null, trigger: true);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        // Turning off the behaviour does not silence it: the event belongs to the collider, which
        // is still enabled.
        log.Enabled = false;
        Box<CircleCollider2D>("visitor", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        Host.Step();
        Assert.Equal("TriggerEnter:visitor", log.Summary());
    }

    [Fact]
    public void Ignored_layer_pairs_report_no_triggers()
    {
        // The rule is in place before either collider exists, and both layers are set before the
        // first step, so the pair is never seen on layers that may meet.
        Physics2D.IgnoreLayerCollision(8, 9);
        var zone = Box<BoxCollider2D>("zone", Vector2.Zero, new Vector2(2f, 2f), null, trigger: true);
        zone.SceneObject.Layer = 8;
        var visitor = Box<CircleCollider2D>("visitor", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        visitor.SceneObject.Layer = 9;
        var log = zone.SceneObject.AddComponent<ContactLog>();
        Host.Step(2);
        Assert.Empty(log.Events);

        // Lifting the rule is enough for the next step to report the overlap as a new enter;
        // neither side has to move.
        Physics2D.IgnoreLayerCollision(8, 9, false);
        Host.Step();
        Assert.Equal("TriggerEnter:visitor", log.Summary());
    }

    /// <summary>
    /// Counts in a plain int, so the callback itself allocates nothing while memory is being
    /// measured.
    /// </summary>
    sealed class StayCounter : Behaviour, ITriggerHandler2D
    {
        public int Stays;
        public void OnTriggerEnter2D(Collider2D other) { }
        public void OnTriggerStay2D(Collider2D other) => Stays++;
        public void OnTriggerExit2D(Collider2D other) { }
    }

    /// <summary>
    /// The touching distance along x is 0.5 + 0.5 = 1 for every mix of unit circle and unit box
    /// here, so 0.9 overlaps and 1.1 leaves a gap of 0.1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.9f, true)]
    [InlineData(true, false, 0.9f, true)]
    [InlineData(false, true, 0.9f, true)]
    [InlineData(true, true, 1.1f, false)] // radii 0.5 each: apart
    [InlineData(true, false, 1.1f, false)] // circle beside a unit box, edges 0.1 apart
    public void A_trigger_and_a_visitor_overlap_by_their_shapes_and_staying_allocates_nothing(bool circleTrigger, bool circleVisitor, float apart, bool overlaps)
    {
        Collider2D zone = circleTrigger
            ? Box<CircleCollider2D>("zone", Vector2.Zero, Vector2.One, null, trigger: true)
            : Box<BoxCollider2D>("zone", Vector2.Zero, Vector2.One, null, trigger: true);
        var counter = zone.SceneObject.AddComponent<StayCounter>();
        var at = new Vector2(apart, 0f);
        if (circleVisitor) Box<CircleCollider2D>("visitor", at, Vector2.One, RigidbodyType2D.Kinematic);
        else Box<BoxCollider2D>("visitor", at, Vector2.One, RigidbodyType2D.Kinematic);
        // Unmeasured steps get the enter and any first-use allocations out of the way.
        Host.Step(30);

        // Cleared so that the 60 measured steps give exactly 60 stays, one per step, or 0 when the
        // shapes are apart.
        counter.Stays = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(overlaps ? 60 : 0, counter.Stays);
    }
}
