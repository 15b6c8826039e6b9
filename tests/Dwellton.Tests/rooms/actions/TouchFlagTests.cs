/*
 * Drives touch and distance flags by calling their handlers directly, then reads IsActive, the
 * value a state machine would see. On, TouchAt and Host come from the base class: they place
 * components, make touches and step frames, and 60 frames count as a second. Reading is not always
 * neutral, since a tap is used up and an anchor pull is applied by the read itself, so the number
 * and order of IsActive reads matter in these tests.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;
using WendleTouch;
using Clock = Engine.Clock;

namespace Dwellton.FSM.Tests;

public class TouchFlagTests : RoomTest
{
    [Theory]
    [InlineData(true, 0f, 0f, 12, true, "held still past 0.15 s with the time delay on")]
    [InlineData(false, 0f, 0f, 12, false, "held still with the time delay off")]
    [InlineData(false, 0.2f, 0f, 1, true, "the finger moved past 0.143 inch")]
    [InlineData(false, 0f, 0.2f, 1, true, "the object moved past 0.143 units")]
    [InlineData(true, 0f, 0.1f, 5, false, "small moves within the first 0.15 s")]
    public void A_press_becomes_a_drag(bool timeDelay, float fingerInches, float objectUnits, int frames, bool dragging, string why)
    {
        var area = On<TouchArea>("toy");
        var flag = area.SceneObject.AddComponent<SF_Dragging>();
        flag.TimeDelayDrag = timeDelay;
        var touch = TouchAt(1, 0f, 0f);
        // The press fixes the starting finger and object positions, so both moves have to come
        // after it. At 60 frames a second, 12 frames is 0.2 s and passes the 0.15 s delay, while 5
        // frames is only 0.083 s.
        flag.OnTouchDown(area, touch);
        Host.Step(frames);
        // Touch positions are in pixels, so inches are multiplied by the screen's dots per inch;
        // 0.2 inch then passes the 0.143 limit at any density.
        touch.Position += new Vector2(fingerInches * Screen.Dpi, 0f);
        area.Transform.Position = new Vector3(0f, objectUnits, 0f);
        Assert.True(dragging == flag.IsActive, why);
    }

    [Fact]
    public void Entering_keeps_the_old_press_position_and_any_lift_ends_the_drag()
    {
        var area = On<TouchArea>("toy");
        var flag = area.SceneObject.AddComponent<SF_Dragging>();
        flag.TimeDelayDrag = false;
        var down = area.SceneObject.AddComponent<SF_IsTouchDown>();
        var first = TouchAt(1, 0f, 0f);
        flag.OnTouchDown(area, first);
        down.OnTouchDown(area, first);
        flag.OnTouchUp(area, first);
        area.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var slid = TouchAt(2, 0.5f, 0f);
        // Touch 2 enters exactly where the object now is, so only a start position kept from touch
        // 1 can make this count as a drag.
        flag.OnTouchEnter(area, slid);
        Assert.True(flag.IsActive); // the object moved since the last touch down

        var other = TouchAt(3, 2f, 2f);
        down.OnTouchDown(area, other);
        // The drag flag never saw touch 3 go down, yet its lift ends the drag that touch 2 began.
        flag.OnTouchUp(area, other);
        down.OnTouchUp(area, other);
        Assert.False(flag.IsActive);
        Assert.False(down.IsActive);
        Assert.Null(flag.TouchRef);
    }

    [Fact]
    public void Taps_are_consumed_by_the_first_read_dropped_on_entry_and_may_come_twice_from_one_touch()
    {
        var state = new SceneObject("state");
        var tap = state.AddComponent<SF_Tap>();
        tap.TouchDownEqualsTap = true;
        var touch = TouchAt(1, 0f, 0f);
        tap.OnTouchDown(null, touch);
        Assert.True(tap.IsActive);
        // The read above used up the tap, so a second read in the same frame finds nothing.
        Assert.False(tap.IsActive);
        tap.OnTouchUp(null, touch);
        Assert.True(tap.IsActive);

        tap.OnTouchUp(null, touch);
        // Leaving and entering the state must discard the tap that the lift above left unread.
        state.SetActive(false);
        state.SetActive(true);
        Assert.False(tap.IsActive);

        tap.TouchDownEqualsTap = false;
        var held = TouchAt(2, 0f, 0f);
        Host.Step(60); // a second is no tap, but a press that never moved is one while holds count
        tap.OnTouchUp(null, held);
        Assert.True(tap.IsActive);
        tap.TouchHoldEqualsTap = false;
        tap.OnTouchUp(null, held);
        Assert.False(tap.IsActive);
    }

    [Theory]
    [InlineData(1f, true, false, "exactly the break distance")]
    [InlineData(1.01f, true, true, "past it")]
    [InlineData(0.99f, false, false, "short of it")]
    public void Anchor_distance_holds_at_the_distance_while_break_distance_needs_more(float d, bool fromAnchor, bool breakDistance, string why)
    {
        // The anchor lies 5 units away in depth. If depth counted, the distance at d = 0.99 would
        // be about 5.1 and both flags would read true, so the rows also prove that it is ignored.
        var anchor = On<Transform>("anchor", new Vector3(0f, 0f, 5f));
        var item = On<Transform>("item", new Vector3(d, 0f, 0f));
        var pull = On<Mover>("puller");
        var a = On<SF_DistanceFromAnchor>("a");
        a.FromTransform = item;
        a.Anchor = anchor;
        a.PullMover = pull;
        var b = On<SF_DragBreakDistance>("b");
        b.Target = item;
        b.Anchor = anchor;
        Assert.True(fromAnchor == a.IsActive, why);
        Assert.True(breakDistance == b.IsActive, why);
        // This read is made only for its side effect. Each read adds d * 10 to the mover's
        // velocity, even when the flag reads false, so two reads at d = 1 give 20.
        _ = a.IsActive;
        Assert.True(MathF.Abs(pull.Velocity.X - 2f * d * 10f) < 1e-4f, "each read pulls again");
    }

    [Fact]
    public void Idle_watches_every_touch_at_the_back_without_taking_it()
    {
        var dispatcher = TouchDispatcher.Instance!;
        Host.Step();
        var flag = On<SF_PlayerInactive>("idle");
        Assert.False(flag.IsActive);
        Host.Step(80);
        Assert.False(flag.IsActive);
        // The 80 frames before are 1.33 s and these bring it to 86, or 1.43 s, so the idle limit
        // is held between those two times.
        Host.Step(6);
        Assert.True(flag.IsActive);

        // Returning false leaves the touch unclaimed, so other listeners can still receive it.
        Assert.False(flag.OnTouchBegan(TouchAt(1, 0f, 0f)));
        Assert.False(flag.IsActive);
        flag.SceneObject.SetActive(false);
        flag.SceneObject.SetActive(true);
        Assert.Equal(Clock.Time, flag.TimeAtLastTouch);
        Assert.NotNull(dispatcher);
    }

    [Fact]
    public void Over_shape_without_true_when_over_holds_while_no_finger_is_on_it()
    {
        var camera = GameCameraAt();
        var root = On<TouchForwarderController>("forwarder");
        root.Camera = camera;
        var shape = root.SceneObject.AddComponent<TouchShape_Box>();
        // The box spans -1 to 1 on both axes: a finger at 0.5 is inside and one at 3 is outside.
        shape.Size = new Vector3(2f, 2f, 0f);
        var flag = root.SceneObject.AddComponent<SF_TouchForwarder_OverTouchShape>();
        flag.TrueWhenOver = false;
        Assert.True(flag.IsActive);
        var touch = TouchAt(1, 0.5f, 0.5f);
        flag.OnTouchBegan(touch);
        Assert.False(flag.IsActive);
        touch.Position = Pixel(3f, 0f);
        flag.OnTouchMoved(touch);
        Assert.True(flag.IsActive);
    }
}
