namespace Engine;

/// <summary>
/// Everything one frame draws, in order: a list per camera (cameras into render textures first, then the others in
/// ascending depth), then lists of immediate drawing (render hooks, the GUI). Lists into render textures were drawn
/// when they were made; a backend's <see cref="IRenderBackend.Present"/> draws only those whose target is the screen.
/// </summary>
public sealed class FrameDrawList
{
    readonly List<DrawList> m_Lists = new();
    int m_Count;

    internal FrameDrawList() { }

    /// <summary>The engine frame the lists were made in.</summary>
    public int FrameCount { get; private set; }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public int Count => m_Count;

    public DrawList this[int index]
    {
        get
        {
            if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The frame has {m_Count} lists.");
            return m_Lists[index];
        }
    }

    /// <summary>The list of this camera in this frame, or null if it drew nothing this frame.</summary>
    public DrawList? For(Camera camera)
    {
        for (int i = 0; i < m_Count; i++)
            if (m_Lists[i].Camera == camera) return m_Lists[i];
        return null;
    }

    /// <summary>The last list, or null when the frame has none yet.</summary>
    internal DrawList? Last => m_Count > 0 ? m_Lists[m_Count - 1] : null;

    internal void Begin(int frameCount, int screenWidth, int screenHeight)
    {
        for (int i = 0; i < m_Count; i++) m_Lists[i].Release();
        m_Count = 0;
        FrameCount = frameCount;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    internal DrawList Next()
    {
        if (m_Count == m_Lists.Count) m_Lists.Add(new DrawList());
        return m_Lists[m_Count++];
    }

    internal void Clear() => Begin(0, ScreenWidth, ScreenHeight);
}
