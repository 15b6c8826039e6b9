using System.Numerics;
using Engine;

namespace Wendle.Layout.Tests;

/// <summary>A headless world per test with captured log lines; disposing it resets every engine static.</summary>
public abstract class LayoutTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();

    protected LayoutTest()
    {
        Host = new HeadlessHost();
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
    }

    protected string[] Lines(LogLevel level)
    {
        lock (Logged) return Logged.Where(m => m.Level == level).Select(m => m.Text).ToArray();
    }

    /// <summary>A new object under <paramref name="parent"/> (keeping its scene position) with the given components.</summary>
    protected static SceneObject Make(string name, SceneObject? parent = null, params Type[] components)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        foreach (var c in components) obj.AddComponent(c);
        return obj;
    }

    protected static T Add<T>(string name, SceneObject? parent = null) where T : Component, new()
    {
        var obj = Make(name, parent);
        return obj.AddComponent<T>();
    }

    /// <summary>A flat quad mesh of the given size centred on the object, so its renderer has bounds.</summary>
    protected static MeshRenderer AddQuad(SceneObject obj, float width, float height)
    {
        var mesh = new Mesh("quad");
        float x = width / 2f, y = height / 2f;
        mesh.Vertices = new[] { new Vector3(-x, -y, 0f), new Vector3(x, -y, 0f), new Vector3(x, y, 0f), new Vector3(-x, y, 0f) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        return obj.AddComponent<MeshRenderer>();
    }

    /// <summary>The screen the layout reads: size in pixels, dpi and (null for the machine's own) platform.</summary>
    protected static void UseScreen(int width, int height, float dpi, DevicePlatform? platform = null)
    {
        Screen.Width = width;
        Screen.Height = height;
        Screen.Dpi = dpi;
        PlatformSettings.Current.Platform = platform ?? DevicePlatform.LinuxDesktop;
    }

    /// <summary>A (1136, 640) artboard with its top-left corner at the origin.</summary>
    protected static WendleLayout.Artboard MakeArtboard(string name = "artboard")
        => Make(name).AddComponent<WendleLayout.Artboard>();

    /// <summary>An element of the artboard measured by a manual box (centre and half size in local units).</summary>
    protected static T MakeElement<T>(WendleLayout.Artboard artboard, Vector3 position, Vector2 center, Vector2 extents)
        where T : WendleLayout.ArtboardElement, new()
    {
        var obj = Make(typeof(T).Name, artboard.SceneObject);
        obj.Transform.Position = position;
        var element = obj.AddComponent<T>();
        element.UseRendererBounds = false;
        element.Center = center;
        element.Extents = extents;
        return element;
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
