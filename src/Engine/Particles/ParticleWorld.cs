using System.Numerics;

namespace Engine;

/// <summary>Steps every live particle system once per frame, then runs the stop actions that fell due.</summary>
internal sealed class ParticleWorld : IWorldSystem
{
    readonly List<ParticleSystem> m_Systems = new();
    readonly List<ParticleSystem> m_Stopped = new();

    public Vector3 Gravity = new(0f, -9.81f, 0f);

    public int Count => m_Systems.Count;

    public void Add(ParticleSystem ps)
    {
        if (!m_Systems.Contains(ps)) m_Systems.Add(ps);
    }

    public void Remove(ParticleSystem ps) => m_Systems.Remove(ps);

    // At the start of the frame, after time has advanced: the frame's updates, drawing and GUI all see
    // the same particles, whatever order the systems of the world were created in.
    public void FrameBegin()
    {
        var world = World.Current;
        float scaled = world.DeltaTime, unscaled = world.UnscaledDeltaTime;
        for (int i = 0; i < m_Systems.Count; i++)
        {
            var ps = m_Systems[i];
            if (ps.Simulate(ps.Main.UseUnscaledTime ? unscaled : scaled)) m_Stopped.Add(ps);
        }
        // Stop actions run user code and may switch systems off, so only after every system has stepped.
        for (int i = 0; i < m_Stopped.Count; i++) m_Stopped[i].RunStopAction();
        m_Stopped.Clear();
    }

    public void Dispose()
    {
        m_Systems.Clear();
        m_Stopped.Clear();
    }
}
