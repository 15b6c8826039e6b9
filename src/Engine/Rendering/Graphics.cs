namespace Engine;

/// <summary>Where drawn frames go, and the last frame's draw lists for tests and tools.</summary>
public static class Graphics
{
    static Graphics()
    {
        EngineHost.RegisterStaticReset(static () => Backend = null);
    }

    /// <summary>Set by a window host; null when headless. Cleared when a host is disposed.</summary>
    public static IRenderBackend? Backend { get; set; }

    /// <summary>The draw lists of the most recent frame, or null before any camera or renderer was enabled.</summary>
    public static FrameDrawList? LastFrame => World.HasCurrent ? World.Current.GetSystem<RenderSystem>()?.Frame : null;
}
