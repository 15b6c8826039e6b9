/*
 * Gives the room tests their shared world and the helpers that fill it. The host is created before
 * a derived constructor body runs, so tests can build objects there, and Dispose shuts it down
 * afterwards. On builds the scene objects, while TouchAt places fingers through Pixel.
 */
using System.Numerics;
using Dwellton.Utils;
using Clock = Engine.Clock;
using Engine;
using WendleTouch;

namespace Dwellton.FSM.Tests;

/// <summary>
/// A headless world with captured log lines and, when asked, an orthographic game camera at z −10 showing
/// 5 units above and below the middle of a 1280 × 720 screen (72 pixels per unit, the origin at pixel 640, 360).
/// </summary>
public abstract class RoomTest : IDisposable
{
    protected const float PixelsPerUnit = 72f;
    protected readonly HeadlessHost Host = new();
    protected readonly List<LogMessage> Logged = new();

    protected RoomTest()
    {
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    /// <summary>
    /// The query is lazy and reads the log when enumerated. A missing text becomes an empty string
    /// so callers can search it.
    /// </summary>
    protected IEnumerable<string> Lines(LogLevel level) => Logged.Where(m => m.Level == level).Select(m => m.Text ?? "");

    protected static Camera GameCameraAt(float x = 0f, float y = 0f)
    {
        var obj = new SceneObject("Game Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(x, y, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        obj.AddComponent<GameCamera>();
        return camera;
    }

    /// <summary>
    /// For a camera at the origin, (2, 3) becomes pixel (784, 576).
    /// </summary>
    protected static Vector2 Pixel(float x, float y) => new(640f + x * PixelsPerUnit, 360f + y * PixelsPerUnit);

    protected static Touch TouchAt(int id, float x, float y)
    {
        var t = new Touch { Identifier = id, Timestamp = Clock.Time };
        t.Position = Pixel(x, y);
        return t;
    }

    protected static T On<T>(string name, Vector3 at = default, Transform? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = at;
        // An existing component is used first, so asking for Transform returns the object's own.
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
