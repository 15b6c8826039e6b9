namespace Engine;

/// <summary>The things a routine can yield besides null (next frame), a routine handle or an async operation.</summary>
public static class Wait
{
    /// <summary>Resumes on the first frame at or after the deadline, in scaled time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Like <see cref="Seconds"/> in unscaled real time.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    /// <summary>Resumes after drawing, at the end of this frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes after the next fixed step.</summary>
    public static readonly WaitFixedStep FixedStep = new();

    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool realtime)
    {
        Seconds = seconds;
        Realtime = realtime;
    }

    public float Seconds { get; }
    public bool Realtime { get; }
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitFixedStep
{
    internal WaitFixedStep() { }
}

/// <summary>Yield one to wait while <see cref="KeepWaiting"/> is true; it is tested at once, then once per frame.</summary>
public abstract class WaitObject
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : WaitObject
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : WaitObject
{
    public override bool KeepWaiting => condition();
}
