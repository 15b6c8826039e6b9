namespace Engine;

/// <summary>
/// How much a bundle may make the program allocate. A bundle comes from outside (a download, a file), so an
/// entry's declared size is checked against these before anything is allocated for it.
/// </summary>
public static class BundleLimits
{
    public const long DefaultMaxEntryBytes = 256L << 20;
    public const long DefaultMaxBundleBytes = 1L << 30;

    static long s_MaxEntryBytes = DefaultMaxEntryBytes;
    static long s_MaxBundleBytes = DefaultMaxBundleBytes;

    static BundleLimits() => EngineHost.RegisterStaticReset(static () =>
    {
        s_MaxEntryBytes = DefaultMaxEntryBytes;
        s_MaxBundleBytes = DefaultMaxBundleBytes;
    });

    /// <summary>The largest one entry may be once inflated (256 MiB unless set).</summary>
    public static long MaxEntryBytes
    {
        get => s_MaxEntryBytes;
        set => s_MaxEntryBytes = value > 0 ? Math.Min(value, Array.MaxLength) : DefaultMaxEntryBytes;
    }

    /// <summary>The most all entries read from one bundle may add up to (1 GiB unless set).</summary>
    public static long MaxBundleBytes
    {
        get => s_MaxBundleBytes;
        set => s_MaxBundleBytes = value > 0 ? value : DefaultMaxBundleBytes;
    }
}
