using System.Numerics;
using Dwellton.Puppet;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>A baked room opened straight from the game's bundles, played headless with the mouse in scene units under a chosen seed; warnings count as problems.</summary>
public abstract class SeededRoomPlay : BakedGame
{
    protected SeededRoomPlay(int seed) : base(seed)
    {
        Problems = new(LogLevel.Warning);
        RigDriver.IsPaused = false;
    }

    protected HeadlessHost Host => m_Host;

    /// <summary>Warnings and errors logged while the room ran.</summary>
    protected LogWatch Problems { get; }

    protected void Open(string scenePath, int settleFrames = 2)
    {
        LoadGameBundles();
        Screen.Width = 1280;
        Screen.Height = 720;
        Host.Start(scenePath);
        Host.Step(settleFrames);
    }

    static Vector2 Pixel(Vector3 scene)
    {
        var p = Camera.Main!.WorldToScreenPoint(scene);
        return new Vector2(p.X, p.Y);
    }

    protected void Mouse(Vector3 scene, bool down, int frames = 1)
    {
        Host.NextInput.MousePosition = Pixel(scene);
        Host.NextInput.MouseButtons[0] = down;
        Host.Step(frames);
    }

    /// <summary>Presses at one place, moves there in steps and lets go.</summary>
    protected void Drag(Vector3 from, Vector3 to, int steps = 20)
    {
        Mouse(from, true, 3);
        for (int i = 1; i <= steps; i++) Mouse(Vector3.Lerp(from, to, i / (float)steps), true);
        Mouse(to, true, 10);
        Mouse(to, false, 2);
    }

    protected void Tap(Vector3 at)
    {
        Mouse(at, true, 4);
        Mouse(at, false, 3);
    }

    protected static T One<T>() where T : class => EngineObject.FindFirst<T>(true)!;

    protected void AssertNoProblems()
    {
        Problems.AssertNone();
    }
}
