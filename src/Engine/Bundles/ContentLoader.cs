namespace Engine;

/// <summary>Finishes asynchronous content loads on the main thread at the start of a frame.</summary>
internal sealed class ContentLoader : IWorldSystem
{
    readonly List<Func<bool>> m_Jobs = new();
    readonly List<Func<bool>> m_Running = new();

    /// <summary>A job returns true once it has finished; it is polled every frame until then.</summary>
    public static void Add(Func<bool> job) => World.Current.System<ContentLoader>().m_Jobs.Add(job);

    void IWorldSystem.FrameBegin()
    {
        if (m_Jobs.Count == 0) return;
        m_Running.AddRange(m_Jobs);
        m_Jobs.Clear();
        foreach (var job in m_Running)
        {
            bool done;
            try { done = job(); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                done = true;
            }
            if (!done) m_Jobs.Add(job);
        }
        m_Running.Clear();
    }

    void IWorldSystem.Dispose() => m_Jobs.Clear();
}
