using System.Numerics;

namespace Engine.Tests.Physics;

public class CollisionTests : PhysicsTest
{
    [Fact]
    public void A_dropped_ball_lands_then_reports_enter_stay_and_exit_when_lifted()
    {
        Floor();
        var ball = Ball("ball", new Vector2(0f, 3f));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        var floorLog = SceneObject.Find("floor")!.AddComponent<ContactLog>();

        Assert.True(Host.StepUntil(() => log.Events.Count > 0, 300));
        Assert.Equal("CollisionEnter:floor", log.Events[0]);
        Assert.True(log.EnterRelativeVelocity.Y > 3f, $"approach speed {log.EnterRelativeVelocity}");
        Assert.InRange(log.EnterContactCount, 1, 2);
        Assert.All(log.EnterNormals, n => Assert.True(n.Y > 0.99f, $"ball normal {n}"));
        Assert.All(log.EnterPoints, p => Assert.InRange(p.Y, -0.1f, 0.1f));
        Assert.Equal("CollisionEnter:ball", floorLog.Events[0]);
        Assert.All(floorLog.EnterNormals, n => Assert.True(n.Y < -0.99f, $"floor normal {n}"));
        Assert.True(floorLog.EnterRelativeVelocity.Y < -3f);

        Host.Step(90);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        var floor = SceneObject.Find("floor")!.GetComponent<Collider2D>()!;
        Assert.True(ball.SceneObject.GetComponent<Collider2D>()!.IsTouching(floor));
        Assert.Equal("CollisionEnter:floor, CollisionStay:floor", log.Sequence());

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
        var floorLog = Floor().AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector2(0f, 0.5f));
        Host.Step(3);
        if (onlyTheBody) EngineObject.DestroyImmediate(ball);
        else EngineObject.DestroyImmediate(ball.SceneObject);
        Host.Step(2);
        Assert.Equal("CollisionEnter:ball, CollisionStay:ball, CollisionExit:ball", floorLog.Sequence());
    }

    [Fact]
    public void Contacts_nobody_listens_to_are_not_recorded_but_still_touch_and_a_late_listener_hears_enter()
    {
        var floor = Floor().GetComponent<Collider2D>()!;
        var ball = Ball("ball", new Vector2(0f, 0.5f));
        var ballCollider = ball.SceneObject.GetComponent<Collider2D>()!;
        Host.Step(3);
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
