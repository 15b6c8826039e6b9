using System.Numerics;
using Engine;
using WendleMesh;

namespace Wendle.Animation.Tests;

/// <summary>A headless world at 60 frames per second with captured log messages, and small flip-books made in code.</summary>
public abstract class AnimationTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();

    protected AnimationTest()
    {
        Host = new HeadlessHost();
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
    }

    protected IEnumerable<string> Warnings => Logged.Where(m => m.Level == LogLevel.Warning).Select(m => m.Text);

    /// <summary>A square mesh of side <paramref name="size"/> centred at <paramref name="center"/>, named as given.</summary>
    protected static Mesh Square(string name, float size = 1f, Vector2 center = default)
    {
        var mesh = new Mesh(name);
        float h = size / 2f;
        mesh.SetVertices(new[]
        {
            new Vector3(center.X - h, center.Y - h, 0f), new Vector3(center.X - h, center.Y + h, 0f),
            new Vector3(center.X + h, center.Y + h, 0f), new Vector3(center.X + h, center.Y - h, 0f),
        });
        mesh.SetColors(new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(9, 9, 9, 255) });
        mesh.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 });
        return mesh;
    }

    /// <summary>A flip-book whose mesh at (frame f, layer l) is named "f:l"; both arrays filled alike.</summary>
    protected static MeshAnimation FlipBook(int frames, int layers = 1, int fps = 60, string version = "v1", string name = "book")
    {
        var meshes = new Mesh[frames, layers];
        for (int f = 0; f < frames; f++)
            for (int l = 0; l < layers; l++)
                meshes[f, l] = Square($"{f}:{l}");
        var animation = new MeshAnimation { Name = name, FramesPerSecond = fps, PixelsPerMeter = 100 };
        animation.Frames = Enumerable.Range(0, frames)
            .Select(f => new MeshAnimationFrame { Meshes = Enumerable.Range(0, layers).Select(l => meshes[f, l]).ToArray() }).ToArray();
        animation.Layers = Enumerable.Range(0, layers)
            .Select(l => new MeshAnimationLayer { Meshes = Enumerable.Range(0, frames).Select(f => meshes[f, l]).ToArray() }).ToArray();
        animation.Version = version;
        return animation;
    }

    /// <summary>An animator on a new object with its source and a recording observer added before it.</summary>
    protected static (MeshAnimator Animator, NoticeLog Notices) Animator(MeshAnimation? animation, bool loop = false, Transform? parent = null,
        Action<MeshAnimator>? configure = null)
    {
        var go = new SceneObject("animator");
        if (parent != null) go.Transform.SetParent(parent, false);
        go.SetActive(false);
        go.AddComponent<MeshAnimationSource>().Animation = animation;
        var notices = go.AddComponent<NoticeLog>();
        var animator = go.AddComponent<MeshAnimator>();
        animator.IsLoop = loop;
        configure?.Invoke(animator);
        go.SetActive(true);
        return (animator, notices);
    }

    /// <summary>The mesh names the layers show now, in layer order ("-" for none).</summary>
    protected static string Shown(MeshAnimator animator)
        => string.Join(" ", (animator.Layers ?? Array.Empty<AbstractMeshAnimatorLayer>()).Select(l => l switch
        {
            MeshAnimatorLayer s => s.MeshFilter.SharedMesh?.Name ?? "-",
            MeshAnimatorCanvasLayer c => c.Renderer?.Mesh?.Name ?? "-",
            _ => "?",
        }));

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every notice of the animator on its object as "J2" (jump, with the new frame), "P" (play) or "S" (stop).</summary>
public sealed class NoticeLog : Behaviour, IMeshAnimatorObserver
{
    public readonly List<string> Entries = new();

    public string Text => string.Join(" ", Entries);

    public void Clear() => Entries.Clear();

    public void OnMeshAnimatorJump(MeshAnimator animator) => Entries.Add("J" + animator.CurrentIndex);
    public void OnMeshAnimatorPlay(MeshAnimator animator) => Entries.Add("P");
    public void OnMeshAnimatorStop(MeshAnimator animator) => Entries.Add("S");
}
