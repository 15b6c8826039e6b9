namespace Dwellton.Desktop;

/// <summary>The primary mouse button held at a window position (pixels from the top left) from one frame to another, both included.</summary>
public sealed record ScriptedPress(float X, float Y, int FirstFrame, int LastFrame)
{
    /// <summary>Frames count from 1, like the frame limit.</summary>
    public bool Covers(int frame) => frame >= FirstFrame && frame <= LastFrame;
}
