namespace Engine;

/// <summary>A host for tests: fixed delta time, seeded random, frames stepped on demand, injected input.</summary>
public sealed class HeadlessHost : EngineHost, IInputSource
{
    double m_Realtime;

    public HeadlessHost(int seed = 1, float deltaTime = 1f / 60f, HostOptions? options = null)
        : base(WithSeed(options, seed))
    {
        DeltaTime = deltaTime;
        Input.Source = this;
    }

    static HostOptions WithSeed(HostOptions? options, int seed)
    {
        options ??= new HostOptions { LogToConsole = false, InitializerAssemblies = Array.Empty<System.Reflection.Assembly>() };
        options.Seed = seed;
        return options;
    }

    public float DeltaTime { get; set; }

    /// <summary>What the platform reports in the next frames; change it between steps.</summary>
    public InputState NextInput { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="DeltaTime"/> seconds each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            m_Realtime += DeltaTime;
            RunFrame(DeltaTime, m_Realtime);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    void IInputSource.Poll(InputState state) => state.CopyFrom(NextInput);
}
