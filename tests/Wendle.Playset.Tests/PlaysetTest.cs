using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Tests;

/// <summary>
/// A headless world per test with captured log lines, and a 1280 × 720 screen seen by an orthographic main camera
/// at z −10 showing 5 units above and below the centre: 72 pixels per unit, the origin at pixel (640, 360).
/// </summary>
public abstract class PlaysetTest : IDisposable
{
    protected const float PixelsPerUnit = 72f;
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();
    protected readonly Camera Camera;

    protected PlaysetTest()
    {
        Host = new HeadlessHost();
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
        Screen.Width = 1280;
        Screen.Height = 720;
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = obj.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 5f;
    }

    protected IEnumerable<string> Warnings => Logged.Where(m => m.Level == LogLevel.Warning).Select(m => m.Text);

    protected static Vector2 Pixel(float x, float y) => new(640f + x * PixelsPerUnit, 360f + y * PixelsPerUnit);

    protected static SceneObject Make(string name, SceneObject? parent = null, float x = 0f, float y = 0f)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        return obj;
    }

    protected static Moveable Body(string name, SceneObject? parent = null, float x = 0f, float y = 0f)
        => Make(name, parent, x, y).AddComponent<Moveable>();

    /// <summary>What the platform reports from the next frame on: fingers as (id, scene x, scene y, phase).</summary>
    protected void Fingers(params (int Id, float X, float Y, TouchPhase Phase)[] fingers)
    {
        Host.NextInput.Touches.Clear();
        foreach (var f in fingers) Host.NextInput.Touches.Add(new TouchPoint(f.Id, Pixel(f.X, f.Y), Vector2.Zero, f.Phase));
        Host.Step();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
