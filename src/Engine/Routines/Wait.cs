namespace Engine;

/// <summary>The things a routine can yield besides null (next frame), a routine handle or an async operation.</summary>
public static class Wait
{
    // The waits are immutable, so one per duration serves every routine; a slot holds the last duration
    // that hashed to it, which keeps a routine's repeated waits free of allocation.
    const int CacheSlots = 256;
    static readonly WaitSeconds?[] s_Scaled = new WaitSeconds?[CacheSlots];
    static readonly WaitSeconds?[] s_Real = new WaitSeconds?[CacheSlots];

    /// <summary>Resumes on the first frame at or after the deadline, in scaled time.</summary>
    public static WaitSeconds Seconds(float seconds) => Cached(s_Scaled, seconds, false);

    /// <summary>Like <see cref="Seconds"/> in unscaled real time.</summary>
    public static WaitSeconds RealSeconds(float seconds) => Cached(s_Real, seconds, true);

    static WaitSeconds Cached(WaitSeconds?[] cache, float seconds, bool realtime)
    {
        uint bits = BitConverter.SingleToUInt32Bits(seconds);
        int slot = (int)((bits * 2654435769u) >> 24);
        var hit = Volatile.Read(ref cache[slot]);
        if (hit != null && BitConverter.SingleToUInt32Bits(hit.Seconds) == bits) return hit;
        var made = new WaitSeconds(seconds, realtime);
        Volatile.Write(ref cache[slot], made);
        return made;
    }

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
