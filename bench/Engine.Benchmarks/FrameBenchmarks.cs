/*
 * Steps a headless scene by one frame, with Case deciding which scene Setup builds: 10,000 Spinner
 * components spread over 100 objects, or eight trees whose roots each carry a Mover. Setup runs
 * ten frames before timing starts. In the hierarchy case Frame also reads positions from the trees
 * after the step, so its cost includes that walk; in the other case it is the step alone.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Benchmarks;

/// <summary>One frame of the loop: many updating behaviours, and a deep hierarchy whose roots move.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost m_Host = null!;
    readonly List<Transform> m_Roots = new();
    readonly List<Transform> m_Leaves = new();

    [Params(Scenario.UpdateBehaviours, Scenario.MovingHierarchy)]
    public Scenario Case;

    public enum Scenario { UpdateBehaviours, MovingHierarchy }

    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Clock.DeltaTime;
    }

    sealed class Mover : Behaviour
    {
        protected override void OnUpdate()
        {
            var t = Transform;
            // Changes the local x on every update, within -1 to 1, and keeps y. The roots share
            // the same clock, so they move in unison and everything beneath them shifts too.
            t.LocalPosition = new Vector3(MathF.Sin(Clock.Time), t.LocalPosition.Y, 0f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        if (Case == Scenario.UpdateBehaviours)
        {
            for (int i = 0; i < 100; i++)
            {
                var holder = new SceneObject($"holder{i}");
                for (int j = 0; j < 100; j++) holder.AddComponent<Spinner>();
            }
        }
        else
        {
            // 2,000 objects: 8 roots, each a 6-deep chain fanning out (1 + 2 + 4 + ... trimmed to 250 per root).
            for (int r = 0; r < 8; r++)
            {
                var root = new SceneObject($"root{r}");
                root.AddComponent<Mover>();
                m_Roots.Add(root.Transform);
                int made = 1;
                var level = new List<Transform> { root.Transform };
                // Each parent gets up to three children until the tree holds 250 objects with its
                // root: 1 + 3 + 9 + 27 + 81 + 129. The cap cuts the fifth level short, where 243
                // would otherwise fit.
                for (int depth = 1; depth < 6 && made < 250; depth++)
                {
                    var next = new List<Transform>();
                    foreach (var parent in level)
                        for (int k = 0; k < 3 && made < 250; k++, made++)
                        {
                            var child = new SceneObject("n").Transform;
                            child.SetParent(parent, false);
                            child.LocalPosition = new Vector3(k, 1, 0);
                            next.Add(child);
                        }
                    level = next;
                }
                // After the loop, level holds the deepest row alone, 129 transforms per root, so
                // 1,032 are read in each frame.
                m_Leaves.AddRange(level);
            }
        }
        m_Host.Step(10);
    }

    [Benchmark]
    public float Frame()
    {
        m_Host.Step();
        if (Case != Scenario.MovingHierarchy) return 0f;
        // Read every leaf's scene position so the cached matrices are really rebuilt each frame.
        float sum = 0f;
        foreach (var leaf in m_Leaves) sum += leaf.Position.X;
        // Returning the sum gives the benchmark runner a result to consume, which keeps the
        // position reads from being optimised away.
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
