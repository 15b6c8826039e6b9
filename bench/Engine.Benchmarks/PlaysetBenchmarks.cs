/*
 * Measures a frame in which a single driver component does the playset work from its late update.
 * Setup reads Case and builds either SpringStepper with 1,000 rotation springs and 1,000 stretch
 * springs, or BodyMover with 200 bodies of three children each. The objects are handed to the
 * driver's lists as they are made, and ten frames run before Frame is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using WendlePlayset.Core;

namespace Engine.Benchmarks;

/// <summary>One frame of playset motion: sprung arms and squashing bodies stepped, or bodies with moveable children moved.</summary>
[MemoryDiagnoser]
public class PlaysetBenchmarks
{
    HeadlessHost m_Host = null!;

    [Params(Scenario.Springs, Scenario.MovingBodies)]
    public Scenario Case;

    public enum Scenario { Springs, MovingBodies }

    sealed class SpringStepper : Behaviour
    {
        public readonly List<RotationSpring> Arms = new();
        public readonly List<StretchSpring> Bodies = new();

        protected override void OnLateUpdate()
        {
            foreach (var s in Arms) s.ApplySpring();
            foreach (var s in Bodies) s.ApplySpring();
        }
    }

    sealed class BodyMover : Behaviour
    {
        public readonly List<Moveable> Bodies = new();
        int m_Frame;

        protected override void OnLateUpdate()
        {
            // One cycle lasts about 126 frames (2π / 0.05). The sine swings evenly about zero, so
            // the bodies sway by small steps instead of drifting off.
            float wave = MathF.Sin(++m_Frame * 0.05f) * 0.01f;
            foreach (var b in Bodies)
            {
                // Set anew before each ApplyVelocity, so the motion follows the wave whatever the
                // velocity was left at.
                b.LocalVelocity = new Vector2(wave, -wave);
                b.ApplyVelocity();
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        if (Case == Scenario.Springs)
        {
            var stepper = new SceneObject("Stepper").AddComponent<SpringStepper>();
            for (int i = 0; i < 1000; i++)
            {
                var arm = new SceneObject($"arm{i}").AddComponent<Rotatable>();
                // Starting angles run from -20 to 19 degrees and repeat every 40 arms: arm 0 gets
                // -20, arm 39 gets 19.
                arm.Degrees = i % 40 - 20f;
                var spring = arm.SceneObject.AddComponent<RotationSpring>();
                spring.Stiffness = 0.05f;
                spring.Damping = 0.001f;
                stepper.Arms.Add(spring);

                var body = new SceneObject($"jelly{i}").AddComponent<Stretchable>();
                // Starting stretch goes from 1 to 1.27 in steps of 0.03, repeating every ten
                // bodies.
                body.StretchScale = 1f + (i % 10) * 0.03f;
                var wobble = body.SceneObject.AddComponent<StretchSpring>();
                wobble.Stiffness = 0.05f;
                wobble.Damping = 0.001f;
                stepper.Bodies.Add(wobble);
            }
        }
        else
        {
            var mover = new SceneObject("Mover").AddComponent<BodyMover>();
            for (int i = 0; i < 200; i++)
            {
                var body = new SceneObject($"body{i}").AddComponent<Moveable>();
                // The empty handler gives the event a subscriber, so raising it is part of the
                // measured cost. Being static, it captures nothing.
                body.OnDidMove += static (_, _) => { };
                for (int c = 0; c < 3; c++)
                {
                    var child = new SceneObject($"child{i}.{c}");
                    child.Transform.SetParent(body.Transform, false);
                    child.AddComponent<Moveable>().OnDidMove += static (_, _) => { };
                }
                mover.Bodies.Add(body);
            }
        }
        m_Host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame() => m_Host.Step();
}
