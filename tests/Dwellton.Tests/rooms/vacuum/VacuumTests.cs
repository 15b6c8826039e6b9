/*
 * Checks how the vacuum shakes, pulls and swallows trash, how bulges run along the hose, how the
 * head moves and turns, and how a clean room makes the character wave. VacuumAt builds a vacuum
 * with its head and hose, and TrashPiece a piece with the parts that suction acts on. The formulas
 * for pull, shake and motor volume are called directly with a chosen dt. Other tests set up the
 * scene, usually step the host once, and then call the vacuum's or the area's methods by hand, so
 * the results do not depend on physics contacts.
 */
using System.Numerics;
using Dwellton.FSM.Tests;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Tests.Vacuum;

public class VacuumTests : RoomTest
{
    (Dwellton.Vacuum Vacuum, Transform Head) VacuumAt(Vector3 at)
    {
        var vacuum = On<Dwellton.Vacuum>("Vacuum", at);
        var head = new SceneObject("Head");
        head.Transform.SetParent(vacuum.Transform, false);
        // This is a world position, set after the parent, so the head is at (3, 0) wherever the
        // vacuum stands.
        head.Transform.Position = new Vector3(3f, 0f, 0f);
        vacuum.Head = head;
        vacuum.HeadMover = head.AddComponent<Mover>();
        var hose = On<KnobAndTubeBezierRenderer>("Hose", default, vacuum.Transform);
        hose.Update = BezierRenderer.UpdateMode.Manual;
        return (vacuum, head.Transform);
    }

    /// <summary>
    /// Beyond the suck distance of 0.1 the shake is 0.03 x 2 / (distance - 0.1), so 1.1 gives 0.06,
    /// and the pull grows in the same proportion from 100 to 200. At or inside 0.1 the plain values
    /// hold, which also avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 0.06f, 200f, "1.1 units: 0.03 x 2 / 1.0, pulled at 100 x 0.06 / 0.03")]
    [InlineData(0.05f, 0.03f, 100f, "inside the suck distance: the plain shake and pull")]
    [InlineData(0.1f, 0.03f, 100f, "at the suck distance itself")]
    public void Trash_is_shaken_and_pulled_by_its_distance_from_the_mouth(float distance, float amplitude, float pullPerSecond, string why)
    {
        var area = On<VacuumSuckArea>("Area");
        AssertNear(amplitude, area.Amplitude(distance), why);
        // A frame of 1/60 s is longer than the limit of 0.016, so the first row gives -200 x 0.016
        // = -3.2. The sign is negative because the pull points from the piece back to the mouth at
        // the origin.
        var pull = area.Pull(Vector2.Zero, new Vector2(distance, 0f), 1f / 60f);
        AssertNear(-pullPerSecond * 0.016f, pull.X, why + ": along r, dt clamped at 0.016");
        Assert.Equal(0f, pull.Y);
        area.SuckForcePercent = 0.5f;
        AssertNear(-pullPerSecond * 0.016f * 0.5f, area.Pull(Vector2.Zero, new Vector2(distance, 0f), 0.2f).X, why + ": scaled by the percent");
        // A negative dt is limited to 0, so a piece is never pushed away from the mouth.
        Assert.Equal(Vector2.Zero, area.Pull(Vector2.Zero, new Vector2(distance, 0f), -1f));
    }

    [Fact]
    public void Just_outside_the_suck_distance_the_shake_is_capped_but_the_pull_is_not()
    {
        var (vacuum, head) = VacuumAt(Vector3.Zero);
        // Without the offset the distance is measured from the head's own position, which makes
        // the 0.1001 below exact enough to matter.
        vacuum.HeadSuckOffset = Vector2.Zero;
        var area = On<VacuumSuckArea>("Area", head.Position, head);
        var trash = TrashPiece(head.Position + new Vector3(0.1001f, 0f, 0f));
        Host.Step();
        area.ShakeAndPull(vacuum, trash, 1f / 60f);
        Assert.Equal(VacuumSuckArea.MaxShakeAmplitude, trash.Shake!.Amplitude);
        Assert.True(trash.Shake.Shake);
        // Only 0.0001 past the suck distance the formula gives 0.03 x 2 / 0.0001, about 600.
        // Amplitude returns that without a limit and the pull is built on it; the cap applies only
        // where the shake is set.
        Assert.True(area.Amplitude(0.0001f + area.SuckDistance) > 100f);
    }

    /// <summary>
    /// Gravity is off so that a piece stays where it is put while the host steps. The bend parent
    /// starts without movers; a test that needs a corner adds one below it.
    /// </summary>
    Trash TrashPiece(Vector3 at, bool kinematic = true)
    {
        var trash = On<Trash>("Trash", at);
        trash.SceneObject.AddComponent<Mover>();
        var body = trash.SceneObject.AddComponent<Rigidbody2D>();
        body.BodyType = kinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        trash.SceneObject.AddComponent<CircleCollider2D>().Radius = 0.1f;
        On<TransformShake>("Shake", default, trash.Transform);
        var bend = new SceneObject("Bend");
        bend.Transform.SetParent(trash.Transform, false);
        trash.BendMoverParent = bend.Transform;
        return trash;
    }

    /// <summary>
    /// Here the mouth faces up, so y tells the side: above 0 is in front, 0 is level, below 0 is
    /// behind. Level trash passes CanSuck but is not swallowed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true, false, "in front: swallowed")]
    [InlineData(1f, 0f, true, false, "level with the mouth: may be sucked but is not swallowed")]
    [InlineData(0f, -1f, false, true, "behind: only its shake is set, to nothing")]
    public void A_swallowing_area_takes_only_trash_in_front_of_the_mouth(float x, float y, bool canSuck, bool stillShaking, string why)
    {
        var (vacuum, head) = VacuumAt(Vector3.Zero);
        var area = On<VacuumSuckArea>("Mouth", head.Position, head);
        area.Suck = true;
        var trash = TrashPiece(head.Position + new Vector3(x, y, 0f));
        Host.Step();
        Assert.True(canSuck == area.CanSuck(trash), why);
        // The trigger callback is called by hand, so the outcome does not wait for a contact found
        // by the physics.
        area.OnTriggerStay2D(trash.GetComponent<Collider2D>()!);
        Assert.True((x == 0f && y > 0f) == trash.Sucked, why);
        // Behind the mouth the shake stays switched on with an amplitude of 0; in the other two
        // rows it is off.
        Assert.True(stillShaking == trash.Shake!.Shake && (!stillShaking || trash.Shake.Amplitude == 0f), why);
    }

    [Fact]
    public void A_head_dragged_too_near_the_body_goes_to_its_return_place_before_the_mover_steps()
    {
        var (vacuum, head) = VacuumAt(new Vector3(1f, 1f, 0f));
        vacuum.StartReturnPosition = On<Dwellton.Depth.Layer>("Return", new Vector3(3f, 1f, 0f)).Transform;
        // The distance is measured from the body at (1, 1) to the mover's goal, not to the head. A
        // goal at x = 1.9 is 0.9 away and is replaced; one at 2.1 is 1.1 away and is kept.
        vacuum.HeadMinDistance = 1f;
        var mover = vacuum.HeadMover!;
        mover.GoToPosition = new Vector3(1.9f, 1f, 0f);
        vacuum.LimitVacuumHeadPosition(mover);
        Assert.Equal(new Vector3(3f, 1f, 0f), mover.GoToPosition);
        mover.GoToPosition = new Vector3(2.1f, 1f, 0f);
        vacuum.LimitVacuumHeadPosition(mover);
        Assert.Equal(new Vector3(2.1f, 1f, 0f), mover.GoToPosition);
    }

    [Fact]
    public void A_bulge_thickens_the_hose_where_it_is_and_two_together_keep_the_larger()
    {
        var (vacuum, _) = VacuumAt(Vector3.Zero);
        var blob = On<VacuumSuckedObjectBlob>("Blob", default, vacuum.Transform);
        blob.Initialize(vacuum);
        vacuum.Blobs.Add(blob);
        blob.SuckPercent = 0.1f;
        Host.Step();
        // The curve is fetched once and read after each update, so UpdateHoseThickness has to
        // refill this same object and not put a new one in its place.
        var curve = vacuum.Bezier!.ThicknessCurve;
        // Single fails on no key as well as on two, so this also checks that bulges at the same
        // place share one key.
        float KeyAt(float time) => curve.Keys.Single(k => MathF.Abs(k.Time - time) < 1e-4f).Value;
        float[] Times() => curve.Keys.Select(k => MathF.Round(k.Time, 3)).ToArray();
        // Set again because the step may have moved the bulge along the hose.
        blob.SuckPercent = 0.1f;
        vacuum.UpdateHoseThickness();
        // A bulge at p puts keys at p - 0.2, p and p + 0.2 beside the fixed ends 0 and 1. For p =
        // 0.1 the first of them is -0.1, before the start of the hose, and it is kept.
        Assert.Equal(new[] { -0.1f, 0f, 0.1f, 0.3f, 1f }, Times());
        AssertNear(0.4f, KeyAt(0.1f), "in the first 30 %: 0.2 + 0.2");
        AssertNear(0.2f, KeyAt(0.3f), "0.2 behind the bulge's far side");
        blob.SuckPercent = 0.7f;
        vacuum.UpdateHoseThickness();
        Assert.Equal(new[] { 0f, 0.5f, 0.7f, 0.9f, 1f }, Times()); // rebuilt: the earlier keys are gone
        // sin(0.7 pi) is about 0.809, so the hose is about 0.362 thick here.
        AssertNear(0.2f + 0.2f * MathF.Sin(MathF.PI * 0.7f), KeyAt(0.7f), "later: 0.2 + 0.2 sin(pi p)");

        var second = On<VacuumSuckedObjectBlob>("Second", default, vacuum.Transform);
        second.Initialize(vacuum);
        // Half of the 0.2 that the first bulge adds, so this one alone would give only about
        // 0.281. It is put first in the list, and the larger value must still win.
        second.AddValue = 0.1f;
        second.SuckPercent = 0.7f;
        blob.SuckPercent = 0.7f;
        vacuum.Blobs.Insert(0, second);
        vacuum.UpdateHoseThickness();
        AssertNear(0.2f + 0.2f * MathF.Sin(MathF.PI * 0.7f), KeyAt(0.7f), "two at one place: the larger wins, whichever comes first");

        // Past 1 a bulge has left the hose: the update removes it from Blobs, and only the two end
        // keys remain.
        blob.SuckPercent = second.SuckPercent = 1.01f;
        vacuum.UpdateHoseThickness();
        Assert.Empty(vacuum.Blobs);
        Assert.Equal(new[] { 0f, 1f }, Times());
    }

    [Fact]
    public void Two_swallows_in_a_frame_send_two_bulges_and_each_kicks_the_head_back()
    {
        var (vacuum, head) = VacuumAt(Vector3.Zero);
        var template = new SceneObject("BlobTemplate");
        template.SetActive(false);
        template.AddComponent<VacuumSuckedObjectBlob>();
        vacuum.Prefab_SuckedObjectBlob = template;
        Host.Step();
        vacuum.SuckedTrash();
        vacuum.SuckedTrash();
        Assert.Equal(2, vacuum.Blobs.Count);
        Assert.All(vacuum.Blobs, b => Assert.Same(vacuum, b.Vacuum));
        // No step lies between the two swallows, so the mover cannot use up the first kick and the
        // two add up to -66.
        AssertNear(-66f, vacuum.HeadMover!.Velocity.Y, "33 x up, twice");
    }

    /// <summary>
    /// In use, 0.5 moves by (0.8 - 0.5) x 3 / 60 to 0.515. Idle, it loses 0.5 x 3 / 60 and falls to
    /// 0.475, while 0.1 would fall to 0.095 and is held at the floor.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.5f + 0.3f * 3f / 60f, "in use: toward 0.8 at 3 x dt")]
    [InlineData(0.5f, false, 0.5f - 0.5f * 3f / 60f, "idle: decays")]
    [InlineData(0.1f, false, 0.1f, "idle: never below 0.1")]
    public void The_motor_loop_swells_in_use_and_hums_when_idle(float v, bool inUse, float expected, string why)
        => AssertNear(expected, Dwellton.Vacuum.LoopVolume(v, inUse, 0.8f, 1f / 60f), why);

    [Theory]
    [InlineData(5f, 20f, "200 at 5 units gives 40, capped to 20")]
    [InlineData(20f, 10f, "200 at 20 units gives 10")]
    [InlineData(0f, 0f, "a mover on the mouth point is left alone, not NaN")]
    public void A_pull_bends_each_corner_by_force_over_distance(float distance, float speed, string why)
    {
        var trash = TrashPiece(Vector3.Zero);
        var mover = On<Mover>("Corner", new Vector3(distance, 0f, 0f), trash.BendMoverParent);
        Host.Step();
        // Any speed gained during the step is cleared, so the length read below comes from the
        // pull alone.
        mover.Velocity = Vector3.Zero;
        trash.ApplySucktionForce(Vector3.Zero, new Vector3(0f, 200f, 0f));
        AssertNear(speed, mover.Velocity.Length(), why);
        Assert.True(float.IsFinite(mover.Velocity.X), why);
    }

    [Fact]
    public void The_head_turns_to_the_nearest_thing_it_sees_keeps_its_up_for_one_on_itself_and_leans_back_after_a_pause()
    {
        var (vacuum, head) = VacuumAt(Vector3.Zero);
        vacuum.TubeStart = On<Dwellton.Depth.Layer>("TubeStart", new Vector3(-1f, 1f, 0f)).Transform;
        vacuum.LookAtDifTarget = On<Dwellton.Depth.Layer>("LeanFrom", new Vector3(0f, 0f, 0f)).Transform;
        var lookout = head.SceneObject.AddComponent<TriggerArea>();
        vacuum.ClosestTrashTriggerArea = lookout;
        var near = On<CircleCollider2D>("near", head.Position + new Vector3(2f, 0f, 0f));
        var far = On<CircleCollider2D>("far", head.Position + new Vector3(-4f, 0f, 0f));
        // The farther collider is added first, so picking the nearer one cannot be a matter of
        // list order.
        lookout.Colliders.Add(far);
        lookout.Colliders.Add(near);
        Host.Step();
        Assert.Same(near, vacuum.GetClosestSucktionAreaTrash());
        // 120 steps of 1/60 s give the head 2 s to turn to the near collider on its right, where
        // its up should be close to (1, 0).
        for (int i = 0; i < 120; i++) vacuum.LateStep(1f / 60f);
        Assert.True(head.Up.X > 0.99f, $"turned toward the nearer one, up {head.Up}");
        Assert.Equal(0f, vacuum.ReturnToRotTimer);

        // Something sitting on the head itself gives no direction to turn to.
        lookout.Colliders.Clear();
        // The direction to a collider at the head's own position has length zero, and normalizing
        // it would give NaN; the head must keep its old up.
        var onHead = On<CircleCollider2D>("on head", head.Position);
        lookout.Colliders.Add(onHead);
        var up = head.Up;
        vacuum.LateStep(1f / 60f);
        Assert.True(float.IsFinite(head.Up.X) && Vector3.Distance(up, head.Up) < 1e-3f, $"kept its up, {head.Up}");

        // With nothing in sight it waits 0.43 s, then leans toward the hose's start.
        lookout.Colliders.Clear();
        // 25 steps are about 0.417 s, just inside the pause of 0.43 s.
        for (int i = 0; i < 25; i++) vacuum.LateStep(1f / 60f);
        Assert.True(head.Up.X > 0.99f, "still turned during the pause");
        for (int i = 0; i < 120; i++) vacuum.LateStep(1f / 60f);
        // The lean runs from LookAtDifTarget at (0, 0) to TubeStart at (-1, 1), a direction of
        // about (-0.71, 0.71), so both limits of 0.6 are passed once the turn is nearly done.
        Assert.True(head.Up.X < -0.6f && head.Up.Y > 0.6f, $"leaning back, up {head.Up}");
    }

    [Fact]
    public void A_clean_room_makes_the_rooms_character_wave()
    {
        var manager = On<TrashManager>("Trash manager");
        var friend = On<Dwellton.Puppet.PuppetMaster>("Friend", default, manager.Transform);
        var seen = new List<Dwellton.Puppet.Behaviours.RigBehaviourMessage>();
        friend.SceneObject.AddComponent<WaveRecorder>().Into = seen;
        var waver = On<VacuumPuppetManager>("Waver", default, manager.Transform);
        waver.Puppet = friend;
        Host.Step(3); // no spots: the manager finds the room clean at once
        Assert.Contains(seen, m => m is Dwellton.Puppet.Behaviours.TriggerWaveReactionMessage { Target: null });
        waver.Enabled = false;
        seen.Clear();
        // 300 frames are 5 s, longer than the 2.43 s of sparkles and the 2 s pause together, so a
        // further wave would have had time to show.
        Host.Step(300);
        Assert.Empty(seen);
    }

    /// <summary>
    /// Sits on the puppet's object as a message dispatcher and keeps what it is sent. Until Into is
    /// set, messages are dropped.
    /// </summary>
    public sealed class WaveRecorder : Behaviour, Dwellton.Puppet.Behaviours.IRigBehaviourMessageDispatcher
    {
        public List<Dwellton.Puppet.Behaviours.RigBehaviourMessage>? Into;

        public void DispatchMessage(Dwellton.Puppet.Behaviours.RigBehaviourMessage message) => Into?.Add(message);
    }

    /// <summary>
    /// A difference equal to the tolerance passes. NaN fails, because a comparison with it is
    /// false.
    /// </summary>
    static void AssertNear(float expected, float actual, string why, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{why}: expected {expected}, got {actual}");
}
