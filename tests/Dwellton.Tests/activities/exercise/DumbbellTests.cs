/*
 * Checks the dumbbell exercise behaviour by driving it as the rig would: with messages, touches
 * and stepped frames. The constructor builds a character whose driver object carries the
 * behaviour, and Start sends the trigger message and makes it the driver's current behaviour.
 * Touches then enter through the character's touch observer, and Frame lets the driver advance the
 * state machine. Results are read from the behaviour's State, LiftPercent and SpawnedProps and
 * from the rep board, which counts down from 10, so 9 means one rep done.
 */
using System.Numerics;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Exercise;
using Engine;
using WendleTouch;
using State = Dwellton.Puppet.Behaviours.ExerciseDumbbellBehaviour.ExerciseState;

namespace Dwellton.Exercise.Tests;

public class DumbbellTests : ExerciseTest
{
    readonly StationCharacter S;
    readonly ExerciseDumbbellBehaviour Lift;
    readonly SceneObject Weight = StationCharacter.Prop("Weight");
    readonly SceneObject Kettle = StationCharacter.Prop("Kettle");

    /// <summary>
    /// The test framework makes a new instance for each test case, so the character, board and
    /// behaviour start fresh and no rep or prop carries over.
    /// </summary>
    public DumbbellTests()
    {
        S = StationCharacter.Make(GameCameraAt());
        Lift = S.Driver.SceneObject.AddComponent<ExerciseDumbbellBehaviour>();
        // Reset runs before the assignments below, so whatever it writes cannot replace them.
        Lift.Reset();
        Lift.FaceBehaviour = S.Face;
        // Entries are matched by PropType, and one type may have several: Standard gives two
        // weights, one for each hand, and Special1 gives a single kettle. The prop counts expected
        // in the tests rest on this.
        Lift.PropConfigs = new[]
        {
            new ExerciseDumbbellBehaviour.PropConfig { PropType = ExercisePropType.Standard, Prefab = Weight, AttachPart = Puppet.PuppetAttachPart.LeftHand },
            new ExerciseDumbbellBehaviour.PropConfig { PropType = ExercisePropType.Standard, Prefab = Weight, AttachPart = Puppet.PuppetAttachPart.RightHand, Flip = true },
            new ExerciseDumbbellBehaviour.PropConfig { PropType = ExercisePropType.Special1, Prefab = Kettle, AttachPart = Puppet.PuppetAttachPart.LeftHand },
        };
    }

    /// <summary>
    /// The message goes first because it carries the prop type; only after the behaviour has
    /// accepted it does the driver switch to it, as the answer's ActivateBehaviour flag requests.
    /// </summary>
    void Start(ExercisePropType prop = ExercisePropType.Standard)
    {
        var answer = Lift.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.Dumbbell, prop));
        Assert.True(answer.IsMessageHandled && answer.ActivateBehaviour);
        S.Driver.SetBehaviour(Lift, false);
    }

    // The character's rig driver runs the current behaviour once a frame.
    void Frame(int n = 1) => Host.Step(n);

    /// <summary>
    /// Only puts the finger down. The caller ends the touch by passing the returned object to
    /// OnTouchUp or OnTouchCancelled, with as many frames in between as the case needs.
    /// </summary>
    Touch Tap()
    {
        var touch = TouchAt(1, 0f, 0f);
        S.Observer.OnTouchDown(S.Area, touch);
        return touch;
    }

    [Fact]
    public void One_tap_lifts_once_counts_a_rep_tires_and_returns_to_waiting()
    {
        Start();
        Assert.Equal(State.Waiting, Lift.State);
        Assert.Equal(2, Lift.SpawnedProps.Count);
        Assert.Same(S.Hands.Transform, Lift.SpawnedProps[0].Transform.Parent);

        var touch = Tap();
        Assert.Equal(State.Preparing, Lift.State);
        Frame();
        Assert.Equal(State.Ready, Lift.State);
        S.Observer.OnTouchUp(S.Area, touch);
        Assert.Equal(1, Lift.HoldCount);
        Frame();
        Assert.Equal(State.Lifting, Lift.State);
        Frame();
        Assert.Equal(State.Complete, Lift.State);
        Assert.Equal(9, S.Board.RepCount);
        Assert.InRange(S.Fatigue.Fatigue, 0.15f, 0.2f);

        Assert.True(Host.StepUntil(() => Lift.State == State.ReturningToBottom, 30));
        // The fall is linear: one frame takes exactly LiftFallAmount off the percentage, so the
        // value is read just before a single step.
        float before = Lift.LiftPercent;
        Frame();
        Assert.Equal(before - Lift.LiftFallAmount, Lift.LiftPercent, 4);
        Assert.True(Host.StepUntil(() => Lift.State == State.Waiting, 60));
        // Still 9, so the way down adds no second rep.
        Assert.Equal(9, S.Board.RepCount);
    }

    [Theory]
    [InlineData(2, 2, "two quick taps queue two lifts")]
    [InlineData(4, 2, "no more than two are queued")]
    public void Quick_taps_queue_lifts(int taps, int reps, string why)
    {
        Start();
        for (int i = 0; i < taps; i++)
        {
            var t = Tap();
            Frame();
            S.Observer.OnTouchUp(S.Area, t);
        }
        // Only changes of state are kept, so a Complete that lasts many frames is one entry and
        // counting the entries counts the lifts.
        var states = new List<State>();
        for (int i = 0; i < 240; i++)
        {
            Frame();
            if (states.Count == 0 || states[^1] != Lift.State) states.Add(Lift.State);
        }
        Assert.True(reps == 10 - S.Board.RepCount, why);
        Assert.Equal(reps, states.Count(s => s == State.Complete));
        Assert.Contains(State.PausingAtBottom, states);
        Assert.Equal(State.Waiting, states[^1]);
    }

    [Fact]
    public void A_drag_up_lifts_to_the_top_and_halfway_falls_back_without_a_rep()
    {
        Start();
        var touch = Tap();
        Frame(25); // past the tap's time
        // A full lift is a drag of 1 / LiftDragScale, so half of that must give 0.5. With a scale
        // of 4, for example, the full drag would be 0.25 and this one 0.125.
        touch.Position = Pixel(0f, 1f / Lift.LiftDragScale / 2f);
        Frame(2);
        Assert.Equal(0.5f, Lift.LiftPercent, 2);
        S.Observer.OnTouchUp(S.Area, touch);
        Frame(60);
        Assert.Equal(State.Waiting, Lift.State);
        Assert.Equal(10, S.Board.RepCount);

        touch = TouchAt(2, 0f, 0f);
        S.Observer.OnTouchDown(S.Area, touch);
        Frame(25);
        // The finger is still down when the count is read below, so it is reaching the top that
        // scores, not letting go.
        touch.Position = Pixel(0f, 1f / Lift.LiftDragScale);
        Frame(3);
        Assert.Equal(9, S.Board.RepCount);
    }

    [Fact]
    public void Left_alone_it_demonstrates_one_lift_after_a_second_and_a_touch_cancels_that()
    {
        Start();
        Frame(70);
        Assert.Equal(9, S.Board.RepCount);

        Lift.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.Dumbbell, ExercisePropType.Special1));
        Assert.Equal(10, S.Board.RepCount); // a new prop restarts the series
        Frame();
        var t = Tap();
        S.Observer.OnTouchCancelled(S.Area, t);
        // Longer than the 70 frames that were enough for the demonstration above, so an unchanged
        // count shows that the touch called it off, even though it was cancelled and not released.
        Frame(90);
        Assert.Equal(10, S.Board.RepCount);
    }

    [Fact]
    public void A_new_prop_type_swaps_the_props_and_the_same_type_changes_nothing()
    {
        Start();
        // A copy, so that the comparison still means something if the behaviour changes its own
        // list in place.
        var first = Lift.SpawnedProps.ToArray();
        Lift.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.Dumbbell, ExercisePropType.Standard));
        Assert.Equal(first, Lift.SpawnedProps);

        Lift.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.Dumbbell, ExercisePropType.Special1));
        Host.Step();
        Assert.All(first, p => Assert.False(p.Exists()));
        Assert.Equal("Kettle (Clone)", Assert.Single(Lift.SpawnedProps).Name);
    }

    [Fact]
    public void Messages_are_answered_by_type_and_activity()
    {
        var other = new TriggerExerciseMessage(ExerciseType.HulaHoop, ExercisePropType.Standard);
        Assert.False(Lift.HandleRigMessage(new TriggerPropBounceMessage()).IsMessageHandled); // inactive
        Start();
        var bounce = Lift.HandleRigMessage(new TriggerPropBounceMessage());
        Assert.True(bounce.IsMessageHandled && bounce.ActivateBehaviour);
        // The two flags are independent: the active exercise leaves the wave unhandled but still
        // answers with ActivateBehaviour true.
        var wave = Lift.HandleRigMessage(new TriggerWaveReactionMessage(null));
        Assert.False(wave.IsMessageHandled);
        Assert.True(wave.ActivateBehaviour);
        Assert.False(Lift.HandleRigMessage(other).IsMessageHandled);

        // A second instance that is never activated: its ExerciseType field alone decides which
        // trigger it accepts, so Barbell passes and Dumbbell is refused.
        var barbell = S.Driver.SceneObject.AddComponent<ExerciseDumbbellBehaviour>();
        barbell.ExerciseType = ExerciseType.Barbell;
        Assert.True(barbell.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.Barbell, ExercisePropType.Standard)).IsMessageHandled);
        Assert.False(barbell.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.Dumbbell, ExercisePropType.Standard)).IsMessageHandled);
    }

    [Fact]
    public void Deactivating_removes_the_props_and_the_touch_handlers()
    {
        Start();
        var props = Lift.SpawnedProps.ToArray();
        S.Driver.SetBehaviour(S.SceneObjectIdle(), false);
        Host.Step();
        Assert.Equal(State.Unknown, Lift.State);
        Assert.All(props, p => Assert.False(p.Exists()));
        Assert.Null(S.Observer.TouchDownDelegate);
    }
}

static class StationExtensions
{
    /// <summary>
    /// Adds a new idle component on each call. Making it the current behaviour is how the tests
    /// push an exercise out and cause its clean-up.
    /// </summary>
    public static IRigBehaviour SceneObjectIdle(this StationCharacter s) => s.Driver.SceneObject.AddComponent<IdleStandIn>();
}
