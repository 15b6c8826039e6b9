using System.Numerics;

namespace WendleTouch;

/// <summary>The least a touch tells: its phase and where it is on the screen (pixels, origin bottom left).</summary>
public interface ITouch
{
    TouchPhase Phase { get; }
    Vector2 Position { get; }
}
