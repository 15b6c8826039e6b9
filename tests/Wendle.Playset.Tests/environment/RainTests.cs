/*
 * Checks rain from cloud to ground and back to the pool. An emitter takes drops from a shared pool
 * and hands them to a layer, which moves them, bursts them into splashes on impact and returns
 * them to the pool. Neither part is left to the engine here: tests call UpdateEmitter and
 * UpdateLayer themselves, so each call is one fixed step.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Effects.Color;
using WendlePlayset.Effects.Rain;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class RainTests : PlaysetTest
{
    (RaindropPool Pool, RainLayer Layer, RaindropEmitter Emitter) Rain(float interval = 0.1f, float phase = 0f, int density = 3, float decay = 0.2f)
    {
        var poolObj = Make("Drops");
        var pool = poolObj.AddComponent<RaindropPool>();
        var template = Make("Drop", poolObj);
        template.AddComponent<Moveable>();
        template.AddComponent<Stretchable>();
        template.AddComponent<StretchSpring>();
        template.AddComponent<MaterialColorer>();
        var drop = template.AddComponent<Raindrop>();
        drop.ScaleTransform = Make("Shape", template).Transform;

        // The ground lies at y -2 and the cloud at (1, 2), so an undisturbed drop falls 4 units
        // and lands at (1, -2).
        var layer = Make("Ground", y: -2f).AddComponent<RainLayer>();
        // The first two values are the gravity added per step and the share of speed kept on
        // impact; density is the number of splashes per drop.
        layer.Configure(0.05f, 0.5f, density, 60, 0.3f, decay);
        var emitter = Make("Cloud", x: 1f, y: 2f).AddComponent<RaindropEmitter>();
        emitter.Source = pool;
        emitter.Destination = layer;
        emitter.Interval = interval;
        emitter.InitialPhase = phase;
        Host.Step();
        return (pool, layer, emitter);
    }

    [Theory]
    // interval, initial phase -> calls until the first drop
    [InlineData(0f, 0f, 1)]      // an interval of 0 emits on every call
    [InlineData(0.1f, 1f, 1)]    // a full phase already: the first call emits
    [InlineData(0.1f, 0f, 6)]    // 0.02 a call: the sixth call passes 0.1
    public void The_emitter_counts_fixed_steps(float interval, float phase, int firstDropCall)
    {
        var (_, layer, emitter) = Rain(interval, phase);
        var calls = 0;
        // The limit of 20 calls makes an emitter that stays silent fail the test instead of
        // hanging it.
        while (layer.Drops.Count == 0 && calls < 20)
        {
            emitter.UpdateEmitter();
            calls++;
        }
        Assert.Equal(firstDropCall, calls);
        emitter.UpdateEmitter();
        // The layer is not updated here, so drops only add up. A second call adds one only at
        // interval 0; otherwise the phase has just wrapped and must fill again.
        Assert.Equal(interval == 0f ? 2 : 1, layer.Drops.Count);
    }

    [Fact]
    public void Drops_fall_burst_into_splashes_that_shrink_back_into_the_pool()
    {
        // A full initial phase makes the first emitter call release a drop, so exactly one is in
        // play.
        var (pool, layer, emitter) = Rain(0.1f, 1f, density: 3, decay: 0.2f);
        var impacts = new List<Vector2>();
        layer.OnImpact += p => impacts.Add(p);
        emitter.UpdateEmitter();
        var drop = layer.Drops.Single();
        for (var i = 0; i < 200 && impacts.Count == 0; i++) layer.UpdateLayer();

        Assert.Single(impacts);
        Assert.Equal(-2f, impacts[0].Y, 4);
        Assert.Equal(1f, impacts[0].X, 3);
        Assert.Empty(layer.Drops);
        Assert.Equal(3, layer.Splashes.Count);
        // The burst drop is already back under the pool while its splashes are still flying.
        Assert.Same(pool.Transform, drop.Transform.Parent);

        for (var i = 0; i < 40; i++) layer.UpdateLayer();
        Assert.Empty(layer.Splashes);
        // The fallen drop and its three splashes make four.
        Assert.Equal(4, pool.Transform.ChildCount);
    }

    [Fact]
    public void A_single_straight_splash_flies_back_along_the_impact_path()
    {
        var (_, layer, emitter) = Rain(0.1f, 1f, density: 1);
        // Zeros in the last three places keep the splash straight and stop it from shrinking, so
        // only gravity and the bounce shape its speed.
        layer.Configure(0.05f, 0.5f, 1, 0, 0f, 0f);
        emitter.UpdateEmitter();
        var drop = layer.Drops.Single();
        drop.Transform.LocalPosition = new Vector3(0f, -0.01f, 0f);
        // The step adds gravity before the impact: -0.4 - 0.05 = -0.45. Half of that is sent back
        // up, and 0.225 - 2 x 0.05 = 0.125.
        drop.Moveable!.LocalVelocity = new Vector2(0f, -0.4f);
        layer.UpdateLayer();
        var splash = layer.Splashes.Single();
        // Impact at -0.45 becomes 0.225 upward, then two splash steps each add gravity -0.05.
        Assert.Equal(0.125f, splash.Moveable!.LocalVelocity.Y, 4);
    }

    [Fact]
    public void Steady_rain_allocates_nothing()
    {
        var (_, layer, emitter) = Rain(0.04f, 0f, density: 3, decay: 0.25f);
        // The warm-up lets the pool and the lists grow to the size that this rain needs; that
        // growth allocates and must stay out of the measured rounds.
        for (var i = 0; i < 400; i++)
        {
            emitter.UpdateEmitter();
            layer.UpdateLayer();
        }
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            emitter.UpdateEmitter();
            layer.UpdateLayer();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
