/*
 * Checks three ways of handling touches: a grabbable held by one finger at a time, a passive
 * sensor that notices touches and leaves them to the touch area, and a touch area that blockers
 * can cover. Each has its own builder, and the grab and sensor tests log events to one list so
 * that their order can be compared. Those tests feed fingers in frame by frame, from the began
 * phase to the ended one, while the blocker tests call HitTest directly.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleTouch;
using WendleUtils.Depth;
using Began = Engine.TouchPhase;

namespace WendlePlayset.Tests;

public class GrabTests : PlaysetTest
{
    /// <summary>
    /// Shared by the grabbable's events, the sensor's events and the area recorder, so it also
    /// shows the order between different sources.
    /// </summary>
    readonly List<string> m_Heard = new();

    Grabbable Held(TouchAreaGrabber.GrabberMode mode, out TouchArea area)
    {
        var obj = Make("Ball");
        area = obj.AddComponent<TouchArea>();
        area.Camera = Camera;
        area.Extents = new Vector2(1f, 1f);
        var grabbable = obj.AddComponent<Grabbable>();
        obj.AddComponent<TouchAreaGrabber>().Mode = mode;
        grabbable.OnGrab += (_, t) => m_Heard.Add($"grab {t.Identifier}");
        grabbable.OnRelease += (_, t) => m_Heard.Add($"release {t.Identifier}");
        return grabbable;
    }

    /// <summary>
    /// In LastTouch mode the second finger takes over without a release for the first, and the
    /// first then lifts unnoticed. In FirstTouch mode the second finger is ignored and does not
    /// inherit the hold when the first lifts.
    /// </summary>
    [Theory]
    // Finger 0 holds; finger 1 lands; finger 0 lifts; finger 1 lifts.
    [InlineData(TouchAreaGrabber.GrabberMode.FirstTouch, "grab 0|release 0", 0)]
    [InlineData(TouchAreaGrabber.GrabberMode.LastTouch, "grab 0|grab 1|release 1", 1)]
    public void Grab_modes_decide_whether_a_second_finger_takes_over(TouchAreaGrabber.GrabberMode mode, string expected, int holderAfterSecond)
    {
        var grabbable = Held(mode, out _);

        // Began is an alias for the TouchPhase enum here, so Began.Ended is the ended phase.
        Fingers((0, 0.5f, 0f, Began.Began));
        Fingers((0, 0.5f, 0f, Began.Stationary), (1, -0.5f, 0f, Began.Began));
        Assert.Equal(holderAfterSecond, grabbable.Touch!.Identifier);
        Fingers((0, 0.5f, 0f, Began.Ended), (1, -0.5f, 0f, Began.Stationary));
        Fingers((1, -0.5f, 0f, Began.Ended));
        Fingers();

        Assert.Equal(expected.Split('|'), m_Heard);
        Assert.False(grabbable.IsGrabbed);
    }

    [Fact]
    public void The_grab_offset_follows_the_object_and_sliding_off_keeps_hold()
    {
        var grabbable = Held(TouchAreaGrabber.GrabberMode.FirstTouch, out var area);
        area.DetectTouchExit = true;
        Fingers((0, 0.5f, 0f, Began.Began));
        MoveableTests.AssertNear(new Vector2(0.5f, 0f), grabbable.GrabOffset, 1e-4f);
        Assert.Equal(grabbable.Position, grabbable.Transform.Position.AsVector2());

        // The offset is kept in the object's own space: (0.5, 0) turned by 90 degrees is (0, 0.5),
        // and doubled by the scale it is (0, 1).
        grabbable.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        grabbable.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        MoveableTests.AssertNear(new Vector2(0f, 1f), grabbable.GrabOffset, 1e-4f);

        // Even at double scale the area reaches only 2 units from its centre, so at 4 the finger
        // is well outside it.
        Fingers((0, 4f, 0f, Began.Moved));
        Assert.True(grabbable.IsGrabbed);
        MoveableTests.AssertNear(new Vector2(4f, 0f), grabbable.TouchPosition, 1e-3f);
    }

    [Fact]
    public void Only_the_holder_releases_and_disabling_releases_once()
    {
        var grabbable = Held(TouchAreaGrabber.GrabberMode.FirstTouch, out _);
        Fingers((0, 0.5f, 0f, Began.Began));
        var holder = grabbable.Touch!;

        // A touch that is not the holder cannot end the grab.
        grabbable.Release(new Touch { Identifier = 7 });
        Assert.True(grabbable.IsGrabbed);

        // The first disable lets go; the second finds nothing held, so the log keeps a single
        // release.
        grabbable.Enabled = false;
        grabbable.Enabled = true;
        grabbable.Enabled = false;
        Assert.Equal(new[] { "grab 0", "release 0" }, m_Heard);
        Assert.Equal(Vector2.Zero, grabbable.LocalGrabOffset);

        // A disabled grabbable takes no grabs.
        grabbable.Grab(Camera, holder);
        Assert.False(grabbable.IsGrabbed);
    }

    /// <summary>
    /// Puts the recorder on the touch area beneath the sensor, so "down" and "up" in the log prove
    /// that the touch still reached the area. The collider sits on a child object, apart from the
    /// sensor.
    /// </summary>
    PassiveTouchSensor Sensor(out TouchArea under, out BoxCollider2D box)
    {
        var obj = Make("Flower");
        under = obj.AddComponent<TouchArea>();
        under.Camera = Camera;
        under.Extents = new Vector2(1f, 1f);
        under.Priority = -1;
        obj.AddComponent<AreaRecorder>().Heard = m_Heard;
        var petals = Make("Petals", obj);
        box = petals.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        var sensor = obj.AddComponent<PassiveTouchSensor>();
        sensor.IsTapEnabled = true;
        sensor.OnTrigger += () => m_Heard.Add("trigger");
        sensor.OnTap += () => m_Heard.Add("tap");
        return sensor;
    }

    [Theory]
    // 96 dpi: 0.3 inch is 28.8 pixels, 0.4 units at 72 pixels per unit.
    [InlineData(0f, 0f, 0f, "trigger|down|up|tap")]
    [InlineData(0f, 0.4f, 0f, "trigger|down|up")]
    [InlineData(3f, 3f, 0f, "")] // off the colliders and the area
    [InlineData(0f, 0f, 0.4f, "trigger|down|up")] // held past the tap time
    public void The_sensor_triggers_without_taking_the_touch_and_taps_only_short_still_touches(float x, float moveBy, float holdSeconds, string expected)
    {
        Sensor(out _, out var box);
        Fingers((0, x, 0f, Began.Began));
        // The petals' collider must read as disabled after the frame, even though the sensor has
        // just triggered on it.
        Assert.False(box.Enabled);
        Fingers((0, x + moveBy, 0f, Began.Moved));
        // Runs zero times for a hold of 0; for 0.4 s it adds about 24 frames, enough to outlast
        // the tap time.
        for (float t = 0f; t < holdSeconds; t += 1f / 60f) Fingers((0, x + moveBy, 0f, Began.Stationary));
        Fingers((0, x + moveBy, 0f, Began.Ended));
        // Two frames without fingers follow, so anything the sensor reports after the lift is
        // still logged.
        Fingers();
        Fingers();

        // Splitting an empty string gives one empty entry, not none, so the row expecting silence
        // needs its own empty array.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), m_Heard);
        Assert.False(box.Enabled);
    }

    /// <summary>
    /// Rank comes from depth, 0.125 units of negative Z for each, so rank 2 lies at -0.25 and a
    /// higher rank is nearer the front. The mask holds physics layer 5 alone.
    /// </summary>
    BlockableTouchArea Blockable(int rank)
    {
        Layer.IsLayerRegistrationDisabled = true;
        var root = Make("Root");
        root.AddComponent<Layer>();
        var obj = Make("Door", root);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -0.125f * rank);
        obj.AddComponent<Layer>();
        var area = obj.AddComponent<BlockableTouchArea>();
        area.Camera = Camera;
        area.Extents = new Vector2(2f, 2f);
        area.BlockerLayer = new LayerMask(1 << 5);
        return area;
    }

    /// <summary>
    /// Makes a sibling of the area, so both ranks are measured under the same root. Two kinds of
    /// layer meet here: obj.Layer is the physics layer tested against the mask, while the Layer
    /// component gives the depth rank and is left out when rank is null.
    /// </summary>
    void Blocker(BlockableTouchArea area, string name, int? rank, float x, int physicsLayer = 5)
    {
        var obj = Make(name, area.Transform.Parent!.SceneObject, x, 0f);
        obj.Layer = physicsLayer;
        if (rank is int r)
        {
            obj.Transform.LocalPosition = new Vector3(x, 0f, -0.125f * r);
            obj.AddComponent<Layer>();
        }
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
    }

    [Theory]
    // The area is on rank 2; a blocker in front of it or beside it blocks, one behind does not.
    [InlineData(3, 5, false)]
    [InlineData(2, 5, false)]
    [InlineData(1, 5, true)]
    [InlineData(3, 0, true)] // not on the blocker mask
    public void Blockers_block_by_rank(int blockerRank, int physicsLayer, bool accepted)
    {
        var area = Blockable(2);
        Blocker(area, "Bush", blockerRank, 0.5f, physicsLayer);
        Assert.Equal(accepted, area.HitTest(new Vector3(Pixel(0.5f, 0f), 0f)));
        // Beside the blocker the touch is taken.
        Assert.True(area.HitTest(new Vector3(Pixel(-1.5f, 0f), 0f)));
    }

    [Fact]
    public void A_blocker_without_a_depth_layer_never_blocks_and_warns_on_every_hit_test()
    {
        var area = Blockable(2);
        Blocker(area, "Stone", null, 0.5f);

        Assert.True(area.HitTest(new Vector3(Pixel(0.5f, 0f), 0f)));
        // Asked twice on purpose: two warnings must follow, so the warning is not limited to the
        // first time.
        Assert.True(area.HitTest(new Vector3(Pixel(0.5f, 0f), 0f)));

        var warnings = Warnings.Where(w => w.Contains("Stone")).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("Door", warnings[0]);
        Assert.Contains("no depth layer", warnings[0]);
    }

    /// <summary>
    /// Logs all five callbacks, so an unexpected cancel, enter or exit would also break the
    /// comparison. With Heard unset, events are dropped.
    /// </summary>
    sealed class AreaRecorder : Behaviour, ITouchAreaObserver
    {
        public List<string>? Heard { get; set; }
        public void OnTouchCancelled(TouchArea touchArea, Touch touch) => Heard?.Add("cancelled");
        public void OnTouchDown(TouchArea touchArea, Touch touch) => Heard?.Add("down");
        public void OnTouchEnter(TouchArea touchArea, Touch touch) => Heard?.Add("enter");
        public void OnTouchExit(TouchArea touchArea, Touch touch) => Heard?.Add("exit");
        public void OnTouchUp(TouchArea touchArea, Touch touch) => Heard?.Add("up");
    }
}

static class VectorExtensions
{
    /// <summary>
    /// Drops Z, so a transform's 3D position can be compared with a 2D one.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
