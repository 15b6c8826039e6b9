/*
 * Measures one frame of flip-book playback and one frame of touch drawing. The animation benchmark
 * builds 200 animators that share one generated MeshAnimation, under a canvas or straight in the
 * scene, and steps the host 120 frames before measuring. The drawing benchmark needs no host: it
 * feeds two Line objects made-up finger positions and collects their geometry in one reused
 * buffer. Its Setup calls the measured method itself 600 times, so the measured calls carry on the
 * same strokes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using WendleDrawing;
using WendleMesh;

namespace Engine.Benchmarks;

/// <summary>One frame of the loop with 200 playing, looping three-layer flip-books (with sound observers), in scene space or in a canvas.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    HeadlessHost m_Host = null!;

    [Params(false, true)]
    public bool Canvas;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Transform? parent = null;
        if (Canvas)
        {
            var root = new SceneObject("canvas", typeof(RectTransform));
            root.AddComponent<Canvas>();
            parent = root.Transform;
        }
        // One animation serves all 200 animators, so there are 36 meshes in all, not 36 per
        // object.
        var animation = FlipBook(frames: 12, layers: 3);
        for (int i = 0; i < 200; i++)
        {
            var go = Canvas ? new SceneObject($"a{i}", typeof(RectTransform)) : new SceneObject($"a{i}");
            if (parent != null) go.Transform.SetParent(parent, false);
            // Integer division gives ten rows of 20 around the origin: object 47 lands at (-3,
            // -3).
            go.Transform.LocalPosition = new Vector3(i % 20 - 10f, i / 20 - 5f, 0f);
            // Kept inactive while it is put together, so the animation, IsLoop and AutoPlay are
            // all set by the time it is switched on.
            go.SetActive(false);
            go.AddComponent<MeshAnimationSource>().Animation = animation;
            go.AddComponent<WendleMesh.Audio.MeshAnimatorAudioObserver>();
            var animator = go.AddComponent<MeshAnimator>();
            animator.IsLoop = true;
            animator.AutoPlay = true;
            go.SetActive(true);
        }
        m_Host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame() => m_Host.Step();

    static MeshAnimation FlipBook(int frames, int layers)
    {
        // One table feeds both views of the animation: Frames[2].Meshes[1] and Layers[1].Meshes[2]
        // are the same mesh object.
        var meshes = new Mesh[frames, layers];
        for (int f = 0; f < frames; f++)
            for (int l = 0; l < layers; l++)
            {
                var mesh = new Mesh($"{f}:{l}");
                // The quad's half size grows from 0.4 in frame 0 to 0.62 in frame 11, so each
                // frame has different geometry; the layers of one frame are alike.
                float h = 0.4f + 0.02f * f;
                mesh.SetVertices(new[] { new Vector3(-h, -h, 0f), new Vector3(-h, h, 0f), new Vector3(h, h, 0f), new Vector3(h, -h, 0f) });
                mesh.SetColors(new[] { new Color32(240, 120, 140, 255), new Color32(250, 200, 90, 255), new Color32(90, 200, 190, 255), new Color32(120, 110, 220, 255) });
                mesh.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 });
                meshes[f, l] = mesh;
            }
        return new MeshAnimation
        {
            Name = "bench",
            FramesPerSecond = 30,
            PixelsPerMeter = 100,
            Frames = Enumerable.Range(0, frames)
                .Select(f => new MeshAnimationFrame { Meshes = Enumerable.Range(0, layers).Select(l => meshes[f, l]).ToArray() }).ToArray(),
            Layers = Enumerable.Range(0, layers)
                .Select(l => new MeshAnimationLayer { Meshes = Enumerable.Range(0, frames).Select(f => meshes[f, l]).ToArray() }).ToArray(),
        };
    }
}

/// <summary>Two fingers drawing: each operation moves both strokes one frame and turns them into geometry.</summary>
[MemoryDiagnoser]
public class DrawingBenchmarks
{
    readonly Line[] m_Lines = { new(), new() };
    readonly LineGeometry m_Geometry = new();
    readonly Color m_Color = new(0.9f, 0.3f, 0.4f, 1f);
    int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        // Each stroke begins at frame 0 of its path, so the first Frame call moves it on to frame
        // 1.
        for (int f = 0; f < 2; f++) m_Lines[f].OnTouchBegan(m_Color, At(0, f), LineOptions.Default);
        // Let the buffers grow to the length of a long stroke first.
        for (int i = 1; i <= 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        // Emptied once per frame and not per line, because both strokes add to the same geometry.
        m_Geometry.Reset();
        for (int f = 0; f < 2; f++)
        {
            m_Lines[f].OnTouchMoved(At(m_Frame % 600, f), 1f / 60f);
            m_Lines[f].OnRender(m_Geometry);
        }
    }

    /// <summary>
    /// The second finger starts half a turn ahead on a wider path: at frame 0 the fingers are at
    /// (2, 0) and about (-3, -1.21).
    /// </summary>
    static Vector2 At(int frame, int finger)
    {
        float a = frame * 0.05f + finger * MathF.PI;
        return new Vector2(MathF.Cos(a) * (2f + finger), MathF.Sin(a * 1.3f) * 1.5f);
    }
}
