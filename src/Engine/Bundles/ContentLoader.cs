namespace Engine;

/// <summary>Finishes asynchronous content loads on the main thread at the start of a frame.</summary>
internal sealed class ContentLoader : IWorldSystem
{
    readonly List<(Func<bool> Job, Action<string> Fail)> m_Jobs = new();
    readonly List<(Func<bool> Job, Action<string> Fail)> m_Running = new();

    /// <summary>
    /// A job returns true once it has finished; it is polled every frame until then. A job that throws is done:
    /// <paramref name="fail"/> is given the reason, so its operation always finishes.
    /// </summary>
    public static void Add(Func<bool> job, Action<string> fail) => World.Current.System<ContentLoader>().m_Jobs.Add((job, fail));

    void IWorldSystem.FrameBegin()
    {
        if (m_Jobs.Count == 0) return;
        m_Running.AddRange(m_Jobs);
        m_Jobs.Clear();
        foreach (var entry in m_Running)
        {
            bool done;
            try { done = entry.Job(); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                done = true;
                try { entry.Fail($"{ex.GetType().Name}: {ex.Message}"); }
                catch (Exception failed) { Log.Exception(failed); }
            }
            if (!done) m_Jobs.Add(entry);
        }
        m_Running.Clear();
    }

    void IWorldSystem.Dispose() => m_Jobs.Clear();
}
