using System.Numerics;

namespace Dwellton.Desktop;

/// <summary>
/// A press held at a window position (pixels from the top left) from one frame to another, both included: the
/// primary mouse button, or with <see cref="Fingers"/> above 1 that many fingers around the position. With an
/// end position the press moves there in even steps, reaching it in the last frame (a drag).
/// </summary>
public sealed record ScriptedPress(float X, float Y, int FirstFrame, int LastFrame, int Fingers = 1, float? EndX = null, float? EndY = null)
{
    /// <summary>Frames count from 1, like the frame limit.</summary>
    public bool Covers(int frame) => frame >= FirstFrame && frame <= LastFrame;

    public bool Moves => EndX != null && EndY != null;

    /// <summary>Where the press is in a frame it covers.</summary>
    public Vector2 PositionAt(int frame)
    {
        var start = new Vector2(X, Y);
        if (!Moves) return start;
        var end = new Vector2(EndX!.Value, EndY!.Value);
        if (LastFrame == FirstFrame) return end;
        float t = Math.Clamp((frame - FirstFrame) / (float)(LastFrame - FirstFrame), 0f, 1f);
        return Vector2.Lerp(start, end, t);
    }
}
