/*
 * Checks that a particle system which has run for a while simulates, builds quads and draws
 * without allocating managed memory on the calling thread. Busy sets up the shared load, and each
 * test first runs 120 steps so that buffers can grow and code gets compiled before the count
 * starts. The allocation counter is then compared across 120 further steps.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Particles;

public class SteadyStateTests : ParticleTest
{
    /// <summary>About a thousand live particles changing in every way, world space, with a renderer.</summary>
    static (ParticleSystem System, ParticleSystemRenderer Renderer) Busy()
    {
        var ps = NewSystem(lifetime: 1f, speed: 2f);
        ps.Main.MaxParticles = 2000;
        ps.Main.StartSize = new MinMaxCurve(0.5f, 1f);
        ps.Main.GravityModifier = 0.5f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        // A thousand births a second living one second each settle near 1000 particles, well under
        // the cap of 2000, so the cap does not shape the final count.
        ps.Emission.RateOverTime = 1000f;
        ps.Emission.SetBursts(new ParticleBurst(0.2f, 50, cycles: 3, interval: 0.1f));
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.EaseInOut(0f, 1f, 1f, 0f));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(new ColorGradient());
        ps.RotationOverLifetime.Enabled = true;
        var renderer = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        ps.Play();
        return (ps, renderer);
    }

    [Fact]
    public void Simulating_and_building_quads_allocate_nothing_once_running()
    {
        var (ps, renderer) = Busy();
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            renderer.BuildMesh();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Moving the emitter each step brings transform changes into the measured work.
            ps.Transform.Position = new Vector3(i * 0.01f, 0f, 0f);
            Host.Step();
            renderer.BuildMesh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A live count near 1000 shows that the zero was not reached by an idle system.
        Assert.InRange(ps.ParticleCount, 900, 1100);
    }

    [Fact]
    public void Drawing_particles_for_two_cameras_allocates_nothing_once_running()
    {
        var front = new SceneObject("front").AddComponent<Camera>();
        front.Transform.Position = new Vector3(0, 0, -10);
        var side = new SceneObject("side").AddComponent<Camera>();
        side.Transform.Position = new Vector3(-10, 0, 0);
        // A quarter turn about y makes this camera look along +x, so its quads need other corners
        // than the front camera's.
        side.Transform.Rotation = VectorMath.QuaternionEuler(0f, 90f, 0f);
        var (ps, _) = Busy();
        Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            ps.Transform.Position = new Vector3(i * 0.01f, 0f, 0f);
            Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four vertices for each live particle in the side camera's own draw data prove that it
        // really drew during the measured steps.
        Assert.Equal(4 * ps.ParticleCount, Graphics.LastFrame!.For(side)!.VertexCount);
    }
}
