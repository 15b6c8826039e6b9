/*
 * Checks what physics contacts report to listeners, first for moving bodies and then for bodies
 * that have fallen asleep. Each test builds a small scene with the inherited Floor, Ball and Box
 * helpers, attaches a logging component, and advances the world through Host. Callbacks arrive
 * only as steps run, so a test changes something, steps, and then compares the recorded strings.
 * The sleeping tests first step until the bodies sleep, then run a little longer and clear the
 * log, so that what follows comes from the change under test. Many tests end by requiring that
 * Errors is empty.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine.Tests.Physics;

public class CollisionTests : PhysicsTest
{
    [Fact]
    public void A_dropped_ball_lands_then_reports_enter_stay_and_exit_when_lifted()
    {
        // The floor's top is at y = 0 and the ball's radius is 0.5, so a ball starting at y = 3
        // falls 2.5 units before it touches.
        Floor();
        var ball = Ball("ball", new Vector2(0f, 3f));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        var floorLog = SceneObject.Find("floor")!.AddComponent<ContactLog>();

        Assert.True(Host.StepUntil(() => log.Events.Count > 0, 300));
        Assert.Equal("CollisionEnter:floor", log.Events[0]);
        // Relative velocity is the other side's minus the listener's own. The ball falls with
        // negative Y and the floor is still, so the ball reads a positive Y and the floor, below,
        // a negative one. The normals mirror in the same way.
        Assert.True(log.EnterRelativeVelocity.Y > 3f, $"approach speed {log.EnterRelativeVelocity}");
        Assert.InRange(log.EnterContactCount, 1, 2);
        Assert.All(log.EnterNormals, n => Assert.True(n.Y > 0.99f, $"ball normal {n}"));
        Assert.All(log.EnterPoints, p => Assert.InRange(p.Y, -0.1f, 0.1f));
        Assert.Equal("CollisionEnter:ball", floorLog.Events[0]);
        Assert.All(floorLog.EnterNormals, n => Assert.True(n.Y < -0.99f, $"floor normal {n}"));
        Assert.True(floorLog.EnterRelativeVelocity.Y < -3f);

        // At 1/60 s a step this is 1.5 seconds, enough to settle with the centre one radius above
        // the floor, near y = 0.5.
        Host.Step(90);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        var floor = SceneObject.Find("floor")!.GetComponent<Collider2D>()!;
        Assert.True(ball.SceneObject.GetComponent<Collider2D>()!.IsTouching(floor));
        Assert.Equal("CollisionEnter:floor, CollisionStay:floor", log.Sequence());

        // Lifting by the transform breaks the contact without any bounce. The velocity is zeroed
        // so that leftover motion plays no part, and both sides must hear the exit in the single
        // step that follows.
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        ball.Velocity = Vector2.Zero;
        Host.Step();
        Assert.Equal("CollisionEnter:floor, CollisionStay:floor, CollisionExit:floor", log.Sequence());
        Assert.Equal("CollisionEnter:ball, CollisionStay:ball, CollisionExit:ball", floorLog.Sequence());
        Assert.False(floor.IsTouching(ball.SceneObject.GetComponent<Collider2D>()!));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_floor_hears_an_exit_when_a_resting_ball_is_destroyed_or_its_body_removed(bool onlyTheBody)
    {
        // Only the floor listens, so its log alone must get the whole sequence. The ball starts
        // exactly touching, which makes three steps enough for an enter and a stay.
        var floorLog = Floor().AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector2(0f, 0.5f));
        Host.Step(3);
        if (onlyTheBody) EngineObject.DestroyImmediate(ball);
        else EngineObject.DestroyImmediate(ball.SceneObject);
        Host.Step(2);
        // The exit still has to carry the name "ball", although the collider's object may already
        // have been destroyed when it is delivered.
        Assert.Equal("CollisionEnter:ball, CollisionStay:ball, CollisionExit:ball", floorLog.Sequence());
    }

    [Fact]
    public void Contacts_nobody_listens_to_are_not_recorded_but_still_touch_and_a_late_listener_hears_enter()
    {
        var floor = Floor().GetComponent<Collider2D>()!;
        var ball = Ball("ball", new Vector2(0f, 0.5f));
        var ballCollider = ball.SceneObject.GetComponent<Collider2D>()!;
        Host.Step(3);
        // Pairs are counted only when someone listens, while IsTouching must answer from the
        // contact itself. The two are checked side by side so that skipping the records never
        // costs the touch query its answer.
        Assert.Equal(0, Physics2DSystem.Current.CollisionPairCount);
        Assert.True(ballCollider.IsTouching(floor));
        Assert.True(floor.IsTouching(ballCollider));
        Assert.False(ballCollider.IsTouching(ballCollider));

        // A listener added to a ball already at rest hears the contact begin, then stay.
        var log = ball.SceneObject.AddComponent<ContactLog>();
        Host.Step(3);
        Assert.Equal("CollisionEnter:floor, CollisionStay:floor", log.Sequence());
        Assert.InRange(log.EnterContactCount, 1, 2);

        // Once it is gone again the pair closes with an exit nobody hears, and touching still answers.
        EngineObject.DestroyImmediate(log);
        Host.Step(2);
        Assert.Equal(0, Physics2DSystem.Current.CollisionPairCount);
        Assert.True(ballCollider.IsTouching(floor));
        Assert.Empty(Errors);
    }
}

/// <summary>A resting pile: the steps where every body sleeps repeat the contacts instead of walking them.</summary>
public class SleepingContactTests : PhysicsTest
{
    /// <summary>What one stay showed: the other collider, its points, normal and relative velocity.</summary>
    sealed class StayLog : Behaviour, ICollisionHandler2D
    {
        /// <summary>
        /// One string per frame in which something was heard, holding that frame's callbacks in
        /// arrival order. Comparing two entries therefore compares order, points, normals and
        /// velocities at once.
        /// </summary>
        public readonly List<string> Steps = new();
        public readonly List<string> Events = new();
        /// <summary>
        /// Starts at -1 so that the first callback sees a new frame and opens an entry. Without
        /// that entry, Steps[^1] in Note would index an empty list.
        /// </summary>
        public int Frame = -1;

        void Note(string kind, Collision2D c)
        {
            // Numbers are rounded to three or four decimals, so equal strings mean equal to that
            // precision, not bit for bit.
            var sb = new System.Text.StringBuilder($"{kind}:{c.Collider.Name} v{c.RelativeVelocity.X:F3},{c.RelativeVelocity.Y:F3}");
            for (int i = 0; i < c.ContactCount; i++)
            {
                var p = c.GetContact(i);
                sb.Append($" p{p.Point.X:F4},{p.Point.Y:F4} n{p.Normal.X:F3},{p.Normal.Y:F3}");
            }
            if (Clock.FrameCount != Frame)
            {
                Frame = Clock.FrameCount;
                Steps.Add("");
            }
            Steps[^1] += sb + "; ";
            Events.Add($"{kind}:{c.Collider.Name}");
        }

        public void OnCollisionEnter2D(Collision2D c) => Note("Enter", c);
        public void OnCollisionStay2D(Collision2D c) => Note("Stay", c);
        public void OnCollisionExit2D(Collision2D c) => Note("Exit", c);
    }

    (Rigidbody2D A, Rigidbody2D B, StayLog Floor, StayLog OnA) Pile()
    {
        // The centres of a and b are 1.02 apart, a gap of 0.02 between the two balls. c starts
        // about 1.03 from a and 1.04 from b, just clear of both, so it drops only slightly before
        // leaning on them.
        var floorLog = Floor().AddComponent<StayLog>();
        var a = Ball("a", new Vector2(0f, 0.5f));
        var b = Ball("b", new Vector2(1.02f, 0.5f));
        var c = Ball("c", new Vector2(0.5f, 1.4f)); // leans on both
        var onA = a.SceneObject.AddComponent<StayLog>();
        Assert.True(Host.StepUntil(() => a.IsSleeping() && b.IsSleeping() && c.IsSleeping(), 600));
        // StepUntil can stop on the very step in which the last body fell asleep. One more step
        // makes the newest log entry come from a world that was already asleep when the step
        // began.
        Host.Step();
        return (a, b, floorLog, onA);
    }

    [Fact]
    public void Stays_of_a_sleeping_pile_arrive_every_step_in_the_same_order_with_the_same_records()
    {
        var (_, _, floor, onA) = Pile();
        // These entries are the pattern for the 30 steps below, each of which must add exactly one
        // entry equal to it.
        string floorStep = floor.Steps[^1], aStep = onA.Steps[^1];
        Assert.Contains("Stay:a", floorStep);
        Assert.Contains("Stay:b", floorStep);
        Assert.Contains("Stay:c", aStep);
        int floorSteps = floor.Steps.Count;

        Host.Step(30);
        Assert.Equal(floorSteps + 30, floor.Steps.Count);
        Assert.All(floor.Steps.Skip(floorSteps), s => Assert.Equal(floorStep, s));
        Assert.All(onA.Steps.Skip(onA.Steps.Count - 30), s => Assert.Equal(aStep, s));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_sleeping_body_moved_by_code_wakes_and_collides_and_its_old_contacts_end()
    {
        var (a, b, floor, onA) = Pile();
        EngineObject.DestroyImmediate(SceneObject.Find("c")!);
        // Taking c away may wake the two balls it leaned on, so the test waits for sleep again
        // before it clears the logs.
        Assert.True(Host.StepUntil(() => a.IsSleeping() && b.IsSleeping(), 600));
        Host.Step();
        onA.Events.Clear();
        floor.Events.Clear();

        // a's lower edge is now at y = 2 and b's top near y = 1, so a falls about one unit. The
        // old floor contact must end before the new one is heard, hence the check on the first
        // event.
        a.Transform.Position = new Vector3(1.02f, 2.5f, 0f); // straight above b
        Assert.True(Host.StepUntil(() => onA.Events.Contains("Enter:b"), 120), string.Join(", ", onA.Events));
        Assert.Equal("Exit:floor", onA.Events[0]);
        Assert.Contains("Exit:a", floor.Events);
        Assert.True(a.IsAwake() || onA.Events.Contains("Stay:b"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("collider off", "Exit:floor")]
    [InlineData("body off", "Exit:floor")]
    [InlineData("body removed", "Exit:floor")] // its collider joins the static world, which touches nothing static
    [InlineData("placed by its body", "Exit:floor")]
    [InlineData("layer ignored", "Exit:floor")]
    [InlineData("listener added", "Enter:floor")]
    public void A_change_by_code_to_a_sleeping_world_shows_in_the_next_step(string change, string heard)
    {
        Floor();
        var a = Ball("a", new Vector2(0f, 0.5f));
        var b = Ball("b", new Vector2(3f, 0.5f));
        var log = a.SceneObject.AddComponent<StayLog>();
        Assert.True(Host.StepUntil(() => a.IsSleeping() && b.IsSleeping(), 600));
        Host.Step(2);
        switch (change)
        {
            case "collider off": a.SceneObject.GetComponent<Collider2D>()!.Enabled = false; break;
            case "body off": a.Simulated = false; break;
            case "body removed": EngineObject.DestroyImmediate(a); break;
            // Still over the floor, which reaches from x = -10 to 10, but the six steps that
            // follow last only a tenth of a second, too short to fall back onto it.
            case "placed by its body": a.Position = new Vector2(-3f, 3f); break;
            case "layer ignored":
                Physics2D.IgnoreLayerCollision(8, 0);
                a.SceneObject.Layer = 8;
                break;
            // The log is swapped for the new one on b, so the checks below read b's events. b has
            // long been at rest, yet its new listener must hear an enter first.
            case "listener added": log = b.SceneObject.AddComponent<StayLog>(); break;
        }
        log.Events.Clear();
        Host.Step();
        Assert.Equal(heard, log.Events.FirstOrDefault());
        log.Events.Clear();
        Host.Step(5);
        // The first step's events were cleared, so a new listener has exactly one stay for each of
        // the five steps. In the other cases the contact is over and no stay may follow.
        Assert.Equal(change == "listener added" ? 5 : 0, log.Events.Count(e => e == "Stay:floor"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("angular velocity")]
    [InlineData("impulse")]
    [InlineData("force at a point")]
    [InlineData("torque")]
    [InlineData("move position")]
    [InlineData("move rotation")]
    public void A_sleeping_body_set_going_by_code_in_a_resting_world_moves_its_transform(string change)
    {
        // Along the floor: a body that leaves it ends a contact, which shows by itself.
        Floor();
        var a = Ball("a", new Vector2(0f, 0.5f));
        Ball("b", new Vector2(3f, 0.5f));
        Assert.True(Host.StepUntil(() => a.IsSleeping(), 600));
        Host.Step(3); // rested through a few steps
        var at = XY(a.Transform);
        float turn = a.Transform.EulerAngles.Z;
        switch (change)
        {
            case "velocity": a.Velocity = new Vector2(3f, 0f); break;
            case "angular velocity": a.AngularVelocity = 180f; break;
            case "impulse": a.AddForce(new Vector2(2f, 0f), ForceMode2D.Impulse); break;
            // Pushing 0.3 above the centre both shoves and turns the ball.
            case "force at a point": a.AddForceAtPosition(new Vector2(200f, 0f), at + new Vector2(0f, 0.3f)); break;
            case "torque": a.AddTorque(2f, ForceMode2D.Impulse); break;
            case "move position": a.MovePosition(at + new Vector2(0f, 1f)); break;
            case "move rotation": a.MoveRotation(45f); break;
        }
        Host.Step(2);
        // Some changes mainly turn the ball, so either movement or rotation counts. A velocity of
        // 3 over two steps gives about 0.1 units, well above the 0.01 limit. DeltaAngle takes the
        // short way round, so 359.9 against 0.1 degrees is not read as a large turn.
        bool moved = Vector2.Distance(at, XY(a.Transform)) > 0.01f || MathF.Abs(EngineMath.DeltaAngle(turn, a.Transform.EulerAngles.Z)) > 0.5f;
        Assert.True(moved, $"{change}: transform still at {XY(a.Transform)}, {a.Transform.EulerAngles.Z}");
        // Moving is not enough: the transform must also agree with the body, which rules out one
        // that lags behind.
        Assert.Equal(a.Position.X, XY(a.Transform).X, 4);
        Assert.Equal(a.Position.Y, XY(a.Transform).Y, 4);
        Assert.Empty(Errors);
    }

    /// <summary>Runs the pending action at the first stay any of its kind hears.</summary>
    sealed class FirstStay : Behaviour, ICollisionHandler2D
    {
        /// <summary>
        /// The box is shared by several listeners, so whichever hears a stay first takes the action
        /// and the others find null. It is assigned right after AddComponent, before any step can
        /// deliver a stay.
        /// </summary>
        public StrongBox<Action?> Pending = null!;

        public void OnCollisionStay2D(Collision2D c)
        {
            // The box is emptied before the call, so a stay heard during the action, or after it
            // threw, cannot run it twice.
            var act = Pending.Value;
            Pending.Value = null;
            act?.Invoke();
        }
    }

    [Theory]
    [InlineData("added")] // heard in that step: its object's stays come later in the step
    [InlineData("removed")]
    public void A_listener_added_or_removed_by_a_stay_of_a_sleeping_pile_changes_the_stays_later_in_that_step(string change)
    {
        // c has the newest collider, so it is the second side of each of its pairs and is never the first call.
        var pending = new StrongBox<Action?>();
        Floor().AddComponent<FirstStay>().Pending = pending;
        var a = Ball("a", new Vector2(0f, 0.5f));
        var b = Ball("b", new Vector2(1.02f, 0.5f));
        var c = Ball("c", new Vector2(0.5f, 1.4f));
        a.SceneObject.AddComponent<FirstStay>().Pending = pending;
        b.SceneObject.AddComponent<FirstStay>().Pending = pending;
        var onC = c.SceneObject.AddComponent<ContactLog>();
        Assert.True(Host.StepUntil(() => a.IsSleeping() && b.IsSleeping() && c.IsSleeping(), 600));
        Host.Step(3);
        onC.Events.Clear();
        Host.Step();
        // Measured instead of written as a number, so the test does not depend on how many
        // contacts the settled pile gives c.
        int perStep = onC.Events.Count; // c leans on a and b
        Assert.True(perStep > 0);
        Assert.All(onC.Events, e => Assert.StartsWith("CollisionStay:", e));

        ContactLog? fresh = null;
        // The old listener goes first and two steps pass, so c has no listener when the action
        // adds a fresh one in the middle of a step.
        if (change == "added") EngineObject.DestroyImmediate(onC);
        Host.Step(2);
        onC.Events.Clear();
        pending.Value = change == "added" ? () => fresh = c.SceneObject.AddComponent<ContactLog>() : () => EngineObject.DestroyImmediate(onC);
        Host.Step();
        // A null box proves the action ran. Without this check the removed case could fail for a
        // reason that has nothing to do with removal.
        Assert.Null(pending.Value);
        if (change == "added") Assert.Equal(perStep, fresh!.Events.Count);
        else Assert.Empty(onC.Events);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_static_body_placed_by_code_moves_its_transform_after_the_next_step()
    {
        var wall = Box<BoxCollider2D>("wall", new Vector2(4f, 1f), Vector2.One, RigidbodyType2D.Static);
        var rb = wall.SceneObject.GetComponent<Rigidbody2D>()!;
        Host.Step(3);
        // Writes to the body, not the transform. A static body is not moved by the simulation, so
        // the step has to carry this change over to the transform on its own account.
        rb.Position = new Vector2(6f, 2f);
        Host.Step();
        Assert.Equal(new Vector2(6f, 2f), XY(wall.Transform));
        rb.Rotation = 90f;
        Host.Step();
        Assert.Equal(90f, wall.Transform.EulerAngles.Z, 2);
    }
}
