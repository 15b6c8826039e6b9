namespace Engine;

/// <summary>Turns a frame's draw lists into pixels. The window host supplies one; headless runs only record the lists.</summary>
public interface IRenderBackend
{
    /// <summary>Called once per frame after drawing and the immediate GUI; the lists stay valid until the next frame.</summary>
    void Present(FrameDrawList frame);
}
