/*
 * Drives ShakeSimulator with fixed time steps and checks the acceleration readings it returns,
 * both during a shake and at rest.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class ShakeSimulatorTests
{
    [Fact]
    public void A_shake_swings_along_x_then_rests()
    {
        var shake = new ShakeSimulator { Strength = 3f, Duration = 0.2f, SwingSeconds = 0.05f };
        Assert.Equal(new Vector3(0, 0, -1), shake.Update(0.025f));
        shake.Start();
        // A swing of 0.05 s lasts two updates of 0.025 s, and the 0.2 s shake lasts eight, so the
        // last two readings have X back at 0.
        var xs = Enumerable.Range(0, 10).Select(_ => shake.Update(0.025f).X).ToArray();
        Assert.Equal(new[] { 3f, 3f, -3f, -3f, 3f, 3f, -3f, -3f, 0f, 0f }, xs);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void Every_reading_of_a_shake_stands_out_from_the_rest_by_more_than_a_typical_detector_allowance()
    {
        var shake = new ShakeSimulator();
        shake.Start();
        while (shake.IsShaking)
            Assert.True((shake.Update(1f / 60f) - shake.Rest).LengthSquared() >= 5f);
    }
}
