using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class LinearSpringStepTests
{
    [Theory]
    [InlineData("damp", 2f, 0f, 0.5f, 0f, 0.25f, 1f, 0.375f)]
    [InlineData("damp", 2f, 0f, 0.5f, 0f, 1.5f, 1f, 0f)]      // damping clamped to 1: stopped
    [InlineData("damp", 2f, 0f, 0.5f, 0f, -1f, 1f, 0.5f)]     // clamped to 0: untouched
    [InlineData("pull", 2f, 0.5f, 0.125f, 0.5f, 0f, 2f, 0.0625f)] // (2 × 0.125 − 0.5 × 0.5 ÷ 2) ÷ 2
    [InlineData("pull", 1f, -1f, 0f, 0.5f, 0f, 0.5f, 1f)]     // a slider pulled back up
    [InlineData("limit", 1f, 0f, 1f, 1f, 0.125f, 1f, 0.5f)]   // energy 0.5 capped at a quarter of it
    [InlineData("limit", 2f, 0f, 0.5f, 1f, 0.125f, 1f, 0.25f)] // the cap is on the speed U × v
    [InlineData("limit", 1f, 0f, 1f, 1f, 1f, 1f, 1f)]         // under the cap
    [InlineData("limit", 1f, 0f, 1f, 1f, 0f, 1f, 0f)]         // a cap of 0 stops it: callers skip "no cap" themselves
    [InlineData("damp", 0f, 0f, 0.5f, 0f, 0.25f, 1f, 0.5f)]   // size 0: every step leaves the velocity
    [InlineData("pull", 0f, 1f, 0.5f, 1f, 0f, 1f, 0.5f)]
    [InlineData("limit", 0f, 1f, 0.5f, 1f, 0.01f, 1f, 0.5f)]
    public void Steps_return_the_new_velocity(string step, float size, float x, float v, float k, float dampingOrLimit, float mass, float expected)
    {
        float result = step switch
        {
            "damp" => LinearSpringStep.Damp(size, v, dampingOrLimit),
            "pull" => LinearSpringStep.Pull(size, x, v, k, mass),
            _ => LinearSpringStep.Limit(size, x, v, k, dampingOrLimit),
        };
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Displacement_and_energy()
    {
        Assert.Equal(0.25f, LinearSpringStep.Displacement(2f, 1.5f, 0.75f));
        Assert.Equal(0.5f * (0.5f * 4f + 9f), LinearSpringStep.Energy(2f, 3f, 0.5f));
    }

    sealed class Body : ILinearSpringBody
    {
        public float Position, Velocity;
        public int Moves;
        public float SpringSize => 1f;
        public float SpringVelocity { get => Velocity; set => Velocity = value; }
        public float Mass => 2f;
        public float SpringDisplacement(float restOffset) => Position - restOffset;

        public void ApplyVelocity()
        {
            Position += Velocity;
            Moves++;
        }
    }

    [Fact]
    public void A_step_damps_then_pulls_then_moves_once_without_a_cap()
    {
        var body = new Body { Position = 1f, Velocity = 2f };
        LinearSpringStep.Step(body, damping: 0.5f, stiffness: 1f, restOffset: 0f);
        // 2 × 0.5 = 1, then 1 − 1 × 1 ÷ 2 = 0.5; an energy cap would have changed nothing here, and none ran.
        Assert.Equal(0.5f, body.Velocity);
        Assert.Equal(1.5f, body.Position);
        Assert.Equal(1, body.Moves);

        // Energy 0.5 × (1.5² + 0.5²) = 1.25; a cap of a quarter of it halves the speed and leaves the position.
        LinearSpringStep.Limit(body, 1f, 0f, 0.3125f);
        Assert.Equal(0.25f, body.Velocity);
        Assert.Equal(1.5f, body.Position);
    }
}
